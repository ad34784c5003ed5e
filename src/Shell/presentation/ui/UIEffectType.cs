using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>The button shader's look; the value is written to its integer property "_type".</summary>
[LuaClass("UIEffectType")]
public enum UIEffectType
{
    None = 0,
    Light = 1,
    Dark = 2,
    Gray = 3,
}

using Engine;
using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>A named list of sprites set in the template.</summary>
[LuaClass("SpriteReference")]
public class SpriteReference : ScriptBehaviour
{
    [LuaHidden] public Sprite[]? m_spriteList;

    /// <summary>The first sprite of that name, or none.</summary>
    public Sprite? GetSprite(string name)
    {
        if (m_spriteList is null) return null;
        foreach (var s in m_spriteList)
            if (s is not null && s && s.Name == name) return s;
        return null;
    }

    protected override void OnDestroy() => m_spriteList = null;
}

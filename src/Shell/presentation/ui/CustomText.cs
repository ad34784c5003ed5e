using Engine;
using Engine.UI;
using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>A UI text that remembers whether its text has been written, so localizing leaves such a text alone.</summary>
[LuaClass("CustomText")]
public class CustomText : Text, ISerializationHooks
{
    private bool mHasSetText;

    /// <summary>Whether the text has been written since the component was made (the template's text is no write).</summary>
    public bool hasSetText => mHasSetText;

    /// <summary>The text shown; writing it marks the text as set, also before the object's first activation.</summary>
    public override string text
    {
        get => base.text;
        set
        {
            base.text = value;
            mHasSetText = true;
        }
    }

    /// <summary>Nothing to bring up to date: whether the text was written is live state, never stored.</summary>
    [LuaHidden]
    public void OnBeforeSave() { }

    /// <summary>The text a template was authored with reaches the setter while the template loads: not a write.</summary>
    [LuaHidden]
    public void OnAfterLoad() => mHasSetText = false;
}

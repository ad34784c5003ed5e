using Engine.UI;
using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>A UI text that remembers whether its text has been written since it was created, so localizing leaves such a text alone.</summary>
[LuaClass("CustomText")]
public class CustomText : Text
{
    private bool mHasSetText;
    private bool _created;

    /// <summary>Whether the text has been written since the component was created.</summary>
    public bool hasSetText => mHasSetText;

    /// <summary>The text shown; writing it marks the text as set.</summary>
    public override string text
    {
        get => base.text;
        set
        {
            base.text = value;
            // The text a template was authored with is not a write.
            if (_created) mHasSetText = true;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _created = true;
    }
}

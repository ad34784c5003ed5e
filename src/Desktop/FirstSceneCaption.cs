using Engine;

namespace Desktop;

/// <summary>The first scene's caption, drawn in each GUI pass at the lower left.</summary>
public sealed class FirstSceneCaption : ScriptBehaviour
{
    private readonly GuiStyle _style = new() { FontSize = 40, Alignment = TextAnchor.LowerLeft, TextColor = new Color(0.9f, 0.9f, 0.9f) };

    /// <summary>Runs in the GUI pass on the main thread.</summary>
    protected override void OnGUI() =>
        Gui.Label(new Rect(24, Screen.Height - 64, Screen.Width - 48, 40), "Shell", _style);
}

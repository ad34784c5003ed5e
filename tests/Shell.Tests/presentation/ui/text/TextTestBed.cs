using System.Numerics;
using Engine;
using Engine.UI;

namespace Shell.Tests.Presentation.UI;

/// <summary>
/// A test runtime with a canvas, the box font (size s: Latin glyphs advance s/2, boxes (s/2 - 1) x 0.7 s on the
/// baseline, ascent 0.8 s) and the inline sprite archive "atlasitem.zbk" (32 x 32 sprites "smile", "heart", "star", "coin").
/// </summary>
public abstract class TextTestBed : IDisposable
{
    protected readonly TestRuntime Rt = TestRuntime.Start();
    internal readonly UiCanvas Ui;
    protected readonly Font BoxFont = Font.CreateBoxFont();

    protected TextTestBed()
    {
        Log.EchoToConsole = false;
        UiCanvas.PackSprites(Rt.Options.StreamingAssetsPath);
        Ui = new UiCanvas();
    }

    /// <summary>A text component of size 10 in the box font, upper-left aligned, in a rectangle centred on the canvas.</summary>
    protected T MakeText<T>(Vector2 size, int fontSize = 10) where T : Text, new()
    {
        var text = Ui.Add<T>("text", Vector2.Zero, size);
        text.Font = BoxFont;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.UpperLeft;
        return text;
    }

    /// <summary>Rebuilds the mesh and lets a frame place the child images.</summary>
    protected void Build(Graphic g)
    {
        g.Rebuild();
        Rt.Step();
    }

    public virtual void Dispose()
    {
        Rt.Dispose();
        Log.EchoToConsole = true;
    }
}

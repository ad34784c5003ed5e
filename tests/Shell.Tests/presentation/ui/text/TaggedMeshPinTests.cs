using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine;
using RichUI;

namespace Shell.Tests.Presentation.UI;

/// <summary>
/// The mesh of a wrapped paragraph with every effect tag, icons and nested engine tags, pinned by a digest of each
/// vertex's position, colour and UV and each icon's place: faster rebuilds must give the very same output.
/// </summary>
public sealed class TaggedMeshPinTests : TextTestBed
{
    private const string Sentence = "<material=shadow c=#00000080>Deep in</material> the hero<icon name=coin/> lifts <material=outline x=1 y=1>a <b>sword</b></material>, "
        + "<material=gradient from=#FFD700 to=#FF4040><color=#40ff40>chests</color></material> gleam <material=underline event=open args=1>in <size=30>firelight</size></material>. ";

    public static TheoryData<int, float, bool, string> Paragraphs => new()
    {
        { 1, 1, false, "29280/A042AD686660" },
        { 5, 1, false, "9632/487167FC0471" },
        // Generated at another scale, and snapped to whole pixels.
        { 5, 1.5f, false, "9632/CB8D21230327" },
        { 5, 1.5f, true, "9632/295616B9F5E5" },
    };

    [Theory]
    [MemberData(nameof(Paragraphs))]
    public void A_tagged_paragraph_builds_the_pinned_mesh(int taggedEvery, float scale, bool pixelPerfect, string digest)
    {
        Ui.Canvas.ScaleFactor = scale;
        Ui.Canvas.PixelPerfect = pixelPerfect;
        var source = new StringBuilder();
        for (int n = 0; n < 20; n++) source.Append(n % taggedEvery == 0 ? Sentence : "Deep in the hero lifts a sword, chests gleam in firelight. ");
        var t = MakeText<RichText>(new Vector2(300, 2000), fontSize: 20);
        // Off the pixel grid, so snapping moves the text.
        t.RectTransform!.AnchoredPosition = new Vector2(0.3f, 0.4f);
        t.text = source.ToString();
        Build(t);
        Assert.Equal(digest, Digest(t));
    }

    private static string Digest(RichText t)
    {
        var sb = new StringBuilder();
        // Round-trip format and invariant culture keep the text, and so the digest, the same under
        // every locale, and no small shift is rounded away.
        foreach (var v in t.MeshVertices)
            sb.Append(CultureInfo.InvariantCulture, $"{v.Position.X:R},{v.Position.Y:R},{v.Color.R},{v.Color.G},{v.Color.B},{v.Color.A},{v.Uv0.X:R},{v.Uv0.Y:R};");
        foreach (var i in t.Icons)
            sb.Append(CultureInfo.InvariantCulture, $"{i.name}:{i.position.X:R},{i.position.Y:R},{i.size.X:R},{i.size.Y:R};");
        foreach (var e in t.Events)
            sb.Append(CultureInfo.InvariantCulture, $"{e.name}:{e.rect.X:R},{e.rect.Y:R},{e.rect.Width:R},{e.rect.Height:R};");
        // The vertex count stays readable before the slash, so a failure tells a changed mesh size
        // from moved vertices.
        return $"{t.MeshVertices.Count}/{Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..12]}";
    }
}

/*
 * Checks which colour texts ColorUtility turns into a Color32 or a Color, and that refused texts
 * leave the default value behind.
 */
using Engine;

namespace Engine.Tests.Text;

public sealed class ColorUtilityTests
{
    /// <summary>
    /// A short form doubles each digit, so the 8 in "#f008" becomes 0x88 = 136; without alpha
    /// digits alpha is 255. Here darkblue has blue 160, not the 139 of CSS.
    /// </summary>
    [Theory]
    [InlineData("#f00", 255, 0, 0, 255)]
    [InlineData("#f008", 255, 0, 0, 136)]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("#00FF0080", 0, 255, 0, 128)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Yellow", 255, 255, 0, 255)]
    [InlineData("lightblue", 173, 216, 230, 255)]
    [InlineData("darkblue", 0, 0, 160, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    [InlineData("orange", 255, 165, 0, 255)]
    public void ReadsHtmlNotation(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out Color32 c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), c);
        Assert.True(ColorUtility.TryParseHtmlString(text, out Color f));
        Assert.Equal(a / 255f, f.A, 3);
    }

    /// <summary>
    /// "#+f0000" guards against number parsing that accepts a sign.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#ff0000f")]
    [InlineData("#12345")]
    [InlineData("#gg0000")]
    [InlineData("#+f0000")]
    [InlineData("ff0000")]
    [InlineData("reddish")]
    [InlineData("#ff0000ff00")]
    public void RefusesOtherTexts(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out Color c));
        Assert.Equal(default, c);
    }
}

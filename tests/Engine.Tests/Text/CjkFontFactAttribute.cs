using Engine;

namespace Engine.Tests.Text;

/// <summary>A test that needs the default CJK font file; skipped when it is not installed.</summary>
public sealed class CjkFontFactAttribute : FactAttribute
{
    public CjkFontFactAttribute()
    {
        if (!File.Exists(Font.DefaultFontPath))
            Skip = $"the CJK font {Font.DefaultFontPath} is not installed (fonts-wqy-microhei, or set {Font.FontPathVariable})";
    }
}

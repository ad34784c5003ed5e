using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// The look of the button shader ("UIButton"): its integer property "_type" picks None 0, Light 1, Dark 2 or Gray 3.
/// The renderer draws every shader the same way, so the effect is applied to a derived copy of the texture,
/// made once per texture revision and effect, and to the colour the texture is drawn with (<see cref="OnColour"/>).
/// </summary>
public static class UIEffect
{
    public const string ShaderName = "UIButton";
    public const string TypeProperty = "_type";

    public const int None = 0, Light = 1, Dark = 2, Gray = 3;

    private sealed class Derived
    {
        public readonly Texture2D?[] ByType = new Texture2D?[4];
        public readonly int[] Revisions = { -1, -1, -1, -1 };
    }

    private static readonly ConditionalWeakTable<Texture2D, Derived> s_cache = new();
    private static Texture2D? s_white;

    /// <summary>The effect a material asks for; None unless it uses the button shader.</summary>
    public static int EffectOf(Material? material) =>
        material is not null && material.Shader.Name == ShaderName ? Math.Clamp(material.GetInt(TypeProperty), None, Gray) : None;

    /// <summary>The texture to draw for an effect: the source itself for None.</summary>
    public static Texture? Apply(Texture? source, int effect)
    {
        if (effect == None) return source;
        var texture = source as Texture2D ?? (source is null ? White : null);
        if (texture is null) return source;
        var derived = s_cache.GetOrCreateValue(texture);
        if (derived.ByType[effect] is { } cached && derived.Revisions[effect] == texture.Revision) return cached;
        var pixels = texture.GetPixels32();
        for (int i = 0; i < pixels.Length; i++) pixels[i] = Transform(pixels[i], effect);
        var copy = derived.ByType[effect] ?? new Texture2D(texture.Width, texture.Height) { Name = texture.Name + "#" + effect };
        copy.SetPixels32(pixels);
        copy.Apply();
        derived.ByType[effect] = copy;
        derived.Revisions[effect] = texture.Revision;
        return copy;
    }

    /// <summary>
    /// The colour a texture is drawn with (its graphic's colour times any tint; 0 to 255, alpha last) under an effect,
    /// so that a white texture tinted looks as the tint under the effect. Dark already halves the texture, so it
    /// leaves the colour alone.
    /// </summary>
    public static Vector4 OnColour(Vector4 rgba, int effect) => effect switch
    {
        Light => new Vector4(Lift(rgba.X), Lift(rgba.Y), Lift(rgba.Z), rgba.W),
        Gray => Luminance(rgba),
        _ => rgba,
    };

    private static float Lift(float v) => v + (255f - v) * 0.3f;

    private static Vector4 Luminance(Vector4 c)
    {
        float y = 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;
        return new Vector4(y, y, y, c.W);
    }

    /// <summary>One pixel under an effect: light lifts towards white, dark halves, gray keeps only luminance.</summary>
    public static Color32 Transform(Color32 c, int effect) => effect switch
    {
        Light => new Color32(Lift(c.R), Lift(c.G), Lift(c.B), c.A),
        Dark => new Color32((byte)(c.R / 2), (byte)(c.G / 2), (byte)(c.B / 2), c.A),
        Gray => Luminance(c),
        _ => c,
    };

    private static byte Lift(byte v) => (byte)(v + (255 - v) * 3 / 10);

    private static Color32 Luminance(Color32 c)
    {
        byte y = (byte)Math.Clamp((int)MathF.Round(0.299f * c.R + 0.587f * c.G + 0.114f * c.B), 0, 255);
        return new Color32(y, y, y, c.A);
    }

    private static Texture2D White
    {
        get
        {
            if (s_white is null || s_white.IsDestroyed)
            {
                s_white = new Texture2D(1, 1) { Name = "UI white" };
                s_white.SetPixels32(new[] { new Color32(255, 255, 255, 255) });
                s_white.Apply();
            }
            return s_white;
        }
    }
}

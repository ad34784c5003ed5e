using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Everything a canvas renderer's pixel geometry is made from: the graphic and the mesh it built, the material and its
/// look, the tint and alpha, the placement in pixels and the clipping rectangle. Equal states draw equal vertices.
/// </summary>
internal readonly struct CanvasDrawnState(
    Graphic graphic, long meshVersion, Material material, int effect, Color tint, float alpha, in Matrix4x4 toPixels, Rect? clip)
{
    public readonly Graphic Graphic = graphic;
    public readonly long MeshVersion = meshVersion;
    public readonly Material Material = material;
    public readonly int Effect = effect;
    public readonly Color Tint = tint;
    public readonly float Alpha = alpha;
    public readonly Matrix4x4 ToPixels = toPixels;
    public readonly Rect? Clip = clip;

    public bool SameAs(in CanvasDrawnState other) =>
        ReferenceEquals(Graphic, other.Graphic)
        && MeshVersion == other.MeshVersion
        && ReferenceEquals(Material, other.Material)
        && Effect == other.Effect
        && Tint == other.Tint
        && Alpha == other.Alpha
        && ToPixels == other.ToPixels
        && Clip == other.Clip;
}

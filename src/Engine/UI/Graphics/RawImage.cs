/*
 * Draws a four-vertex quad whose corners come from the pixel-adjusted rectangle and whose texture
 * coordinates come from UvRect. The setters ignore an unchanged value and otherwise flag what must
 * be rebuilt: a new UvRect affects the vertices, a new texture the vertices and the material.
 * OnPopulateMesh later reads the stored fields.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Draws a whole texture (or a part of it, by <see cref="UvRect"/>) over its rectangle.</summary>
public class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value)) return;
            _texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value) return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => _texture;

    public override void SetNativeSize()
    {
        if (_texture is null || RectTransform is not { } rt) return;
        // With both anchors on one point, SizeDelta is the size itself, not an offset from the
        // parent's size. A texture 256 wide with a UvRect width of 0.5 gives 128.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        Color32 c = Color;
        var u = _uvRect;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(u.XMin, u.YMin));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(u.XMin, u.YMax));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(u.XMax, u.YMax));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(u.XMax, u.YMin));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}

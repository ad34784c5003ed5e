/*
 * Builds the mesh for a sprite or plain rectangle and reports the sprite's size to layout.
 * Property setters only store a value and mark the graphic dirty; the base class's Rebuild later
 * calls OnPopulateMesh, which settles the rectangle and texture coordinates and passes them to one
 * of the quad, sliced, linear or radial builders. These append to the same VertexHelper, and
 * positions and texture coordinates are always cut by the same share, so a partial fill reveals
 * the sprite without squeezing it. The radial builder takes its centre, start angle and arc from
 * RadialGeometry and finds its outline with ClipRayToRect.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Draws a sprite (or a solid rectangle without one) over its rectangle: simple, nine-sliced, or filled
/// horizontally, vertically or radially up to <see cref="FillAmount"/>.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    /// <summary>Fill origins: horizontal Left 0 / Right 1; vertical Bottom 0 / Top 1; radial 360 Bottom 0, Right 1, Top 2, Left 3.</summary>
    public static class Origin
    {
        public const int Left = 0, Right = 1, Bottom = 0, Top = 1;
        public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
    }

    private Sprite? _sprite;
    private Type _type = Type.Simple;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    /// <summary>
    /// Its meaning depends on the fill method. Linear fills only test for 1 and treat other values
    /// as left or bottom, while radial fills clamp it to 0..3.
    /// </summary>
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            // A new sprite changes the texture and the preferred size as well as the mesh, so
            // material and layout are marked too.
            SetAllDirty();
        }
    }

    /// <summary>
    /// Marks the mesh dirty even when the value is unchanged, as the other plain setters here do,
    /// so assigning it every frame rebuilds the mesh every frame.
    /// </summary>
    public Type ImageType { get => _type; set { _type = value; SetVerticesDirty(); } }

    public FillMethod Method { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // Clamped before the comparison, so setting 1.5 on a full image changes nothing and
            // causes no rebuild.
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _fillAmount) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    public int FillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }

    public bool FillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }

    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }

    public override Texture? MainTexture => _sprite?.Texture;

    /// <summary>
    /// Decides whether a sliced image really gets nine quads; without a border it is drawn as a
    /// single quad.
    /// </summary>
    public bool HasBorder => _sprite is { } s && s.Border != Vector4.Zero;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            float spritePpu = _sprite?.PixelsPerUnit ?? 100f;
            float canvasPpu = Canvas?.ReferencePixelsPerUnit ?? 100f;
            // A sprite of 200 pixels per unit on a canvas with a reference of 100 gives 2, so 64
            // sprite pixels cover 32 canvas units. A missing sprite or canvas counts as 100.
            return spritePpu / canvasPpu;
        }
    }

    /// <summary>Makes the rectangle the sprite's size in canvas units.</summary>
    public override void SetNativeSize()
    {
        if (_sprite is null || RectTransform is not { } rt) return;
        float ppu = PixelsPerUnit;
        // The anchors are brought together first so that SizeDelta alone sets the size, whatever
        // the parent's size is.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(_sprite.Rect.Width / ppu, _sprite.Rect.Height / ppu);
        SetAllDirty();
    }

    // ---- Mesh ---------------------------------------------------------------------------------

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rect = GetPixelAdjustedRect();
        // The "or" joins the two patterns, so the type test applies to both and all three
        // conditions must hold. Sliced images keep the full rectangle.
        if (_preserveAspect && _sprite is not null && _type is Type.Simple or Type.Filled) rect = FitAspect(rect, _sprite.Rect.Size);
        var uv = OuterUv();
        switch (_type)
        {
            // Case order matters: a sliced sprite without a border drops to the default quad, and
            // the linear fills must be taken out before the general filled case, which is radial.
            case Type.Sliced when HasBorder:
                AddSliced(vh, rect);
                break;
            case Type.Filled when _fillMethod is FillMethod.Horizontal or FillMethod.Vertical:
                AddLinearFill(vh, rect, uv);
                break;
            case Type.Filled:
                AddRadialFill(vh, rect, uv);
                break;
            default:
                AddQuad(vh, rect.Min, rect.Max, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), Color);
                break;
        }
    }

    /// <summary>The sprite's rectangle in texture coordinates: (u0, v0, u1, v1).</summary>
    private Vector4 OuterUv()
    {
        if (_sprite is null) return new Vector4(0, 0, 1, 1);
        var t = _sprite.Texture;
        var r = _sprite.Rect;
        // Pixel edges divided by the texture size: a sprite from x = 64 to 128 in a texture 256
        // wide spans u from 0.25 to 0.5.
        return new Vector4(r.XMin / t.Width, r.YMin / t.Height, r.XMax / t.Width, r.YMax / t.Height);
    }

    /// <summary>
    /// Shrinks the rectangle on one axis to the sprite's proportions and centres it there. A 200 by
    /// 100 sprite in a 100 by 100 rectangle becomes 100 by 50, moved up by 25.
    /// </summary>
    private static Rect FitAspect(Rect rect, Vector2 size)
    {
        // Empty sizes are returned unchanged, which also keeps the ratios below from dividing by
        // zero.
        if (size.X <= 0 || size.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float spriteRatio = size.X / size.Y, rectRatio = rect.Width / rect.Height;
        if (spriteRatio > rectRatio)
        {
            float h = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
        }
        float w = rect.Height * spriteRatio;
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
    }

    private static void AddQuad(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        // Indices count from the vertices already present, so several quads can share one mesh, as
        // the sliced case needs.
        int start = vh.CurrentVertCount;
        vh.AddVert(new Vector3(min.X, min.Y, 0), color, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, max.Y, 0), color, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Nine quads: the border keeps its size (shrunk evenly when the rectangle is smaller), the middle stretches.</summary>
    private void AddSliced(VertexHelper vh, Rect rect)
    {
        // Only reached when HasBorder is true, so the sprite isn't null.
        var s = _sprite!;
        var t = s.Texture;
        var r = s.Rect;
        // The border is in sprite pixels as left, bottom, right, top (X, Y, Z, W). Here it is
        // turned into canvas units for positions, while the texture coordinates below use the raw
        // pixels.
        var border = s.Border / PixelsPerUnit;
        // Borders of 30 and 30 in a rectangle 40 wide are scaled by 40 / 60, so each takes 20 and
        // the middle column vanishes. The test against zero prevents a division by zero when there
        // is no border on this axis.
        float scaleX = border.X + border.Z > rect.Width && border.X + border.Z > 0 ? rect.Width / (border.X + border.Z) : 1f;
        float scaleY = border.Y + border.W > rect.Height && border.Y + border.W > 0 ? rect.Height / (border.Y + border.W) : 1f;
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + border.X * scaleX, rect.XMax - border.Z * scaleX, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + border.Y * scaleY, rect.YMax - border.W * scaleY, rect.YMax };
        Span<float> us = stackalloc float[] { r.XMin / t.Width, (r.XMin + s.Border.X) / t.Width, (r.XMax - s.Border.Z) / t.Width, r.XMax / t.Width };
        Span<float> vs = stackalloc float[] { r.YMin / t.Height, (r.YMin + s.Border.Y) / t.Height, (r.YMax - s.Border.W) / t.Height, r.YMax / t.Height };
        Color32 c = Color;
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                // Skips cells without area, such as the column of a missing border or a middle
                // squeezed to nothing.
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                AddQuad(vh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), c);
            }
    }

    private void AddLinearFill(VertexHelper vh, Rect rect, Vector4 uv)
    {
        // Leaves the mesh empty, so the renderer has no triangles to draw.
        if (_fillAmount <= 0f) return;
        var min = rect.Min;
        var max = rect.Max;
        var uvMin = new Vector2(uv.X, uv.Y);
        var uvMax = new Vector2(uv.Z, uv.W);
        if (_fillMethod == FillMethod.Horizontal)
        {
            // Width and u range shrink by the same share. At 0.25 from the right, a 200 wide
            // rectangle keeps its last 50 units and the last quarter of the sprite.
            float w = rect.Width * _fillAmount, du = (uv.Z - uv.X) * _fillAmount;
            if (_fillOrigin == Origin.Right) { min.X = max.X - w; uvMin.X = uvMax.X - du; }
            else { max.X = min.X + w; uvMax.X = uvMin.X + du; }
        }
        else
        {
            float h = rect.Height * _fillAmount, dv = (uv.W - uv.Y) * _fillAmount;
            if (_fillOrigin == Origin.Top) { min.Y = max.Y - h; uvMin.Y = uvMax.Y - dv; }
            else { max.Y = min.Y + h; uvMax.Y = uvMin.Y + dv; }
        }
        AddQuad(vh, min, max, uvMin, uvMax, Color);
    }

    /// <summary>
    /// Radial fills: the part of the rectangle swept from the origin's direction through
    /// <see cref="FillAmount"/> of the arc (90, 180 or 360 degrees), as a fan around the arc's centre.
    /// </summary>
    private void AddRadialFill(VertexHelper vh, Rect rect, Vector4 uv)
    {
        if (_fillAmount <= 0f) return;
        (Vector2 centre, float startAngle, float arc) = RadialGeometry(rect);
        // Angles grow anticlockwise, so a clockwise fill has a negative sweep. It can't be zero
        // here, which the division by its size below relies on.
        float sweep = arc * _fillAmount * (_fillClockwise ? -1f : 1f);
        Color32 c = Color;
        // More than twice the diagonal, so a ray from a centre inside the rectangle reaches past
        // its edges and is cut there.
        float radius = (rect.Size.Length() + 1f) * 2f;
        var uvMin = new Vector2(uv.X, uv.Y);
        var uvSize = new Vector2(uv.Z - uv.X, uv.W - uv.Y);
        // Maps a point to its share of the rectangle and then into the sprite's area, so the
        // picture stays in place as the fill moves. A rectangle without width or height uses 0
        // instead of dividing by zero.
        Vector2 ToUv(Vector2 p) => uvMin + uvSize * new Vector2(
            rect.Width > 0 ? (p.X - rect.XMin) / rect.Width : 0, rect.Height > 0 ? (p.Y - rect.YMin) / rect.Height : 0);

        // The swept region is bounded by the start ray, the rectangle's corners inside the sweep, and the end ray:
        // between those points the outline runs straight along one edge, so a fan over them is exact.
        var stops = new List<(float T, Vector2 Point)>
        {
            (0f, ClipRayToRect(centre, Direction(startAngle) * radius, rect)),
            (1f, ClipRayToRect(centre, Direction(startAngle + sweep) * radius, rect)),
        };
        Span<Vector2> corners = stackalloc Vector2[] { rect.Min, new(rect.XMin, rect.YMax), rect.Max, new(rect.XMax, rect.YMin) };
        foreach (var corner in corners)
        {
            var d = corner - centre;
            // In a 90 degree fill the centre is itself a corner, and it has no direction to
            // measure.
            if (d.LengthSquared() < 1e-8f) continue;
            float turn = (MathF.Atan2(d.Y, d.X) - startAngle) * MathF.Sign(sweep);
            // Brings the turn into 0 up to a full circle, measured along the sweep. For a square
            // filled clockwise from the bottom at 0.5, the start is -90 and the sweep -180
            // degrees; the top-left corner at 135 gives -225, which wraps to 135, so t is 0.75.
            turn = ((turn % MathF.Tau) + MathF.Tau) % MathF.Tau;
            float t = turn / MathF.Abs(sweep);
            // Both ends are left out because the start and end rays already supply those points.
            if (t > 0f && t < 1f) stops.Add((t, corner));
        }
        // The fan needs its outline in sweep order, and the end ray was added before the corners.
        stops.Sort(static (a, b) => a.T.CompareTo(b.T));

        int centreIndex = vh.CurrentVertCount;
        vh.AddVert(new Vector3(centre, 0), c, ToUv(centre));
        for (int i = 0; i < stops.Count; i++)
        {
            var p = stops[i].Point;
            vh.AddVert(new Vector3(p, 0), c, ToUv(p));
            // Stop i is vertex centreIndex + i + 1, so each triangle joins the centre, the
            // previous stop and this one. The first stop has no predecessor.
            if (i > 0) vh.AddTriangle(centreIndex, centreIndex + i, centreIndex + i + 1);
        }
    }

    private static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>
    /// Gives the fan's centre, the angle where the fill begins and the full arc in radians; the
    /// caller applies the fill amount and the direction.
    /// </summary>
    private (Vector2 Centre, float Start, float Arc) RadialGeometry(Rect r)
    {
        const float right = 0f, up = MathF.PI / 2f, left = MathF.PI, down = -MathF.PI / 2f;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
            {
                // Origins: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right corner.
                var corners = new[] { r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin) };
                // Clockwise starts, one for each corner: from the bottom-left the fill begins
                // pointing up and turns towards the right. The anticlockwise start lies 90 degrees
                // back, here pointing right.
                var starts = new[] { up, right, down, left };
                int o = Math.Clamp(_fillOrigin, 0, 3);
                // Clockwise sweeps start on one edge of the corner, anticlockwise ones on the other.
                float start = _fillClockwise ? starts[o] : starts[o] - MathF.PI / 2f;
                return (corners[o], start, MathF.PI / 2f);
            }
            case FillMethod.Radial180:
            {
                // Origins: 0 bottom, 1 left, 2 top, 3 right edge centre.
                var centres = new[] { new Vector2(r.Center.X, r.YMin), new Vector2(r.XMin, r.Center.Y), new Vector2(r.Center.X, r.YMax), new Vector2(r.XMax, r.Center.Y) };
                // Both directions cover the same half turn from opposite ends: from the bottom
                // edge, clockwise runs left to right over the top and anticlockwise runs right to
                // left.
                var starts = _fillClockwise ? new[] { left, up, right, down } : new[] { right, down, left, up };
                int o = Math.Clamp(_fillOrigin, 0, 3);
                return (centres[o], starts[o], MathF.PI);
            }
            default:
            {
                // A full circle starts at the same angle in either direction, so only the sign of
                // the sweep differs.
                var starts = new[] { down, right, up, left };
                return (r.Center, starts[Math.Clamp(_fillOrigin, 0, 3)], MathF.Tau);
            }
        }
    }

    /// <summary>Where the segment from <paramref name="origin"/> along <paramref name="ray"/> leaves the rectangle.</summary>
    private static Vector2 ClipRayToRect(Vector2 origin, Vector2 ray, Rect r)
    {
        // Each test gives the fraction of the ray at which it meets the edge it heads for, and the
        // smallest wins. From (50, 50) in a 100 by 100 rectangle, the ray (200, 100) gives 0.25
        // and 0.5, so it ends at (100, 75). Axes with no movement are skipped, which avoids
        // dividing by zero.
        float t = 1f;
        if (ray.X > 0) t = MathF.Min(t, (r.XMax - origin.X) / ray.X);
        if (ray.X < 0) t = MathF.Min(t, (r.XMin - origin.X) / ray.X);
        if (ray.Y > 0) t = MathF.Min(t, (r.YMax - origin.Y) / ray.Y);
        if (ray.Y < 0) t = MathF.Min(t, (r.YMin - origin.Y) / ray.Y);
        return origin + ray * MathF.Max(0f, t);
    }

    // ---- Layout -------------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float MinWidth => 0;

    /// <summary>
    /// The same width SetNativeSize would apply, whatever the image type or fill amount; without a
    /// sprite it is 0.
    /// </summary>
    public virtual float PreferredWidth => _sprite is null ? 0 : _sprite.Rect.Width / PixelsPerUnit;

    public virtual float FlexibleWidth => -1;

    public virtual float MinHeight => 0;

    public virtual float PreferredHeight => _sprite is null ? 0 : _sprite.Rect.Height / PixelsPerUnit;

    public virtual float FlexibleHeight => -1;

    public virtual int LayoutPriority => 0;
}

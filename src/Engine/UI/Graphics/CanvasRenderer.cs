using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Draws the graphic on its object through the render pipeline: the cached local mesh moved to the camera's pixels,
/// tinted by the canvas groups above, clipped by the rectangular masks above. Added by every graphic.
/// </summary>
public sealed class CanvasRenderer : Renderer
{
    private Graphic? _graphic;
    private readonly List<ClipVertex> _polygon = new(8);
    private readonly List<ClipVertex> _scratch = new(8);

    private Graphic? Graphic => _graphic is { IsDestroyed: false } g ? g : _graphic = GetComponent<Graphic>();

    private Color _tint = Color.White;
    private float _alpha = 1f;

    /// <summary>Extra alpha the owner sets (masks, fades), multiplied with the canvas groups'.</summary>
    public float Alpha
    {
        get => _alpha;
        set { _alpha = value; Canvas.MarkChanged(); }
    }

    /// <summary>A colour multiplied into every vertex at drawing time (selectable states).</summary>
    public Color Tint
    {
        get => _tint;
        set { _tint = value; Canvas.MarkChanged(); }
    }

    public override Bounds Bounds
    {
        get
        {
            if (Transform is not Engine.UI.RectTransform rt) return new Bounds(Transform.Position, Vector3.Zero);
            Span<Vector3> corners = stackalloc Vector3[4];
            rt.GetWorldCorners(corners);
            var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
            var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
            // Text and effects may draw a little outside the rectangle; culling need not be tight.
            var pad = (max - min) * 0.5f + Vector3.One;
            return new Bounds((min + max) / 2f, (max - min) + pad * 2f);
        }
    }

    internal override bool IsDrawnBy(Camera camera)
    {
        var canvas = Graphic?.Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return false;
        var root = canvas.RootCanvas;
        return root.RenderMode switch
        {
            RenderMode.ScreenSpaceCamera => ReferenceEquals(root.WorldCamera, camera),
            RenderMode.WorldSpace => true,
            _ => false,
        };
    }

    internal override Texture? BuildGeometry(in Matrix4x4 worldToPixels, GeometryBuffer buffer)
    {
        var graphic = Graphic;
        if (graphic is null || !graphic.IsActiveAndEnabled) return null;
        graphic.Rebuild();
        int effect = UIEffect.EffectOf(graphic.Material);
        var texture = UIEffect.Apply(graphic.MainTexture, effect);
        var vertices = graphic.MeshVertices;
        var indices = graphic.MeshIndices;
        if (indices.Count == 0) return texture;

        float alpha = _alpha * CanvasGroup.AlphaFor(Transform);
        if (alpha <= 0f) return texture;
        var toPixels = Transform.LocalToWorldMatrix * worldToPixels;
        var clip = ClipRectInPixels(worldToPixels);

        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            _polygon.Clear();
            for (int k = 0; k < 3; k++)
            {
                var v = vertices[indices[t + k]];
                var p = Vector3.Transform(v.Position, toPixels);
                var c = v.Color;
                // The look (gray, light) belongs to the colour drawn, the tint included, not to the texture alone.
                var colour = UIEffect.OnColour(new Vector4(c.R * _tint.R, c.G * _tint.G, c.B * _tint.B, c.A * _tint.A * alpha), effect);
                _polygon.Add(new ClipVertex(new Vector2(p.X, p.Y), new Vector2(v.Uv0.X, v.Uv0.Y), colour));
            }
            if (clip is { } r && !ClipPolygon(r)) continue;
            int first = -1, prev = -1;
            for (int k = 0; k < _polygon.Count; k++)
            {
                var cv = _polygon[k];
                int index = buffer.AddVertex(new ScreenVertex(cv.Position, cv.Uv, cv.ToColor32()));
                if (k == 0) first = index;
                else if (k >= 2) buffer.AddTriangle(first, prev, index);
                prev = index;
            }
        }
        return texture;
    }

    /// <summary>The intersection of the rectangular masks above, in pixels; null when nothing clips.</summary>
    private Rect? ClipRectInPixels(in Matrix4x4 worldToPixels)
    {
        Rect? clip = null;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t is not Engine.UI.RectTransform rt || !RectMask2D.Clips(t.SceneObject)) continue;
            rt.GetWorldCorners(corners);
            var a = Vector3.Transform(corners[0], worldToPixels);
            var b = Vector3.Transform(corners[2], worldToPixels);
            var r = Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            clip = clip is { } c ? Intersect(c, r) : r;
        }
        return clip;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>Clips the polygon against the rectangle's four edges; false when nothing is left.</summary>
    private bool ClipPolygon(Rect r)
    {
        ClipEdge(v => v.Position.X - r.XMin);
        ClipEdge(v => r.XMax - v.Position.X);
        ClipEdge(v => v.Position.Y - r.YMin);
        ClipEdge(v => r.YMax - v.Position.Y);
        return _polygon.Count >= 3;
    }

    private void ClipEdge(Func<ClipVertex, float> inside)
    {
        if (_polygon.Count == 0) return;
        _scratch.Clear();
        for (int i = 0; i < _polygon.Count; i++)
        {
            var a = _polygon[i];
            var b = _polygon[(i + 1) % _polygon.Count];
            float da = inside(a), db = inside(b);
            if (da >= 0) _scratch.Add(a);
            if ((da >= 0) != (db >= 0)) _scratch.Add(ClipVertex.Lerp(a, b, da / (da - db)));
        }
        _polygon.Clear();
        _polygon.AddRange(_scratch);
    }

    private readonly record struct ClipVertex(Vector2 Position, Vector2 Uv, Vector4 Color)
    {
        public static ClipVertex Lerp(ClipVertex a, ClipVertex b, float t) =>
            new(Vector2.Lerp(a.Position, b.Position, t), Vector2.Lerp(a.Uv, b.Uv, t), Vector4.Lerp(a.Color, b.Color, t));

        public Color32 ToColor32() => new(Byte(Color.X), Byte(Color.Y), Byte(Color.Z), Byte(Color.W));

        private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
    }
}

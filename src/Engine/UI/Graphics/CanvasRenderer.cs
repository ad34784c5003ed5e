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
    private CanvasGeometryCache _geometry = new();

    // What the drawn state was last worked out from, and the parts of it that follow from transforms and canvases.
    private int _transformStamp;
    private int _canvasStamp;
    private Matrix4x4 _worldToPixels;
    private bool _placed;
    private Matrix4x4 _toPixels;
    private Rect? _clip;
    private float _groupAlpha = 1f;
    private Bounds _bounds;
    private int _boundsStamp;
    private bool _bounded;

    /// <summary>
    /// The lookup is kept until the graphic is destroyed; while there is none, each read searches
    /// again.
    /// </summary>
    private Graphic? Graphic => _graphic is { IsDestroyed: false } g ? g : _graphic = GetComponent<Graphic>();

    private Color _tint = Color.White;
    private float _alpha = 1f;

    /// <summary>Extra alpha the owner sets (masks, fades), multiplied with the canvas groups'.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            if (_alpha == value) return;
            _alpha = value;
            Canvas.MarkChanged();
        }
    }

    /// <summary>A colour multiplied into every vertex at drawing time (selectable states).</summary>
    public Color Tint
    {
        get => _tint;
        set
        {
            if (_tint == value) return;
            _tint = value;
            Canvas.MarkChanged();
        }
    }

    /// <summary>The box around the rectangle; it follows from transforms alone, so it is kept until one changes.</summary>
    public override Bounds Bounds
    {
        get
        {
            int transforms = Transform.ChangeStamp;
            if (!_bounded || transforms != _boundsStamp)
            {
                _bounds = WorldBounds();
                (_boundsStamp, _bounded) = (transforms, true);
            }
            return _bounds;
        }
    }

    private Bounds WorldBounds()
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

    // A clone starts with nothing kept: the copied cache and placement belong to the original.
    private protected override void ResetAfterClone()
    {
        _geometry = new CanvasGeometryCache();
        _placed = _bounded = false;
    }

    internal override bool Batches => true;

    internal override bool IsDrawnBy(Camera camera)
    {
        // The nearest canvas must be active, but the render mode and camera come from its root, so
        // nested canvases follow the root.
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
        var material = graphic.Material;
        int effect = UIEffect.EffectOf(material);
        var texture = UIEffect.Apply(graphic.MainTexture, effect);
        var state = DrawnState(worldToPixels, graphic, material, effect);
        if (_geometry.TryReplay(state, buffer)) return texture;
        int firstVertex = buffer.VertexCount, firstIndex = buffer.IndexCount;
        AddGeometry(state, buffer);
        _geometry.Keep(state, buffer, firstVertex, firstIndex);
        return texture;
    }

    /// <summary>
    /// What this frame's geometry is made from. The placement, clipping and group alpha come from transforms and
    /// canvas state above, so they are worked out again only when some transform, some canvas or the camera changed.
    /// </summary>
    private CanvasDrawnState DrawnState(in Matrix4x4 worldToPixels, Graphic graphic, Material material, int effect)
    {
        int transforms = Transform.ChangeStamp, canvases = Canvas.ChangeStamp;
        bool moved = transforms != _transformStamp || worldToPixels != _worldToPixels || !_placed;
        if (moved) _toPixels = Transform.LocalToWorldMatrix * worldToPixels;
        if (moved || canvases != _canvasStamp)
        {
            _clip = ClipRectInPixels(worldToPixels);
            _groupAlpha = CanvasGroup.AlphaFor(Transform);
        }
        (_transformStamp, _canvasStamp, _worldToPixels, _placed) = (transforms, canvases, worldToPixels, true);
        return new CanvasDrawnState(graphic, graphic.MeshVersion, material, effect, _tint, _alpha * _groupAlpha, _toPixels, _clip);
    }

    /// <summary>Moves the graphic's mesh to pixels, tints and clips it, and appends what is left to the buffer.</summary>
    private void AddGeometry(in CanvasDrawnState state, GeometryBuffer buffer)
    {
        var vertices = state.Graphic.MeshVertices;
        var indices = state.Graphic.MeshIndices;
        if (indices.Count == 0) return;

        float alpha = state.Alpha;
        if (alpha <= 0f) return;
        var toPixels = state.ToPixels;
        var clip = state.Clip;
        var tint = state.Tint;

        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            _polygon.Clear();
            for (int k = 0; k < 3; k++)
            {
                var v = vertices[indices[t + k]];
                var p = Vector3.Transform(v.Position, toPixels);
                var c = v.Color;
                // The look (gray, light) belongs to the colour drawn, the tint included, not to the texture alone.
                var colour = UIEffect.OnColour(new Vector4(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A * alpha), state.Effect);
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
    }

    /// <summary>The intersection of the rectangular masks above, in pixels; null when nothing clips.</summary>
    private Rect? ClipRectInPixels(in Matrix4x4 worldToPixels)
    {
        Rect? clip = null;
        Span<Vector3> corners = stackalloc Vector3[4];
        // Starts at the parent, so a mask on this very object doesn't clip its own graphic.
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t is not Engine.UI.RectTransform rt || !RectMask2D.Clips(t.SceneObject)) continue;
            rt.GetWorldCorners(corners);
            var a = Vector3.Transform(corners[0], worldToPixels);
            var b = Vector3.Transform(corners[2], worldToPixels);
            // Min and max sort the two corners on each axis, so a projection that flips an axis
            // still gives XMin <= XMax.
            var r = Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            clip = clip is { } c ? Intersect(c, r) : r;
        }
        return clip;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Rectangles that don't overlap give a zero-size result, not an inverted one, so nothing
        // with any area survives the clipping.
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>Clips the polygon against the rectangle's four edges; false when nothing is left.</summary>
    private bool ClipPolygon(Rect r)
    {
        ClipEdge(r, ClipSide.Left);
        ClipEdge(r, ClipSide.Right);
        ClipEdge(r, ClipSide.Bottom);
        ClipEdge(r, ClipSide.Top);
        return _polygon.Count >= 3;
    }

    private enum ClipSide { Left, Right, Bottom, Top }

    /// <summary>How far inside the edge of <paramref name="side"/> the point lies; negative outside.</summary>
    private static float Inside(Vector2 p, Rect r, ClipSide side) => side switch
    {
        ClipSide.Left => p.X - r.XMin,
        ClipSide.Right => r.XMax - p.X,
        ClipSide.Bottom => p.Y - r.YMin,
        _ => r.YMax - p.Y,
    };

    private void ClipEdge(Rect r, ClipSide side)
    {
        if (_polygon.Count == 0) return;
        _scratch.Clear();
        for (int i = 0; i < _polygon.Count; i++)
        {
            var a = _polygon[i];
            var b = _polygon[(i + 1) % _polygon.Count];
            float da = Inside(a.Position, r, side), db = Inside(b.Position, r, side);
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

        /// <summary>
        /// Clamping comes before the cast because a tint above 1 can pass the byte range: 200 * 1.5
        /// = 300 becomes 255.
        /// </summary>
        private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
    }
}

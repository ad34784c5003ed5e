namespace Engine;

/// <summary>
/// Base of everything a camera draws. Cameras draw the renderers on layers in their culling
/// mask that overlap their view, by sorting order, then in hierarchy order.
/// </summary>
public abstract class Renderer : Behaviour
{
    private int _visibleInRender = -1;

    /// <summary>Lower orders draw first (further back); ties keep hierarchy order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Whether some camera drew this renderer in the frame rendered last.</summary>
    public bool IsVisible => _visibleInRender >= 0 && _visibleInRender == RenderPipeline.RenderCount - 1;

    /// <summary>World-space box around what the renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Fills the buffer with target-pixel geometry and gives the texture to sample.</summary>
    internal abstract Texture? BuildGeometry(in System.Numerics.Matrix4x4 worldToPixels, GeometryBuffer buffer);

    internal void MarkVisible(int render) => _visibleInRender = render;

    /// <summary>
    /// Whether the geometry may share one draw call with neighbours in drawing order that also allow it and sample
    /// the same texture (UI elements); others get a draw call of their own.
    /// </summary>
    internal virtual bool Batches => false;

    /// <summary>Whether this camera draws the renderer at all (UI canvases belong to one camera).</summary>
    internal virtual bool IsDrawnBy(Camera camera) => true;
}

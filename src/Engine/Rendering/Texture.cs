namespace Engine;

/// <summary>
/// Base of every image the renderer can sample. The backend keeps its GPU copy in
/// <see cref="BackendHandle"/> and refreshes it when <see cref="Revision"/> moves on.
/// </summary>
public abstract class Texture : EngineObject
{
    /// <summary>Largest side a texture may have: what GPUs here hold, and a stop to images claiming huge sizes.</summary>
    public const int MaxSize = 16384;

    protected Texture(int width, int height)
    {
        if (width is <= 0 or > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), width, $"Texture width must be from 1 to {MaxSize}.");
        if (height is <= 0 or > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(height), height, $"Texture height must be from 1 to {MaxSize}.");
        Width = width;
        Height = height;
    }

    // Querying

    /// <summary>Width in pixels.</summary>
    public int Width { get; protected set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; protected set; }

    /// <summary>Sampling between texels.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Sampling outside [0, 1].</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    // Backend bookkeeping

    /// <summary>Moves on whenever the pixels the GPU should show change.</summary>
    internal int Revision { get; set; }

    /// <summary>The backend's GPU resource for this texture; null until first drawn.</summary>
    internal object? BackendHandle { get; set; }

    // Releasing

    // A clone shares no GPU resource with its original.
    private protected override EngineObject CloneObject(Transform? parent)
    {
        var copy = (Texture)base.CloneObject(parent);
        copy.BackendHandle = null;
        return copy;
    }

    private protected override void OnDestroying()
    {
        ReleaseBackendResources();
        MarkDestroyed();
    }

    /// <summary>Frees the GPU copy; the texture uploads again when next drawn.</summary>
    internal void ReleaseBackendResources()
    {
        if (BackendHandle is not null)
            RenderPipeline.Backend.ReleaseTexture(this);
        BackendHandle = null;
    }
}

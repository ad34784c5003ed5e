namespace Engine;

/// <summary>
/// A texture cameras draw into. The backend creates its target when first used (or on
/// <see cref="Create"/>); <see cref="Release"/> frees it and the next use creates it again.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>Describes a target; no GPU work happens until it is used.</summary>
    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32)
        : base(width, height)
    {
        Depth = depth;
        Format = format;
        Name = "";
        WrapMode = TextureWrapMode.Clamp;
    }

    // Querying

    /// <summary>Depth buffer bits asked for (0, 16 or 24); the 2D renderer draws without depth tests.</summary>
    public int Depth { get; }

    /// <summary>Pixel layout.</summary>
    public RenderTextureFormat Format { get; }

    /// <summary>True while the backend holds a target for this texture.</summary>
    public bool IsCreated => BackendHandle is not null;

    // Creating and releasing

    /// <summary>Creates the backend target now; gives true when one exists afterwards.</summary>
    public bool Create()
    {
        RenderPipeline.Backend.CreateRenderTarget(this);
        return IsCreated;
    }

    /// <summary>Frees the backend target.</summary>
    public void Release() => ReleaseBackendResources();
}

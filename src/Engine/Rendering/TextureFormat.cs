namespace Engine;

/// <summary>Pixel layout of a texture. Both are kept as 8-bit RGBA on the CPU side.</summary>
public enum TextureFormat
{
    /// <summary>Red, green, blue; alpha always reads 1.</summary>
    RGB24 = 3,

    /// <summary>Red, green, blue, alpha.</summary>
    RGBA32 = 4,
}

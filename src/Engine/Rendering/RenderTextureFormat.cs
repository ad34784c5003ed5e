namespace Engine;

/// <summary>Pixel layout of a render texture; every target is 8-bit RGBA here.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    Default = 7,
}

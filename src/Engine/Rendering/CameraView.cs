using System.Numerics;

namespace Engine;

/// <summary>A camera's view volume as it stands for one pass, worked out once so culling each renderer is a box test.</summary>
internal readonly struct CameraView(in Matrix4x4 worldToCamera, Bounds volume)
{
    private readonly Matrix4x4 _worldToCamera = worldToCamera;
    private readonly Bounds _volume = volume;

    /// <summary>Whether a world box overlaps the view volume.</summary>
    public bool Sees(Bounds worldBounds) => _volume.Intersects(worldBounds.Transformed(_worldToCamera));
}

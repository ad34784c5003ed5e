using System.Numerics;

namespace Engine.UI;

/// <summary>One object hit by a raycaster.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public BaseRaycaster? Module;
    public float Distance;
    public int Index;
    /// <summary>Draw order inside the canvas: higher is drawn later, on top.</summary>
    public int Depth;
    public int SortingOrder;
    public Vector3 WorldPosition;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => Module is not null && SceneObject is not null;

    public void Clear() => this = default;
}

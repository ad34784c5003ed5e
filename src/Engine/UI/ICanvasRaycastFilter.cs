using System.Numerics;

namespace Engine.UI;

/// <summary>Asked after the rectangle test whether a point really hits (irregular shapes, blocking groups).</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

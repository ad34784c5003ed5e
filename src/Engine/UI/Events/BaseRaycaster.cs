using System.Numerics;

namespace Engine.UI;

/// <summary>Finds what a screen point hits for the event system; every enabled raycaster is asked.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    private static readonly List<BaseRaycaster> s_active = new();

    public static IReadOnlyList<BaseRaycaster> ActiveRaycasters => s_active;

    /// <summary>The camera the raycaster's objects are seen through; null for overlay canvases.</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Raycasters with a higher sort order priority are asked first.</summary>
    public virtual int SortOrderPriority => int.MinValue;

    public virtual int RenderOrderPriority => int.MinValue;

    /// <summary>Whether this raycaster hits world objects (colliders) rather than UI; its hits sort after every UI hit.</summary>
    public virtual bool HitsWorld => false;

    /// <summary>Appends what the pointer hits, in no particular order.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected internal override void OnEnable() => s_active.Add(this);

    protected internal override void OnDisable() => s_active.Remove(this);

    internal static Vector2 ScreenPoint(PointerEventData e) => e.Position;
}

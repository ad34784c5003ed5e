using System.Numerics;
using Engine.Physics;

namespace Engine.UI;

/// <summary>
/// Hits the world's box colliders seen through its object's camera: the ray leaves the camera's near plane at the
/// pointer and runs along the camera's view; each hit carries the world point where the ray enters the box. Its
/// hits sort after every UI hit (see <see cref="BaseRaycaster.HitsWorld"/>), nearer boxes first. Main thread only.
/// </summary>
public sealed class PhysicsRaycaster : BaseRaycaster
{
    private readonly List<BoxCollider> _colliders = new();

    /// <summary>Layers whose colliders may be hit, further limited by the camera's culling mask; all by default.</summary>
    public int EventMask { get; set; } = -1;

    public override Camera? EventCamera => GetComponent<Camera>();

    public override bool HitsWorld => true;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var camera = EventCamera;
        if (camera is null || !camera.IsActiveAndEnabled) return;
        var screen = eventData.Position;
        if (!camera.PixelRect.Contains(screen)) return;

        var origin = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, camera.NearClipPlane));
        var direction = camera.Transform.Forward;
        float reach = camera.FarClipPlane - camera.NearClipPlane;
        int mask = camera.CullingMask & EventMask;

        CollectColliders();
        int index = results.Count;
        foreach (var box in _colliders)
        {
            if ((mask & (1 << box.SceneObject.Layer)) == 0) continue;
            if (!TryEnter(box, origin, direction, reach, out float along)) continue;
            var world = origin + direction * along;
            results.Add(new RaycastResult
            {
                SceneObject = box.SceneObject,
                Module = this,
                Distance = along + camera.NearClipPlane,
                Index = index++,
                WorldPosition = world,
                ScreenPosition = screen,
            });
        }
    }

    /// <summary>
    /// Whether the ray meets the box within reach, and how far along it (in world units) it enters; a ray that
    /// starts inside the box enters at 0. The box is tested in its own space, so rotated and scaled boxes hit true.
    /// </summary>
    internal static bool TryEnter(BoxCollider box, Vector3 origin, Vector3 direction, float reach, out float along)
    {
        along = 0f;
        var toLocal = box.Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(origin, toLocal);
        // The far end moves through the same matrix, so a scaled box keeps the ray's parameter in world units.
        var d = Vector3.Transform(origin + direction * reach, toLocal) - o;
        var min = box.Center - box.Size * 0.5f;
        var max = box.Center + box.Size * 0.5f;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        along = enter * reach;
        return true;
    }

    /// <summary>Enabled box colliders on active objects, depth-first through the active scene, then the persistent one; no allocation.</summary>
    private void CollectColliders()
    {
        _colliders.Clear();
        Collect(SceneManager.ActiveScene);
        Collect(SceneManager.PersistentScene);
    }

    private void Collect(Scene scene)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed) Collect(roots[i].Transform);
    }

    private void Collect(Transform transform)
    {
        var sceneObject = transform.SceneObject;
        if (!sceneObject.ActiveInHierarchy) return;
        IReadOnlyList<Component> components = sceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is BoxCollider { IsDestroyed: false, Enabled: true } box) _colliders.Add(box);
        for (int i = 0; i < transform.ChildCount; i++) Collect(transform.GetChild(i));
    }
}

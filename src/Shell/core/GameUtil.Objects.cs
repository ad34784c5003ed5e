using Engine;
using LuaBinding.Exposure;

namespace Shell.Core;

// Helpers on scene objects, components and cameras. Class names resolve only through the registry of
// component classes, never through a general type search.
public static partial class GameUtil
{
    // ---- Layers ----------------------------------------------------------------------------------

    /// <summary>Sets the layer of the transform's object and, depth-first in child order, of all its descendants.</summary>
    public static void SetLayer(Transform transform, int layer)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.SceneObject.Layer = layer;
        for (int i = 0; i < transform.ChildCount; i++)
            SetLayer(transform.GetChild(i), layer);
    }

    /// <summary>The camera draws that layer alone.</summary>
    public static void CullingMask(Camera camera, int layer)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.CullingMask = LayerBit(layer);
    }

    /// <summary>The camera draws the two layers.</summary>
    public static void CullingMask(Camera camera, int layer1, int layer2)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.CullingMask = LayerBit(layer1) | LayerBit(layer2);
    }

    /// <summary>The culling-mask bit of a layer; any integer maps onto 0-31 (37 is 5, -1 is 31).</summary>
    internal static int LayerBit(int layer) => 1 << (((layer % 32) + 32) % 32);

    // ---- Finding ---------------------------------------------------------------------------------

    /// <summary>The descendant at that path ('/' between names), or null.</summary>
    public static Transform? FindChild(Transform? transform, string name)
    {
        if (transform is null || !transform || name is null) return null;
        return transform.Find(name);
    }

    /// <summary>The component of that type on the object, else on its nearest ancestor that has one.</summary>
    public static Component? FindInParents(SceneObject? obj, Type type)
    {
        if (obj is null || !obj || type is null) return null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent(type);
            if (c is not null) return c;
        }
        return null;
    }

    // ---- Components by class name or type ---------------------------------------------------------

    /// <summary>The component class registered under that full name ("Namespace.Class"), or null.</summary>
    [LuaHidden]
    public static Type? GetType(string? className) =>
        string.IsNullOrEmpty(className) ? null : ComponentRegistry.Resolve(className);

    public static Component? GetComponent(SceneObject? obj, string className)
    {
        if (obj is null || !obj) return null;
        var type = GetType(className);
        return type is null ? null : obj.GetComponent(type);
    }

    public static Component? GetComponent(SceneObject? obj, Type type)
    {
        if (obj is null || !obj || type is null) return null;
        return obj.GetComponent(type);
    }

    /// <summary>The existing component of that class, else a new one; an unknown class name throws.</summary>
    public static Component? AddComponent(SceneObject? obj, string className)
    {
        if (obj is null || !obj) return null;
        var type = GetType(className)
            ?? throw new ArgumentException($"No component class is registered as '{className}'.", nameof(className));
        return AddComponent(obj, type);
    }

    public static Component? AddComponent(SceneObject? obj, Type type)
    {
        if (obj is null || !obj) return null;
        ArgumentNullException.ThrowIfNull(type);
        return obj.GetComponent(type) ?? obj.AddComponent(type);
    }

    /// <summary>Destroys the component found by class name, if any, at the end of the frame.</summary>
    public static void RemoveComponent(SceneObject? obj, string className) => RemoveComponent(GetComponent(obj, className));

    public static void RemoveComponent(Component? component)
    {
        if (component is not null && component) EngineObject.Destroy(component);
    }

    // ---- Lifetime --------------------------------------------------------------------------------

    /// <summary>Destroys at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => EngineObject.Destroy(obj);

    /// <summary>Destroys after <paramref name="seconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float seconds) => EngineObject.Destroy(obj, seconds);

    public static void DestroyImmediate(EngineObject? obj) => EngineObject.DestroyImmediate(obj);

    public static void DestroyImmediate(EngineObject? obj, bool allowDestroyingAssets) => EngineObject.DestroyImmediate(obj);

    /// <summary>A clone of the object; null for none.</summary>
    public static EngineObject? Instantiate(EngineObject? obj) =>
        obj is null || !obj ? null : EngineObject.Instantiate(obj);
}

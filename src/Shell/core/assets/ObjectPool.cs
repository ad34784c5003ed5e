using System.Numerics;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Core.Assets;

/// <summary>
/// Keeps scene objects cloned from archive assets (or made empty) for reuse. A spawn takes a parked object of the
/// same kind or clones a new one; a recycle parks the object under the pool object on the hidden layer, up to
/// <see cref="MaxCount"/> per kind, and destroys it beyond that. The pool object "ObjectPool" is not kept across
/// scene loads: a scene change destroys it with everything parked. Main thread only.
/// </summary>
[LuaClass("ObjectPool")]
public sealed class ObjectPool : PoolBehaviour
{
    [LuaHidden] public const string PoolObjectName = "ObjectPool";
    [LuaHidden] public const int DefaultMaxCount = 16;

    internal static ObjectPool? m_instance;

    /// <summary>The pool object was destroyed; recycles destroy until a new pool is made.</summary>
    internal static bool applicationIsQuitting;

    /// <summary>Most parked objects per kind.</summary>
    internal static int MaxCount = DefaultMaxCount;

    internal static readonly int emptyObjectKey = PoolKind.Empty.Hash;

    private static readonly Vector3 s_poolPosition = new(1000, 1000, 0);

    /// <summary>Parked objects by kind, kinds in ascending order.</summary>
    internal readonly SortedDictionary<PoolKind, List<SceneObject>> objPool = new();

    // The kinds met so far by their names, so a spawn of a parked object builds no joined name.
    private readonly Dictionary<(string Archive, string Asset), PoolKind> _kinds = new();

    static ObjectPool()
    {
        Runtime.Started += static () =>
        {
            m_instance = null;
            applicationIsQuitting = false;
            MaxCount = DefaultMaxCount;
        };
    }

    // ---- The pool --------------------------------------------------------------------------------

    /// <summary>
    /// The pool component: the one held, else one found in the loaded scenes, else a new pool object. Only a new pool
    /// makes the pool valid again; a found one keeps the state its destroy step left.
    /// </summary>
    public static ObjectPool Instance
    {
        get
        {
            if (m_instance is null || !m_instance)
            {
                m_instance = SceneObject.FindFirstComponent<ObjectPool>();
                if (m_instance is null)
                {
                    var host = new SceneObject(PoolObjectName);
                    host.Transform.Position = s_poolPosition;
                    host.Transform.LocalRotation = Quaternion.Identity;
                    host.Transform.LocalScale = Vector3.One;
                    m_instance = host.AddComponent<ObjectPool>();
                    host.Layer = GameUtil.HideLayer;
                    applicationIsQuitting = false;
                }
            }
            return m_instance;
        }
    }

    /// <summary>False once the pool object was destroyed, until <see cref="Instance"/> makes a new one.</summary>
    public static bool IsValid() => !applicationIsQuitting;

    /// <summary>The pool's destroy step (also run when the pool object is destroyed): the pool becomes not valid and is dropped.</summary>
    public new void OnDestroy()
    {
        applicationIsQuitting = true;
        m_instance = null;
    }

    private protected override void OnDestroyed() => OnDestroy();

    /// <summary>Sets the per-kind limit; values below 1 are ignored.</summary>
    public static void SetPoolMaxCount(int count)
    {
        if (count > 0) MaxCount = count;
    }

    // ---- Spawning --------------------------------------------------------------------------------

    /// <summary>An empty scene object, parked or new.</summary>
    public static SceneObject Spawn()
    {
        var parked = Take(Instance.ListOf(PoolKind.Empty));
        if (parked is not null)
        {
            Reuse(parked);
            return parked;
        }
        var made = new SceneObject();
        ResetPlacement(made.Transform);
        Tag(made, PoolKind.Empty);
        return made;
    }

    /// <summary>A scene object of that archive's asset, parked or cloned (holding one archive reference); none when it cannot be loaded.</summary>
    public static SceneObject? Spawn(string assetBundleName, string assetName)
    {
        var pool = Instance;
        var kind = pool.KindOf(assetBundleName, assetName);
        var parked = Take(pool.ListOf(kind));
        if (parked is not null)
        {
            Reuse(parked);
            return parked;
        }
        var clone = AssetBundleManager.InstantiateSceneObject(assetBundleName, assetName);
        if (clone is null) return null;
        ResetPlacement(clone.Transform);
        Tag(clone, kind);
        return clone;
    }

    private PoolKind KindOf(string? archive, string? asset)
    {
        var names = (archive ?? "", asset ?? "");
        if (!_kinds.TryGetValue(names, out var kind)) _kinds[names] = kind = PoolKind.Of(archive, asset);
        return kind;
    }

    private List<SceneObject> ListOf(PoolKind kind)
    {
        if (!objPool.TryGetValue(kind, out var list)) objPool[kind] = list = new List<SceneObject>();
        return list;
    }

    /// <summary>The first parked object that still exists; objects destroyed behind the pool's back are dropped.</summary>
    private static SceneObject? Take(List<SceneObject> list)
    {
        while (list.Count > 0)
        {
            var o = list[0];
            list.RemoveAt(0);
            if (o) return o;
        }
        return null;
    }

    private static void Reuse(SceneObject o)
    {
        o.Transform.SetParent(null, false);
        ResetPlacement(o.Transform);
        GameUtil.SetLayer(o.Transform, o.GetOrAddComponent<PoolController>().layer);
    }

    private static void ResetPlacement(Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    private static void Tag(SceneObject o, PoolKind kind)
    {
        var controller = o.GetOrAddComponent<PoolController>();
        controller.key = kind.Hash;
        controller.kind = kind;
    }

    // ---- Recycling -------------------------------------------------------------------------------

    /// <summary>
    /// Parks the object when the pool is valid, the object came from it, its kind has a list and that list has room;
    /// destroys it (at the end of the frame) otherwise. An object already parked is left as it is.
    /// </summary>
    public static void Recycle(SceneObject? obj)
    {
        if (obj is null || !obj) return;
        if (IsValid() && obj.GetComponent<PoolController>() is { } controller)
        {
            var pool = Instance;
            if (pool.ListFor(controller) is { } list)
            {
                if (list.Contains(obj))
                {
                    Log.Warning($"ObjectPool: '{obj.Name}' is already parked; the second recycle is ignored.");
                    return;
                }
                if (list.Count < MaxCount)
                {
                    list.Add(obj);
                    obj.Transform.SetParent(pool.Transform, false);
                    obj.Transform.LocalPosition = Vector3.Zero;
                    controller.layer = obj.Layer;
                    GameUtil.SetLayer(obj.Transform, GameUtil.HideLayer);
                    return;
                }
            }
        }
        Destroy(obj);
    }

    /// <summary>
    /// The list of the controller's kind. A controller the pool did not tag (a template or a clone made outside the
    /// pool) carries only its key: the first kind with that hash is taken and remembered.
    /// </summary>
    private List<SceneObject>? ListFor(PoolController controller)
    {
        if (controller.kind is { } tagged && tagged.Hash == controller.key && objPool.TryGetValue(tagged, out var list)) return list;
        foreach (var (kind, kindList) in objPool)
        {
            if (kind.Hash != controller.key) continue;
            controller.kind = kind;
            return kindList;
        }
        return null;
    }

    /// <summary>Destroys every parked object, kinds in ascending order, and forgets every kind.</summary>
    public static void DestroyAll()
    {
        var pool = m_instance;
        if (pool is null || !pool) return;
        foreach (var list in pool.objPool.Values)
            foreach (var o in list)
                Destroy(o);
        pool.objPool.Clear();
        pool._kinds.Clear();
    }
}

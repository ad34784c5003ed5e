using Engine;
using LuaBinding.Exposure;

namespace Shell.Core;

/// <summary>
/// The persistent host object "_Singleton_" on which the manager components live. Once it is destroyed no
/// manager is made again until <see cref="IsDestroy"/> is set back to false (the restart does that).
/// Main thread only.
/// </summary>
[LuaClass("PyxSingleton")]
public sealed partial class PyxSingleton : ScriptBehaviour
{
    [LuaHidden] public const string HostObjectName = "_Singleton_";

    /// <summary>The host object was destroyed.</summary>
    internal static bool hasDestroy;

    /// <summary>The host object, or null.</summary>
    internal static SceneObject? mSingletonObj;

    static PyxSingleton()
    {
        // A fresh run starts without a host object and without the destroyed mark of the last run.
        Runtime.Started += static () =>
        {
            hasDestroy = false;
            mSingletonObj = null;
        };
    }

    /// <summary>
    /// Raised with each new host object as soon as it is taken (made, or found in a scene): at the first use and
    /// again after every restart, for components that must sit on it before anything else asks for them.
    /// </summary>
    [LuaHidden]
    public static event Action<SceneObject>? HostObjectTaken;

    /// <summary>
    /// The host object: found at "/_Singleton_" or made (with this component, kept across scene loads) on first
    /// use; null once it was destroyed.
    /// </summary>
    public static SceneObject? SingletonSceneObject
    {
        get
        {
            if ((mSingletonObj is null || !mSingletonObj) && !hasDestroy)
            {
                mSingletonObj = SceneObject.Find("/" + HostObjectName);
                if (mSingletonObj is null)
                {
                    var host = new SceneObject(HostObjectName);
                    mSingletonObj = host;
                    host.AddComponent<PyxSingleton>();
                    SceneObject.DontDestroyOnLoad(host);
                }
                HostObjectTaken?.Invoke(mSingletonObj);
            }
            return hasDestroy ? null : mSingletonObj;
        }
    }

    /// <summary>The T component on the host object, added when missing; null once the host was destroyed.</summary>
    [LuaHidden]
    public static T? GetSingleTon<T>() where T : Component, new()
    {
        if (hasDestroy) return null;
        var host = SingletonSceneObject;
        return host is null ? null : host.GetOrAddComponent<T>();
    }

    /// <summary>The scripts' form: the first component the host object carries (its transform), adding nothing.</summary>
    public static Component? GetSingleTon()
    {
        if (hasDestroy) return null;
        return SingletonSceneObject?.Transform;
    }

    /// <summary>The destroyed mark; the restart writes false.</summary>
    public static bool IsDestroy
    {
        get => hasDestroy;
        set => hasDestroy = value;
    }

    /// <summary>Runs when this component is destroyed; only the held host object's component marks the host gone.</summary>
    protected override void OnDestroy()
    {
        if (mSingletonObj is null || !ReferenceEquals(SceneObject, mSingletonObj)) return;
        hasDestroy = true;
        mSingletonObj = null;
        Log.Info("mSingletonObj OnDestroy");
    }
}

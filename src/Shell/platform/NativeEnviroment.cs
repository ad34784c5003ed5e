using System.Collections;
using Engine;
using Shell.LuaHost;

namespace Shell.Platform;

/// <summary>
/// The device-info singleton: collects the table once per process and hands it to the Lua class of the bridge
/// component, now and to every later bridge component. A plain object: it outlives scene and Lua VM restarts.
/// Main thread only.
/// </summary>
public sealed class NativeEnviroment : INativeEnviroment
{
    internal const string FuncOnDeviceInfoCollected = "OnDeviceInfoCollected";

    private static NativeEnviroment? instance_;

    private readonly PlatofrmNativeEnviroment env_;
    private LuaBehaviourBase? bridge_;

    static NativeEnviroment()
    {
        // Scene and Lua VM restarts keep it; a new run of the engine starts without it.
        Runtime.Started += static () => instance_ = null;
    }

    private NativeEnviroment() => env_ = new NativeEnviromentAndroid(this);

    public static NativeEnviroment Instance => instance_ ??= new NativeEnviroment();

    /// <summary>The collected table, null until collected.</summary>
    public Hashtable? DeviceInfo { get; set; }

    /// <summary>The receiving component; a new one gets the stored table at once.</summary>
    public LuaBehaviourBase? bridge
    {
        set
        {
            // Destroyed counts as none: a new component on a restarted host is not the old one.
            if (value == bridge_) return;
            bridge_ = value;
            HandOver(DeviceInfo);
        }
    }

    /// <summary>Starts the collection unless a table is stored.</summary>
    public void Start()
    {
        if (DeviceInfo is not null) return;
        env_.Start();
    }

    public void OnDeviceInfoCollected(Hashtable info)
    {
        DeviceInfo = info;
        HandOver(info);
    }

    private void HandOver(Hashtable? info)
    {
        if (info is null || bridge_ is null || !bridge_) return;
        using var table = PyxLuaManager.Instance?.ToLuaTable(info);
        if (table is null) return;
        bridge_.CallMethod(FuncOnDeviceInfoCollected, table);
    }
}

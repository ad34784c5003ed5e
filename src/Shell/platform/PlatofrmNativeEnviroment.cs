using System.Collections;
using Shell.Core;

namespace Shell.Platform;

/// <summary>The base of the platform collectors of device facts.</summary>
public class PlatofrmNativeEnviroment
{
    protected readonly INativeEnviroment env_;

    public PlatofrmNativeEnviroment(INativeEnviroment owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        env_ = owner;
        MainThreadDispatcher.New();
    }

    /// <summary>Starts the collection; the base collects nothing.</summary>
    public virtual void Start()
    {
    }

    /// <summary>Passes a collected table to the owner.</summary>
    public void OnDeviceInfoCollected(Hashtable info) => env_.OnDeviceInfoCollected(info);

    internal static string _ForceEmptyIfNull(string? text) => text ?? "";
}

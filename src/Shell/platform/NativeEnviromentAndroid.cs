using System.Collections;

namespace Shell.Platform;

/// <summary>
/// The Android collector: the device-info table is {"GUID": "0"}, handed over at once on the calling thread.
/// No worker thread is started. The device-fact helpers (<see cref="_GetMac"/>, <see cref="_GetGUID"/>) are not part of the table.
/// </summary>
public sealed partial class NativeEnviromentAndroid : PlatofrmNativeEnviroment
{
    public const string kGUID = "GUID";

    public NativeEnviromentAndroid(INativeEnviroment owner)
        : base(owner)
    {
    }

    public override void Start() => _Run();

    private void _Run()
    {
        OnDeviceInfoCollected(new Hashtable { [kGUID] = "0" });
    }
}

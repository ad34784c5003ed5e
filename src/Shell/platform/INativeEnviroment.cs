using System.Collections;

namespace Shell.Platform;

/// <summary>The owner a platform collector hands the device-info table to.</summary>
public interface INativeEnviroment
{
    void OnDeviceInfoCollected(Hashtable info);
}

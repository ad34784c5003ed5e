using Engine.Device;

namespace Shell.Platform;

/// <summary>The desktop stub of the native bridge: Wi-Fi on, no download, no speech. Nothing in the shell makes one.</summary>
public sealed class NativeEditor : NativeAbstract
{
    public override void DownloadAPK(string url, string apkSize)
    {
    }

    public override int DownloadAPKProgress() => 0;

    public override bool isWifi() => true;

    public override void InitSpeech(string appID)
    {
    }

    public override void StartRecognize()
    {
    }

    public override void StopRecognize()
    {
    }

    public override string GetUniqueIdentifier() => DeviceInfo.UniqueIdentifier;
}

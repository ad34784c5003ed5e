namespace Shell.Platform;

/// <summary>The shell's line to the app's own Java side for everything that is not a channel SDK.</summary>
public abstract class NativeAbstract
{
    /// <summary>Starts the download of the app package at <paramref name="url"/>; <paramref name="apkSize"/> is a display text.</summary>
    public abstract void DownloadAPK(string url, string apkSize);

    /// <summary>0 to 100 percent, or a negative code (see <see cref="NativeAndroid"/>).</summary>
    public abstract int DownloadAPKProgress();

    public abstract bool isWifi();

    public abstract void InitSpeech(string appID);

    public abstract void StartRecognize();

    public abstract void StopRecognize();

    public abstract string GetUniqueIdentifier();
}

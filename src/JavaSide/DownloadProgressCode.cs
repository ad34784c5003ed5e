namespace JavaSide;

/// <summary>The codes of the app-package download's progress, besides 0 to 100 (percent done).</summary>
public static class DownloadProgressCode
{
    /// <summary>The download is paused, for example by the system's download manager.</summary>
    public const int Paused = -300;

    /// <summary>The user cancelled the download.</summary>
    public const int Cancelled = -1;

    /// <summary>The download ended without finishing, pausing or being cancelled.</summary>
    public const int Failed = -2;
}

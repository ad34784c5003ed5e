namespace Engine.Speech;

/// <summary>Loads libspeex once and checks its version, so a missing or wrong library fails with one clear message.</summary>
internal static unsafe class SpeexLibrary
{
    private static readonly Lazy<nint> s_narrowband = new(LoadNarrowband);

    /// <summary>The narrowband mode (8000 Hz, 160-sample frames); throws when libspeex cannot be used.</summary>
    public static nint Narrowband => s_narrowband.Value;

    private static nint LoadNarrowband()
    {
        int major;
        nint mode;
        try
        {
            major = 0;
            SpeexNative.LibCtl(SpeexNative.LibGetMajorVersion, &major);
            mode = SpeexNative.LibGetMode(SpeexNative.ModeNarrowband);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new SpeexUnavailableException("libspeex.so.1 could not be loaded; install the libspeex1 package.", e);
        }
        if (major != 1)
            throw new SpeexUnavailableException($"libspeex major version {major} found, 1 expected.");
        if (mode == 0)
            throw new SpeexUnavailableException("libspeex has no narrowband mode.");
        return mode;
    }
}

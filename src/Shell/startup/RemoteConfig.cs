namespace Shell.Startup;

/// <summary>
/// What one remote config body says for this app: each value is null when its key is absent (or of the wrong
/// JSON type), so that applying it leaves the named value as it was. The later login-server keys win: the
/// versionCode keys over the section's plain keys over the top level's.
/// </summary>
public sealed record RemoteConfig
{
    /// <summary>Hot update on (absent, or any value but "0").</summary>
    public bool HotUpdate { get; init; } = true;

    /// <summary>"open" was "1": the app update runs.</summary>
    public bool AppUpdate { get; init; }

    public int MinVersion { get; init; }

    public string ApkName { get; init; } = "0";

    public int ApkSize { get; init; }

    public string? LoginServer { get; init; }

    public int? LoginServerPort { get; init; }

    public bool? Alias { get; init; }

    public string? AppId { get; init; }

    public string? AppUrl { get; init; }

    public bool? Reviewing { get; init; }

    /// <summary>Replaces the local config's asset domain for the rest of the process.</summary>
    public string? AssetDomain { get; init; }

    /// <summary>The versionCode key's text, "subVersion|resVersion"; null for no remote versions.</summary>
    public string? Versions { get; init; }

    /// <summary>Optional SHA-256 (hex) of the resource patch, checked before it is unpacked.</summary>
    public string? ResSha256 { get; init; }

    /// <summary>Optional SHA-256 (hex) of the data patch, checked before it is unpacked.</summary>
    public string? DataSha256 { get; init; }
}

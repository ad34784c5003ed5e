namespace Shell.LuaHost;

/// <summary>Where the Lua host component is on its way from first use to teardown.</summary>
internal enum LuaHostStage
{
    /// <summary>Added, no VM made yet.</summary>
    Idle,

    /// <summary>The binding layer is binding the host classes and ticking progress.</summary>
    Binding,

    /// <summary>The first start is reading, decrypting and caching the script archive.</summary>
    Loading,

    /// <summary>"main" has run; a reload may be under way.</summary>
    Ready,

    /// <summary>The first load failed; the host stays not ready until the next start.</summary>
    Failed,

    /// <summary>The component was destroyed.</summary>
    TornDown,
}

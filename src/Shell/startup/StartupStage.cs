namespace Shell.Startup;

/// <summary>Where the start-up road stands; the controller advances it at each step.</summary>
public enum StartupStage
{
    Bootstrap,
    Config,
    AppUpdate,
    ResPatchCheck,
    ResPatch,
    DataPatchCheck,
    DataPatch,
    Manifest,
    LuaHost,
    ErrorDialog,
    /// <summary>Stays on the screen until the player restarts the app.</summary>
    Stopped,
    Quit,
}

namespace Engine.Device;

/// <summary>The points of the program's start at which load-time hooks run, in this order.</summary>
public enum LoadTimePoint
{
    /// <summary>Before the engine's splash screen would show.</summary>
    BeforeSplashScreen,

    /// <summary>Before the first scene loads.</summary>
    BeforeFirstScene,
}

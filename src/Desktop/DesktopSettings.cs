namespace Desktop;

/// <summary>What the command line asked of this run.</summary>
public sealed record DesktopSettings
{
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame as a PNG here before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Run without a window, drawing with the null backend.</summary>
    public bool Headless { get; init; }

    /// <summary>Folder of packed demo content, served as the shipped asset folder.</summary>
    public string? ContentPath { get; init; }

    /// <summary>Game server host name, from --game-server HOST:PORT.</summary>
    public string? GameServerHost { get; init; }

    /// <summary>Game server port, from --game-server HOST:PORT.</summary>
    public int? GameServerPort { get; init; }

    /// <summary>Pixels of the window reported as cut out at the top and bottom, from --safe-area-inset N.</summary>
    public int SafeAreaInset { get; init; }

    /// <summary>The demo stage opened once the menu is up, from --scenario NAME; null opens the first.</summary>
    public string? Scenario { get; init; }
}

namespace Engine;

/// <summary>The screen (the window on the desktop): size, safe area and orientation.</summary>
public static class Screen
{
    private static Rect? s_safeArea;

    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    public static float Dpi { get; set; } = 96f;

    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    /// <summary>The part of the screen not covered by notches and rounded corners; the whole screen on the desktop.</summary>
    public static Rect SafeArea
    {
        get => s_safeArea ?? new Rect(0, 0, Width, Height);
        set => s_safeArea = value;
    }

    /// <summary>Called by the window backend when the window's size changes.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
    }

    internal static void Configure(int width, int height)
    {
        s_safeArea = null;
        SetSize(width, height);
    }
}

public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

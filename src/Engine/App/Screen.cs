namespace Engine;

/// <summary>The screen (the window on the desktop): size, safe area and orientation.</summary>
public static class Screen
{
    private static Rect? s_safeArea;

    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    public static float Dpi { get; set; } = 96f;

    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    /// <summary>
    /// The part of the screen not covered by notches and rounded corners: unless set, the whole screen less
    /// <see cref="SafeAreaInset"/> at the top and at the bottom.
    /// </summary>
    public static Rect SafeArea
    {
        get => s_safeArea ?? new Rect(0, SafeAreaInset, Width, Math.Max(0, Height - 2 * SafeAreaInset));
        set => s_safeArea = value;
    }

    /// <summary>Pixels the desktop pretends are cut out at the top and bottom edges (a setting, so the window shows what safe-area fitting does); 0 by default.</summary>
    public static int SafeAreaInset
    {
        get => s_safeAreaInset;
        set => s_safeAreaInset = Math.Max(0, value);
    }

    private static int s_safeAreaInset;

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
        s_safeAreaInset = 0;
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

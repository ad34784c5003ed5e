using LuaBinding.Exposure;

namespace Shell.Presentation.Input;

/// <summary>The part of the screen an input accepts; y counts from the bottom, so Top is the half with the larger y.</summary>
[LuaClass("ScreenArea")]
public enum ScreenArea
{
    FullScreen = 0,
    Left = 1,
    Right = 2,
    Top = 3,
    Bottom = 4,
    TopLeft = 5,
    TopRight = 6,
    BottomLeft = 7,
    BottomRight = 8,
}

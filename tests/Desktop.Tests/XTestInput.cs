using System.Runtime.InteropServices;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// A connection to the X server that acts as the user does, through the X test extension: moves the pointer,
/// presses and releases buttons and keys, and reads back what the screen shows. Positions are screen pixels from
/// the top-left.
/// </summary>
internal sealed class XTestInput : IDisposable
{
    public const ulong Escape = 0xff1b;
    public const ulong Return = 0xff0d;

    private readonly IntPtr _display;

    public XTestInput()
    {
        _display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, _display);
    }

    public void Move(int x, int y) => XTestFakeMotionEvent(_display, -1, x, y, 0);

    public void Button(bool press) => XTestFakeButtonEvent(_display, 1, press, 0);

    /// <summary>Hands everything sent so far to the server.</summary>
    public void Sync() => XSync(_display, false);

    /// <summary>A zero-length click at the point, as `xdotool click 1` makes it: press and release back to back.</summary>
    public void Click(int x, int y)
    {
        Move(x, y);
        Button(true);
        Button(false);
        Sync();
    }

    /// <summary>Wheel notches away from the user (up) or towards, each a zero-length press and release of the X
    /// server's wheel buttons, all handed over together.</summary>
    public void Wheel(int notches)
    {
        uint button = notches > 0 ? 4u : 5u;
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            XTestFakeButtonEvent(_display, button, true, 0);
            XTestFakeButtonEvent(_display, button, false, 0);
        }
        Sync();
    }

    /// <summary>A zero-length tap of the key with that X keysym.</summary>
    public void Key(ulong keysym)
    {
        uint code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, true, 0);
        XTestFakeKeyEvent(_display, code, false, 0);
        Sync();
    }

    /// <summary>The colour the screen shows at the point (a 24-bit screen).</summary>
    public Color32 Pixel(int x, int y) => Grab(x, y, 1, 1)[0, 0];

    /// <summary>What the screen shows in the rectangle, as [row, column] from its top-left (a 24-bit screen).</summary>
    public unsafe Color32[,] Grab(int x, int y, int width, int height)
    {
        var image = (XImage*)XGetImage(_display, XDefaultRootWindow(_display), x, y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        Assert.True(image is not null, $"the screen at ({x}, {y}) could not be read");
        try
        {
            Assert.Equal(32, image->BitsPerPixel);
            var pixels = new Color32[height, width];
            for (int row = 0; row < height; row++)
            {
                byte* line = (byte*)image->Data + row * image->BytesPerLine;
                for (int column = 0; column < width; column++)
                    pixels[row, column] = new Color32(line[column * 4 + 2], line[column * 4 + 1], line[column * 4], 255);
            }
            return pixels;
        }
        finally
        {
            XFree(image->Data);
            XFree((IntPtr)image);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    private const int ZPixmap = 2;

    // The leading fields of Xlib's XImage, up to its pixel layout.
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public IntPtr Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, bool discard);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern uint XKeysymToKeycode(IntPtr display, ulong keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);
}

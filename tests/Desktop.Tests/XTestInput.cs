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

    /// <summary>A zero-length tap of the key with that X keysym.</summary>
    public void Key(ulong keysym)
    {
        uint code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, true, 0);
        XTestFakeKeyEvent(_display, code, false, 0);
        Sync();
    }

    /// <summary>The colour the screen shows at the point (a 24-bit screen).</summary>
    public unsafe Color32 Pixel(int x, int y)
    {
        var image = (XImage*)XGetImage(_display, XDefaultRootWindow(_display), x, y, 1, 1, ulong.MaxValue, ZPixmap);
        Assert.True(image is not null, $"the screen at ({x}, {y}) could not be read");
        try
        {
            byte* p = (byte*)image->Data;
            return new Color32(p[2], p[1], p[0], 255);
        }
        finally
        {
            XFree(image->Data);
            XFree((IntPtr)image);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    private const int ZPixmap = 2;

    // The leading fields of Xlib's XImage, up to its pixel data.
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public IntPtr Data;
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

using System.Numerics;
using System.Runtime.InteropServices;
using ELFSharp.ELF;
using ELFSharp.ELF.Sections;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Chains callbacks of our own in front of raylib's on the window library (GLFW) built into the raylib library, so
/// every mouse-button and wheel event is queued as the window library delivers it: in order, each where the pointer
/// was. Raylib itself only keeps the button state of the last event poll, which loses a press and a release that one
/// poll handles together (a zero-length click, a touchpad's tap), and keeps only the last wheel event of a poll.
/// The library does not export GLFW's functions, so they are found by name in its symbol table; where that table is
/// missing (another platform, a stripped build) <see cref="TryAttach"/> answers false. Main thread only.
/// </summary>
internal static unsafe class GlfwEventHook
{
    private const int GlfwRelease = 0;
    private const int GlfwPress = 1;
    // Far more than a frame can bring; a queue nobody drains stops growing here.
    private const int MaxQueued = 1024;

    private static readonly Lazy<Functions?> s_functions = new(FindFunctions);
    private static readonly List<MouseButtonEvent> s_buttons = [];
    private static Vector2 s_scroll;
    private static IntPtr s_window;
    private static delegate* unmanaged<IntPtr, int, int, int, void> s_nextButton;
    private static delegate* unmanaged<IntPtr, double, double, void> s_nextScroll;

    private sealed record Functions(IntPtr CurrentContext, IntPtr SetMouseButtonCallback, IntPtr SetScrollCallback);

    /// <summary>Installs the callbacks on the window whose context is current (the one raylib opened); true when
    /// they are in place. Safe to call again; a new window (even one at the address of a closed one) gets them anew.</summary>
    public static bool TryAttach()
    {
        if (s_functions.Value is not { } f) return false;
        IntPtr window = ((delegate* unmanaged<IntPtr>)f.CurrentContext)();
        if (window == IntPtr.Zero) return false;
        var setButton = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)f.SetMouseButtonCallback;
        var setScroll = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)f.SetScrollCallback;
        var onButton = (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnMouseButton;
        var onScroll = (IntPtr)(delegate* unmanaged<IntPtr, double, double, void>)&OnScroll;
        // The setter answers the callback it replaces: raylib's, unless ours is already on this window.
        IntPtr nextButton = setButton(window, onButton);
        IntPtr nextScroll = setScroll(window, onScroll);
        if (nextButton != onButton) s_nextButton = (delegate* unmanaged<IntPtr, int, int, int, void>)nextButton;
        if (nextScroll != onScroll) s_nextScroll = (delegate* unmanaged<IntPtr, double, double, void>)nextScroll;
        if (window != s_window || nextButton != onButton)
        {
            s_buttons.Clear();
            s_scroll = default;
        }
        s_window = window;
        return true;
    }

    /// <summary>Moves the queued button events (oldest first) into <paramref name="into"/> and adds the wheel movement
    /// since the last drain to <paramref name="scroll"/>.</summary>
    public static void Drain(List<MouseButtonEvent> into, ref Vector2 scroll)
    {
        into.AddRange(s_buttons);
        s_buttons.Clear();
        scroll += s_scroll;
        s_scroll = default;
    }

    // Called by GLFW inside raylib's event poll. Raylib's own callback runs first, so its state (and the pointer
    // position, kept from the motion events handled before this one) is up to date. Nothing here may throw.
    [UnmanagedCallersOnly]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (s_nextButton is not null) s_nextButton(window, button, action, mods);
        if (window != s_window || button is < 0 or > 2 || action is not (GlfwPress or GlfwRelease) || s_buttons.Count >= MaxQueued) return;
        s_buttons.Add(new MouseButtonEvent(button, action == GlfwPress, RaylibInputSource.MousePosition()));
    }

    [UnmanagedCallersOnly]
    private static void OnScroll(IntPtr window, double x, double y)
    {
        if (s_nextScroll is not null) s_nextScroll(window, x, y);
        if (window == s_window) s_scroll += new Vector2((float)x, (float)y);
    }

    // ---- Finding GLFW inside the raylib library ------------------------------------------------

    private static Functions? FindFunctions()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            IntPtr library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            IntPtr initWindow = NativeLibrary.GetExport(library, "InitWindow");
            if (LibraryPath(initWindow) is not { } path) return null;
            using IELF elf = ELFReader.Load(path);
            if (!elf.TryGetSection(".symtab", out ISection section) || section is not ISymbolTable table) return null;
            var wanted = new Dictionary<string, ulong>
            {
                ["InitWindow"] = 0, ["glfwGetCurrentContext"] = 0, ["glfwSetMouseButtonCallback"] = 0, ["glfwSetScrollCallback"] = 0,
            };
            foreach (var entry in table.Entries)
                if (entry is SymbolEntry<ulong> symbol && symbol.Type == SymbolType.Function && wanted.ContainsKey(symbol.Name))
                    wanted[symbol.Name] = symbol.Value;
            if (wanted.ContainsValue(0)) return null;
            // Where the library was loaded: the exported function's address less its offset in the file.
            long loadedAt = (long)initWindow - (long)wanted["InitWindow"];
            IntPtr At(string name) => (IntPtr)(loadedAt + (long)wanted[name]);
            return new Functions(At("glfwGetCurrentContext"), At("glfwSetMouseButtonCallback"), At("glfwSetScrollCallback"));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>The file the address was loaded from, through the dynamic linker.</summary>
    private static string? LibraryPath(IntPtr address)
    {
        foreach (string libc in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(libc, out IntPtr handle) || !NativeLibrary.TryGetExport(handle, "dladdr", out IntPtr dladdr)) continue;
            DlInfo info;
            if (((delegate* unmanaged<IntPtr, DlInfo*, int>)dladdr)(address, &info) == 0) return null;
            return Marshal.PtrToStringUTF8(info.FileName);
        }
        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }
}

using System.Globalization;
using System.Runtime.InteropServices;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Vm;

/// <summary>
/// Finds the innermost frame of a script on a Lua stack through the debug interface: C functions and the layer's own
/// wrappers (chunk "LuaBinding") are skipped. Reads only; nothing is allocated in Lua.
/// </summary>
internal static unsafe class ScriptFrame
{
    /// <summary>Bytes to reserve for a lua_Debug record of Lua 5.4 (136 bytes in all; room to spare).</summary>
    public const int DebugRecordSize = 256;

    // Fields of lua_Debug read here: currentline, and short_src (60 bytes).
    private const int CurrentLineOffset = 48;
    private const int ShortSourceOffset = 68;
    private const int MaxLevels = 200;

    /// <summary>
    /// [-0, +0] The level of the innermost script frame and its place ("chunk:line: "); -1 and the empty text when
    /// the stack holds none.
    /// </summary>
    public static int Find(IntPtr l, out string place)
    {
        byte* ar = stackalloc byte[DebugRecordSize];
        for (int level = 0; level < MaxLevels && lua_getstack(l, level, ar) != 0; level++)
        {
            if (lua_getinfo(l, "Sl"u8, ar) == 0) continue;
            int line = *(int*)(ar + CurrentLineOffset);
            string source = Marshal.PtrToStringUTF8((IntPtr)(ar + ShortSourceOffset)) ?? "";
            if (line <= 0 || source == "LuaBinding") continue;
            place = source + ":" + line.ToString(CultureInfo.InvariantCulture) + ": ";
            return level;
        }
        place = "";
        return -1;
    }
}

using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Vm;

/// <summary>Turns what the host's loader gives for a module into a compiled chunk: byte-order mark stripped, text only.</summary>
internal static class ModuleLoading
{
    /// <summary>Pushes the module's chunk. False with a null failure when the loader has no such module.</summary>
    public static bool TryLoad(IntPtr l, LuaModuleLoader? loader, string name, out string? failure)
    {
        failure = null;
        if (loader is null) return false;
        string chunkName = name;
        byte[]? bytes;
        try
        {
            bytes = loader(name, ref chunkName);
        }
        catch (Exception e)
        {
            failure = $"error loading module '{name}': {e.Message}";
            return false;
        }
        if (bytes is null) return false;
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        // Text only: compiled chunks are not checked by Lua and could crash the VM.
        if (LoadBuffer(l, text, "@" + chunkName, "t") != Ok)
        {
            failure = $"error loading module '{name}': {ToText(l, -1)}";
            Pop(l, 1);
            return false;
        }
        return true;
    }
}

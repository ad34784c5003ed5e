namespace LuaBinding.Exposure;

/// <summary>A plain error for the calling script, raised by a helper of the layer (not a host failure).</summary>
internal sealed class LuaScriptException(string message) : Exception(message);

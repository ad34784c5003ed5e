namespace LuaBinding.Exposure;

/// <summary>A call target written by hand (metamethods, module searcher, helpers).</summary>
internal sealed class BuiltinTarget(string name, Func<IntPtr, LuaServer, int> body, int argBase = 1) : CallTarget(name)
{
    public override int ArgBase => argBase;

    public override int Invoke(IntPtr l, LuaServer server) => body(l, server);
}

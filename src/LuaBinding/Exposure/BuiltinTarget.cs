namespace LuaBinding.Exposure;

/// <summary>A call target written by hand (metamethods, module searcher, helpers).</summary>
internal sealed class BuiltinTarget(string name, Func<IntPtr, LuaServer, int> body, int argBase = 1, int maxResults = int.MaxValue)
    : CallTarget(name)
{
    public override int ArgBase => argBase;

    public override int MaxResults => maxResults;

    public override int Invoke(IntPtr l, LuaServer server) => body(l, server);
}

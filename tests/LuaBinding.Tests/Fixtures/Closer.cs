using LuaBinding.Exposure;

namespace LuaBinding.Tests.Fixtures;

[LuaClass("Test.Closer")]
public static class Closer
{
    /// <summary>Closes the main VM from inside a call that VM is making.</summary>
    public static void CloseMain() => LuaServer.Main?.Dispose();
}

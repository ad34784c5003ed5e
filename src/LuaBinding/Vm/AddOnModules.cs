namespace LuaBinding.Vm;

/// <summary>The layer's add-on native modules, registered in package.preload when a binding start asks for them.</summary>
internal static class AddOnModules
{
    public static void Register(LuaServer server, IntPtr l) => Protobuf.ProtobufModule.AddToPreload(server, l);
}

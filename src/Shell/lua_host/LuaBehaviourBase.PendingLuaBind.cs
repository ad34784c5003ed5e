namespace Shell.LuaHost;

public abstract partial class LuaBehaviourBase
{
    /// <summary>A behaviour waiting for the VM, and the module path it binds when the VM is ready.</summary>
    internal readonly record struct PendingLuaBind(LuaBehaviourBase host, string fn);
}

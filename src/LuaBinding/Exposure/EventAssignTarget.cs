namespace LuaBinding.Exposure;

/// <summary>Accepts <c>o.Event = o.Event + f</c>: the proxy has already changed the handlers; anything else is refused.</summary>
internal sealed class EventAssignTarget(string name, bool instance) : CallTarget(name)
{
    public override int ArgBase => instance ? 2 : 1;

    public override int MaxResults => 0;

    public override int Invoke(IntPtr l, LuaServer server)
    {
        if (Conversion.StackReader.UserdataObject(l, ArgBase) is EventProxy) return 0;
        throw new LuaScriptException("an event is changed with + and - (o.Event = o.Event + f)");
    }
}

using System.Reflection;

namespace LuaBinding.Exposure;

/// <summary>
/// What a script reads for an event: <c>proxy + f</c> adds the delegate made from <c>f</c>, <c>proxy - f</c> removes
/// it (the same delegate, since delegates are cached per function and type).
/// </summary>
[LuaClass("LuaBinding.EventProxy")]
public sealed class EventProxy
{
    private readonly object? _target;
    private readonly EventInfo _event;

    internal EventProxy(object? target, EventInfo ev)
    {
        _target = target;
        _event = ev;
    }

    public static EventProxy operator +(EventProxy proxy, object handler)
    {
        proxy.Add(handler);
        return proxy;
    }

    public static EventProxy operator -(EventProxy proxy, object handler)
    {
        proxy.Remove(handler);
        return proxy;
    }

    /// <summary>Adds a Lua function (or a delegate) as a handler.</summary>
    public void Add(object handler) => _event.AddEventHandler(_target, Resolve(handler));

    public void Remove(object handler) => _event.RemoveEventHandler(_target, Resolve(handler));

    private Delegate Resolve(object handler)
    {
        Type type = _event.EventHandlerType!;
        switch (handler)
        {
            case Delegate d when type.IsInstanceOfType(d):
                return d;
            case LuaFunction f:
                using (f)
                    return f.Server.Delegates.For(f, type) ?? throw new LuaScriptException("the Lua VM of this function is gone");
            default:
                throw new LuaScriptException($"a function is needed for event {_event.Name}");
        }
    }

    [LuaHidden]
    public Type HandlerType => _event.EventHandlerType!;

    public override string ToString() => "event " + _event.Name;
}

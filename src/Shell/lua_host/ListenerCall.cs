using Engine.UI;
using LuaBinding;

namespace Shell.LuaHost;

/// <summary>The call form the drag and drop listeners share: (target, event) with a target, else (event).</summary>
internal static class ListenerCall
{
    public static void Invoke(LuaFunction? fn, LuaTable? target, BaseEventData eventData)
    {
        if (fn is null) return;
        if (target is not null) fn.Call(target, eventData);
        else fn.Call(eventData);
    }

    public static void Release(ref LuaFunction? fn)
    {
        fn?.Dispose();
        fn = null;
    }
}

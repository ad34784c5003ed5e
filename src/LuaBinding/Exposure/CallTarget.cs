using LuaBinding.Conversion;

namespace LuaBinding.Exposure;

/// <summary>
/// Something Lua can call through the layer's one C entry point: a method group, an accessor or a helper.
/// It may throw; the entry point turns any exception into an error marker that the Lua wrapper raises.
/// </summary>
internal abstract class CallTarget(string name)
{
    /// <summary>The member's Lua name ("Class.Member"), used in every error message.</summary>
    public string Name { get; } = name;

    public int Id { get; set; }

    /// <summary>Stack slot of the first argument (2 when slot 1 is the instance).</summary>
    public virtual int ArgBase => 1;

    /// <summary>The most results a call can give (picks the cheapest Lua wrapper).</summary>
    public virtual int MaxResults => int.MaxValue;

    /// <summary>The Lua argument count (self included) when every way to call takes the same; otherwise null.</summary>
    public virtual int? FixedArity => null;

    public abstract int Invoke(IntPtr l, LuaServer server);

    public string FormatError(Exception e) => e switch
    {
        LuaArgumentException a when a.StackIndex < ArgBase => $"{Name}: {a.Message}",
        LuaArgumentException a => $"{Name}: bad argument #{a.StackIndex - ArgBase + 1} ({a.Message})",
        LuaScriptException s => $"{Name}: {s.Message}",
        _ => $"{Name}: {e.GetType().Name}: {e.Message}",
    };
}

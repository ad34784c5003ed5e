/*
 * Lets Lua run a getter or setter through a thunk that is compiled on the first call and kept for
 * later ones.
 */
using System.Reflection;

namespace LuaBinding.Exposure;

/// <summary>Reads or writes one property, field or event of an exposed class.</summary>
internal sealed class AccessorTarget(string name, MemberInfo member, bool instance, bool setter) : CallTarget(name)
{
    private readonly int _argBase = instance ? 2 : 1;
    private Thunk? _thunk;

    public override int ArgBase => _argBase;

    public override int MaxResults => setter ? 0 : 1;

    /// <summary>
    /// Self counts too: an instance setter gives 2, a static getter 0.
    /// </summary>
    public override int? FixedArity => (instance ? 1 : 0) + (setter ? 1 : 0);

    public override int Invoke(IntPtr l, LuaServer server)
    {
        _thunk ??= setter ? ThunkCompiler.ForSetter(member, instance) : ThunkCompiler.ForGetter(member, instance);
        return _thunk(l, _argBase, server);
    }
}

using Engine.ChannelSdk;
using Engine.Java;

namespace JavaSide.Channels;

/// <summary>
/// One channel SDK's Java class, played from its row of <see cref="ChannelClasses"/>: it makes its one object
/// with the no-argument constructor or the static "instance", takes the methods its row declares (name and
/// value kinds), records every call and answers by the script on the host object. A method it does not declare
/// fails as Java would ("java.lang.NoSuchMethodError").
/// </summary>
public sealed class ChannelSdkStandIn : IJavaDynamicObject
{
    private readonly Dictionary<string, Type[][]> _methods;
    private readonly Dictionary<string, object?> _results = new(StringComparer.Ordinal);
    private readonly SdkObject _object;

    /// <param name="methods">Declarations such as "pay(SSI)", separated by spaces: S text, I 32-bit, J 64-bit, Z boolean.</param>
    public ChannelSdkStandIn(string javaClassName, string methods)
    {
        JavaClassName = javaClassName;
        _methods = Parse(methods);
        _object = new SdkObject(this);
        Sdk = new ScriptedSdk(JavaSideClasses.HostObjectName);
    }

    public string JavaClassName { get; }

    /// <summary>The record of the object's calls and its answer script.</summary>
    public ScriptedSdk Sdk { get; }

    /// <summary>What a call of <paramref name="method"/> gives back (its declared result kind).</summary>
    public void Returns(string method, object? result)
    {
        lock (_results) _results[method] = result;
    }

    bool IJavaDynamicObject.TryInvoke(string method, object?[] args, out object? result)
    {
        result = _object;
        return args.Length == 0 && method is IJavaDynamicObject.Constructor or "instance";
    }

    private bool Invoke(string method, object?[] args, out object? result)
    {
        result = null;
        if (!_methods.TryGetValue(method, out var overloads) || !overloads.Any(kinds => Fits(kinds, args))) return false;
        lock (_results) _results.TryGetValue(method, out result);
        Sdk.Receive(method, args);
        return true;
    }

    private static bool Fits(Type[] kinds, object?[] args) =>
        kinds.Length == args.Length && kinds.Zip(args).All(p => p.Second is null ? p.First == typeof(string) : p.First == p.Second.GetType());

    private static Dictionary<string, Type[][]> Parse(string methods)
    {
        var table = new Dictionary<string, List<Type[]>>(StringComparer.Ordinal);
        foreach (var declaration in methods.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int open = declaration.IndexOf('('), close = declaration.IndexOf(')');
            if (open <= 0 || close < open) throw new FormatException("Bad method declaration: " + declaration);
            var kinds = declaration[(open + 1)..close].Select(Kind).ToArray();
            string name = declaration[..open];
            if (!table.TryGetValue(name, out var list)) table[name] = list = [];
            list.Add(kinds);
        }
        return table.ToDictionary(p => p.Key, p => p.Value.ToArray(), StringComparer.Ordinal);
    }

    private static Type Kind(char c) => c switch
    {
        'S' => typeof(string),
        'I' => typeof(int),
        'J' => typeof(long),
        'Z' => typeof(bool),
        _ => throw new FormatException("Unknown value kind " + c),
    };

    /// <summary>The class's one SDK object.</summary>
    private sealed class SdkObject(ChannelSdkStandIn javaClass) : IJavaDynamicObject
    {
        public string JavaClassName => javaClass.JavaClassName;

        public bool TryInvoke(string method, object?[] args, out object? result) =>
            method == "instance" && args.Length == 0
                ? ((IJavaDynamicObject)javaClass).TryInvoke(method, args, out result)
                : javaClass.Invoke(method, args, out result);
    }
}

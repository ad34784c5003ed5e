namespace Engine.ChannelSdk;

/// <summary>One call that an SDK stand-in received: the method and its values as given.</summary>
public sealed record SdkCall(string Method, IReadOnlyList<object?> Args)
{
    /// <summary>"method(v1,v2,...)": texts as they are, numbers invariant, booleans "true"/"false", null "null".</summary>
    public override string ToString() => Method + "(" + string.Join(",", Args.Select(Text)) + ")";

    private static string Text(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

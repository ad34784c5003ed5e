using Shell.Platform;

namespace Shell.Channels;

/// <summary>One Java report call of a role report: the method and the values read from the role record, in order.</summary>
public sealed record RoleReport(string Method, params Func<RoleRecord, object?>[] Values)
{
    public object?[] Read(RoleRecord role) => Values.Select(v => v(role)).ToArray();

    /// <summary>A role field as a 32-bit whole number (invariant culture).</summary>
    public static int Int(string? text) => PayNumbers.Int(text, "role field");
}

using System.Globalization;

namespace DevHost.AssetHost;

/// <summary>
/// Every fault the asset host can play, by name. A request asks for faults with a leading path segment that the
/// host strips: "/_fault/stall-after=65536/android1006/data_3.zip", several joined by ',' ("delay=200,slow=4096").
/// </summary>
public static class HostFaults
{
    /// <summary>The path segment that introduces a request's faults.</summary>
    public const string Prefix = "_fault";

    /// <summary>The rules, one line each: name, what it does, and how its argument changes the plan.</summary>
    public static readonly IReadOnlyList<FaultRule> All =
    [
        new("stall-after", "after N body bytes no more data comes; the connection stays open", (p, a) => p.StallAfter = Bytes(a)),
        new("drop-after", "after N body bytes the connection is dropped", (p, a) => p.DropAfter = Bytes(a)),
        new("short-body", "the body ends N bytes before the announced Content-Length", (p, a) => p.ShortBy = Bytes(a)),
        new("slow", "the body goes out at N bytes a second", (p, a) => p.BytesPerSecond = Positive(a)),
        new("ignore-ranges", "a Range header is ignored: 200 with the whole file", (p, _) => p.IgnoreRanges = true),
        new("wrong-offset", "a 206 whose range starts N bytes (may be negative) away from the one asked for", (p, a) => p.RangeShift = Signed(a)),
        new("status", "the answer is this HTTP status with no file", (p, a) => p.Status = Status(a)),
        new("garbage", "200 with a body that is not JSON", (p, _) => p.Body = "\u0001\u00ff{ not json ]]"),
        new("empty", "200 with an empty body", (p, _) => p.Body = ""),
        new("not-object", "200 with JSON that is not an object", (p, _) => p.Body = "[\"not\", \"an\", \"object\"]"),
        new("delay", "N milliseconds pass before the headers", (p, a) => p.Delay = TimeSpan.FromMilliseconds(Bytes(a))),
    ];

    /// <summary>Reads one path segment ("stall-after=10,delay=5") into a plan; a bad segment throws <see cref="FormatException"/>.</summary>
    public static FaultPlan Parse(string segment)
    {
        var plan = new FaultPlan();
        foreach (var part in segment.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            string name = eq < 0 ? part : part[..eq];
            string argument = eq < 0 ? "" : part[(eq + 1)..];
            var rule = All.FirstOrDefault(r => r.Name == name)
                ?? throw new FormatException($"unknown fault '{name}'; known: {string.Join(", ", All.Select(r => r.Name))}");
            rule.Apply(plan, argument);
        }
        return plan;
    }

    private static long Bytes(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long value)
            ? value
            : throw new FormatException($"'{text}' is not a count of 0 or more");

    private static long Signed(string text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)
            ? value
            : throw new FormatException($"'{text}' is not a whole number");

    private static int Positive(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0
            ? value
            : throw new FormatException($"'{text}' is not a count above 0");

    private static int Status(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value is >= 200 and <= 599
            ? value
            : throw new FormatException($"'{text}' is not an HTTP status");
}

/// <summary>One named fault: its name in the path, a line on what it does, and how it sets the plan.</summary>
public sealed record FaultRule(string Name, string Description, Action<FaultPlan, string> Apply);

/// <summary>What the faults of one request ask of the host; unset members leave the answer as it would be.</summary>
public sealed class FaultPlan
{
    public long? StallAfter { get; set; }
    public long? DropAfter { get; set; }
    public long? ShortBy { get; set; }
    public int? BytesPerSecond { get; set; }
    public bool IgnoreRanges { get; set; }
    public long? RangeShift { get; set; }
    public int? Status { get; set; }
    public string? Body { get; set; }
    public TimeSpan Delay { get; set; }

    /// <summary>True when the body stream must be watched (byte counts or rate).</summary>
    internal bool ShapesBody => StallAfter is not null || DropAfter is not null || ShortBy is not null || BytesPerSecond is not null;
}

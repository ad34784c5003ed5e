namespace DevHost.AssetHost;

/// <summary>One info-collect report as it arrived: the raw query (escapes as sent) and its decoded values.</summary>
public sealed record ReportRequest(string Path, string RawQuery, IReadOnlyDictionary<string, string> Values);

namespace Engine.Device;

/// <summary>One report given to the install-attribution service: its kind ("register", "login", "paymentStart",
/// "payment", "event", "profile"), its subject (account, transaction or event name) and any values.</summary>
public sealed record AttributionReport(string Kind, string Subject, IReadOnlyDictionary<string, string> Values);

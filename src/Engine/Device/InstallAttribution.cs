using System.Globalization;

namespace Engine.Device;

/// <summary>
/// The install-attribution service stand-in: started with an app key and a channel id, it takes registrations,
/// logins, payments, events and profile values. The desktop has no attribution network, so the reports are kept
/// in memory (the last <see cref="KeptReports"/>) and, with the print log on, written to the engine's log.
/// Reports made before <see cref="Init"/> are dropped with a warning, as a service that has not started drops
/// them. Safe from any thread.
/// </summary>
public static class InstallAttribution
{
    public const int KeptReports = 1000;

    private static readonly object Gate = new();
    private static readonly Queue<AttributionReport> Kept = new();
    private static readonly IReadOnlyDictionary<string, string> NoValues = new Dictionary<string, string>();
    private static string _channelId = "";
    private static bool _started;
    private static bool _printLog;

    // ---- starting

    /// <summary>Starts the service; starting again takes the new channel id.</summary>
    public static void Init(string appKey, string channelId)
    {
        ArgumentException.ThrowIfNullOrEmpty(appKey);
        ArgumentNullException.ThrowIfNull(channelId);
        lock (Gate)
        {
            _started = true;
            _channelId = channelId;
        }
        Print($"started for channel \"{channelId}\"");
    }

    /// <summary>Turns the service's own log lines on or off.</summary>
    public static void SetPrintLog(bool print)
    {
        lock (Gate)
            _printLog = print;
    }

    // ---- reporting

    public static void Register(string account) => Report("register", account, NoValues);

    public static void Login(string account) => Report("login", account, NoValues);

    public static void ReportPaymentStart(string transactionId, string paymentType, string currencyType, float currencyAmount) =>
        Report("paymentStart", transactionId, Payment(paymentType, currencyType, currencyAmount));

    public static void ReportPayment(string transactionId, string paymentType, string currencyType, float currencyAmount) =>
        Report("payment", transactionId, Payment(paymentType, currencyType, currencyAmount));

    /// <summary>Reports a named event; only the name is reported.</summary>
    public static void SetEvent(string eventName) => Report("event", eventName, NoValues);

    public static void SetProfile(IReadOnlyDictionary<string, string> profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        Report("profile", "", new Dictionary<string, string>(profile));
    }

    // ---- querying

    /// <summary>The service's device id: the device's own identifier.</summary>
    public static string GetDeviceId() => DeviceInfo.UniqueIdentifier;

    public static bool IsStarted
    {
        get
        {
            lock (Gate)
                return _started;
        }
    }

    public static string ChannelId
    {
        get
        {
            lock (Gate)
                return _channelId;
        }
    }

    /// <summary>The reports taken since start-up, oldest first.</summary>
    public static IReadOnlyList<AttributionReport> Reports
    {
        get
        {
            lock (Gate)
                return Kept.ToArray();
        }
    }

    /// <summary>Back to the state before the first start (tests).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            Kept.Clear();
            _started = false;
            _printLog = false;
            _channelId = "";
        }
    }

    private static void Report(string kind, string subject, IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(subject);
        bool started;
        lock (Gate)
        {
            started = _started;
            if (started)
            {
                Kept.Enqueue(new AttributionReport(kind, subject, values));
                while (Kept.Count > KeptReports)
                    Kept.Dequeue();
            }
        }
        if (!started)
        {
            Log.Warning($"Install attribution: \"{kind}\" reported before Init; dropped.");
            return;
        }
        Print(values.Count == 0 ? $"{kind} {subject}" : $"{kind} {subject} {string.Join(", ", values.Select(v => v.Key + "=" + v.Value))}");
    }

    private static Dictionary<string, string> Payment(string paymentType, string currencyType, float amount) => new()
    {
        ["paymentType"] = paymentType ?? "",
        ["currencyType"] = currencyType ?? "",
        ["currencyAmount"] = amount.ToString("R", CultureInfo.InvariantCulture),
    };

    private static void Print(string line)
    {
        bool print;
        lock (Gate)
            print = _printLog;
        if (print)
            Log.Info("Install attribution: " + line);
    }
}

/*
 * Checks that install attribution records reports in order once Init has run, drops earlier ones
 * with a warning, and keeps the app key out of the log. InstallAttribution holds static state, so
 * Reset runs both before and after each test; without it an Init from one test would reach the
 * next. Tests read results from the Reports list or from the log entries gathered here.
 */
using System.Globalization;
using Engine.Device;

namespace Engine.Tests.Device;

public sealed class InstallAttributionTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly List<LogEntry> _log = new();

    public InstallAttributionTests()
    {
        Log.EchoToConsole = false;
        Log.MessageLogged += _log.Add;
        InstallAttribution.Reset();
    }

    public void Dispose()
    {
        Log.MessageLogged -= _log.Add;
        InstallAttribution.Reset();
        _rt.Dispose();
        Log.EchoToConsole = true;
    }

    [Fact]
    public void ReportsBeforeInitAreDropped()
    {
        InstallAttribution.Login("a1");

        Assert.Empty(InstallAttribution.Reports);
        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message.Contains("before Init"));
    }

    [Fact]
    public void ReportsAreKeptInOrderWithInvariantAmountsAndEventNamesOnly()
    {
        var culture = CultureInfo.CurrentCulture;
        // German number format writes 6.5 as "6,5", so the amount comes out as "6.5" only if it is
        // formatted without regard to the current culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            InstallAttribution.Init("appkey01", "official");
            InstallAttribution.Register("a1");
            InstallAttribution.ReportPaymentStart("t9", "alipay", "CNY", 6.5f);
            InstallAttribution.SetEvent("level_up");
            InstallAttribution.SetProfile(new Dictionary<string, string> { ["vip"] = "2" });
        }
        finally
        {
            // Put back even on failure, so that later code on this thread does not format numbers
            // the German way.
            CultureInfo.CurrentCulture = culture;
        }

        var reports = InstallAttribution.Reports;
        // Init adds no report of its own, so the four calls after it take indexes 0 to 3, which
        // the checks below rely on.
        Assert.Equal(new[] { "register", "paymentStart", "event", "profile" }, reports.Select(r => r.Kind));
        Assert.Equal("6.5", reports[1].Values["currencyAmount"]);
        // An event carries its name as the subject and no values, while a profile carries its
        // dictionary entries as values.
        Assert.Equal("level_up", reports[2].Subject);
        Assert.Empty(reports[2].Values);
        Assert.Equal("2", reports[3].Values["vip"]);
        Assert.Equal("official", InstallAttribution.ChannelId);
    }

    [Fact]
    public void PrintLogWritesReportsToTheLogWithoutTheAppKey()
    {
        // Printing is switched on before Init, so anything Init logs also falls under the app key
        // check below.
        InstallAttribution.SetPrintLog(true);
        InstallAttribution.Init("appkey01", "official");
        InstallAttribution.Login("a1");

        Assert.Contains(_log, e => e.Message == "Install attribution: login a1");
        Assert.DoesNotContain(_log, e => e.Message.Contains("appkey01"));
    }

    [Fact]
    public void DeviceIdIsTheDeviceIdentifier()
    {
        Assert.Equal(DeviceInfo.UniqueIdentifier, InstallAttribution.GetDeviceId());
    }
}

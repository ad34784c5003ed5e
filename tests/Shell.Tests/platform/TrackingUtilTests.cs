/*
 * Runs the TrackingUtil calls that scripts make and checks what InstallAttribution recorded for
 * them. The constructor starts the host and then tracking, so each case begins with the channel
 * "official" set. The reports and the print switch are static, so cases read the newest report and
 * Dispose turns printing off.
 */
using Engine.Device;
using Shell.LuaHost;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Platform;

/// <summary>The install-attribution facade, called from Lua as the scripts call it.</summary>
public sealed class TrackingUtilTests : IDisposable
{
    private readonly ScriptArchiveFixture _f = new(BridgeLua.Modules());
    private readonly PyxLuaManager _host;

    public TrackingUtilTests()
    {
        _host = _f.Start();
        _host.DoString("TrackingUtil.initTracking('appkey01', 'official') return 0");
    }

    public void Dispose()
    {
        InstallAttribution.SetPrintLog(false);
        _f.Dispose();
    }

    /// <summary>
    /// An event sends its name alone: level and map from the script's table are absent from the
    /// report. A profile is the reverse, with an empty subject and its table as the values.
    /// </summary>
    [Theory]
    [InlineData("TrackingUtil.register('acc1')", "register", "acc1", "")]
    [InlineData("TrackingUtil.login('acc1')", "login", "acc1", "")]
    [InlineData("TrackingUtil.reportPaymentStart('t1', 'alipay', 'CNY', 6.5)", "paymentStart", "t1", "currencyAmount=6.5,currencyType=CNY,paymentType=alipay")]
    [InlineData("TrackingUtil.reportPayment('t1', 'wechat', 'CNY', 30)", "payment", "t1", "currencyAmount=30,currencyType=CNY,paymentType=wechat")]
    [InlineData("TrackingUtil.setEvent('level_up', { level = '12', map = 'cave' })", "event", "level_up", "")]
    [InlineData("TrackingUtil.setProfile({ vip = '2', name = '勇者' })", "profile", "", "name=勇者,vip=2")]
    public void Each_report_reaches_the_install_attribution_and_an_events_values_stay_behind(string chunk, string kind, string subject, string values)
    {
        Assert.Equal("ok", BridgeLua.Run(_host, chunk));

        // The list may hold reports from earlier cases, so the last entry is the one this chunk
        // made.
        var report = InstallAttribution.Reports[^1];
        Assert.Equal(kind, report.Kind);
        Assert.Equal(subject, report.Subject);
        // Sorted by key, because a Lua table has no fixed order and the joined text would
        // otherwise vary.
        Assert.Equal(values, string.Join(",", report.Values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => v.Key + "=" + v.Value)));
        Assert.Equal("official", InstallAttribution.ChannelId);
    }

    [Fact]
    public void The_device_id_print_switch_and_an_instance_are_there_for_the_scripts()
    {
        Assert.Equal(Engine.Device.DeviceInfo.UniqueIdentifier, _host.DoString("return TrackingUtil.getDeviceId()"));
        // Printing must be on before login, since the next check looks for the log line of that
        // login.
        Assert.Equal("ok", BridgeLua.Run(_host, "TrackingUtil.setPrintLog(true) TrackingUtil.login('acc2') assert(TrackingUtil() ~= nil)"));
        Assert.Contains(_f.Logged, e => e.Message == "Install attribution: login acc2");
    }

    [Fact]
    public void A_bad_start_is_the_scripts_error()
    {
        // Tracking has already started in the constructor, yet a second start with an empty key is
        // still refused, and the error the script gets names the parameter.
        Assert.Contains("appKey", BridgeLua.Run(_host, "TrackingUtil.initTracking('', 'official')"), StringComparison.Ordinal);
    }
}

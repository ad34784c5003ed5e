/*
 * Checks the reports GameUtil builds and PyxLuaManager sends: the order of the query keys, the
 * escaping, the signature, and the stored record of points already reported. The URL tests take a
 * report apart with Split and compute its signature again with Signature. The sending tests point
 * ReportSettings.Host at the shared asset host, drive the task with Run, then compare what the
 * host received with what Preferences holds. Host and the device model source are static, so
 * Dispose restores both.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Device;
using JavaSide;
using Shell.Core;
using Shell.LuaHost;
using Shell.Platform;

namespace Shell.Tests.Core;

public sealed class GameUtilReportTests : IClassFixture<AssetHostFixture>, IDisposable
{
    /// <summary>
    /// One host serves all tests of the class, so its report list may already hold entries. Tests
    /// compare against an earlier count or take the last entry.
    /// </summary>
    private readonly AssetHostFixture _host;
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly LogCapture _log = new();
    /// <summary>
    /// Taken before a test can change it, so that Dispose can put it back.
    /// </summary>
    private readonly string _host0 = ReportSettings.Host;

    public GameUtilReportTests(AssetHostFixture host) => _host = host;

    public void Dispose()
    {
        ReportSettings.Host = _host0;
        GameUtil.ReportDeviceModel = static () => DeviceInfo.Model;
        _log.Dispose();
        _rt.Dispose();
    }

    /// <summary>
    /// Cuts at the first question mark, which stays with the address, and keeps the pairs in URL
    /// order. Each value is unescaped exactly once, so one that was escaped twice is still escaped
    /// once in the result. A pair without an equals sign throws.
    /// </summary>
    private static (string Address, List<(string Key, string Value)> Query) Split(string url)
    {
        int q = url.IndexOf('?');
        var pairs = url[(q + 1)..].Split('&').Select(p =>
        {
            int eq = p.IndexOf('=');
            return (p[..eq], Uri.UnescapeDataString(p[(eq + 1)..]));
        }).ToList();
        return (url[..(q + 1)], pairs);
    }

    /// <summary>
    /// Joins the values in the order of the signed list, with no separators, appends the signing
    /// key and takes the MD5 of the whole. A name may occur twice in the list, but a key repeated
    /// in the query makes ToDictionary throw.
    /// </summary>
    private static string Signature(List<(string Key, string Value)> query, string[] signed)
    {
        var values = query.ToDictionary(p => p.Key, p => p.Value);
        return GameUtil.md5(string.Concat(signed.Select(k => values[k])) + ReportSettings.SigningKey);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Md5_is_the_lower_case_digest_of_the_utf8_bytes(string source, string digest) =>
        Assert.Equal(digest, GameUtil.md5(source));

    /// <summary>
    /// Each row holds a point, its keys in URL order and the keys in signing order, which is
    /// alphabetical. Point 100 adds device data and point 130 adds update_ver. For 130 the second
    /// cur_ver stands in the place where update_ver would sort, which works because both carry the
    /// same value.
    /// </summary>
    public static TheoryData<int, string[], string[]> PointReports() => new()
    {
        { 100, ["uuid", "flag", "point", "network", "cur_ver", "v", "t", "device", "os", "os_ver", "s"],
            ["cur_ver", "device", "flag", "network", "os", "os_ver", "point", "t", "uuid", "v"] },
        { 130, ["uuid", "flag", "point", "network", "cur_ver", "v", "t", "update_ver", "s"],
            ["cur_ver", "flag", "network", "point", "t", "cur_ver", "uuid", "v"] },
        { 7, ["uuid", "flag", "point", "network", "cur_ver", "v", "t", "s"],
            ["cur_ver", "flag", "network", "point", "t", "uuid", "v"] },
    };

    [Theory]
    [MemberData(nameof(PointReports))]
    public void Point_reports_carry_their_keys_in_order_and_sign_them(int point, string[] keys, string[] signed)
    {
        // The signature covers the second of the report: take the three reads again if they straddled seconds.
        string before, url, after;
        int tries = 0;
        do
        {
            // With false the method returns only the signature, with true the whole URL. Equal
            // signatures on both sides mean that the URL between them was built from the same
            // time. After five rounds the test goes on with what it has.
            before = GameUtil.getSavePointKey(point, false);
            url = GameUtil.getSavePointKey(point, true);
            after = GameUtil.getSavePointKey(point, false);
        }
        while (before != after && ++tries < 5);

        var (address, query) = Split(url);
        Assert.Equal(ReportSettings.Host + "/info_collect/tp?", address);
        Assert.Equal(keys, query.Select(p => p.Key));
        var values = query.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(NativeManager.sGetUniqueIdentifier(), values["uuid"]);
        Assert.Equal(GameUtil.gamePlatform, values["flag"]);
        Assert.Equal(GameUtil.getGameVersion(), values["cur_ver"]);
        Assert.Equal(NativeManager.sIsWifi() ? "mobile_data" : "wifi", values["network"]);
        Assert.Equal("2", values["v"]);
        // Counts seconds from 08:00 on the first day of 1970 by the local clock, which matches
        // Unix time on a machine set to UTC+8. The range allows for a slow test and for rounding.
        long expected = (long)Math.Round((DateTime.Now - new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Local)).TotalSeconds);
        Assert.InRange(long.Parse(values["t"], System.Globalization.CultureInfo.InvariantCulture), expected - 5, expected + 1);
        Assert.Equal(Signature(query, signed), values["s"]);
        // The signature alone is the same report's (a second may pass between the calls).
        Assert.Contains(values["s"], new[] { before, after });
        // Signing cur_ver twice is correct only while these two values agree.
        if (point == 130)
            Assert.Equal(values["cur_ver"], values["update_ver"]);
    }

    [Theory]
    [InlineData(true, "mobile_data")]
    [InlineData(false, "wifi")]
    public void The_network_value_comes_from_the_native_wifi_test(bool wifi, string network)
    {
        // The installed settings are static, so the finally block removes them even when an
        // assertion fails. Otherwise later tests would run against this fake.
        JavaSideClasses.Install(new JavaSideSettings { WifiConnected = wifi });
        try
        {
            var (_, query) = Split(GameUtil.getSavePointKey(7, true));
            Assert.Equal(network, query.Single(p => p.Key == "network").Value);
        }
        finally
        {
            JavaSideClasses.Uninstall();
        }
    }

    [Fact]
    public void A_device_model_is_escaped_once_in_the_signature_and_twice_in_the_url()
    {
        GameUtil.ReportDeviceModel = static () => "Pixel 7/Pro";
        string url = GameUtil.getSavePointKey(100, true);
        // The space becomes %20 in the first pass and %2520 in the second, and the slash becomes
        // %2F and then %252F.
        Assert.Contains("&device=Pixel%25207%252FPro&", url);
        var (_, query) = Split(url);
        // Split removed one layer, leaving the once-escaped text. That is the form the signature
        // is computed over.
        Assert.Equal("Pixel%207%2FPro", query.Single(p => p.Key == "device").Value);
        Assert.Equal(Signature(query, ["cur_ver", "device", "flag", "network", "os", "os_ver", "point", "t", "uuid", "v"]),
            query.Single(p => p.Key == "s").Value);
        // The system version is escaped only once, so a single unescape already gives the plain
        // value.
        Assert.Equal(DeviceInfo.OperatingSystem, query.Single(p => p.Key == "os_ver").Value);
    }

    [Fact]
    public void The_download_report_names_the_file_and_both_sizes_and_signs_them()
    {
        // The file address has its own question mark and ampersand. They must be escaped in the
        // report, or Split would find extra pairs and the key list would not match.
        string url = GameUtil.getUpadatePointUrl("http://cdn.example/android1006/res_3_20480.zip?x=1&y=2", 20480, 10240);
        var (_, query) = Split(url);
        Assert.Equal(["uuid", "flag", "file", "network", "cur_ver", "update_ver", "file_size", "download_size", "t", "v", "s"], query.Select(p => p.Key));
        var values = query.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal("http://cdn.example/android1006/res_3_20480.zip?x=1&y=2", values["file"]);
        Assert.Equal("20480", values["file_size"]);
        Assert.Equal("10240", values["download_size"]);
        Assert.Equal("3", values["v"]);
        // The second cur_ver again takes the place of update_ver in the alphabetical order.
        Assert.Equal(Signature(query, ["cur_ver", "download_size", "file", "file_size", "flag", "network", "t", "cur_ver", "uuid", "v"]), values["s"]);
    }

    [Fact]
    public void The_signing_key_and_host_are_settings_with_checked_values()
    {
        string key = ReportSettings.SigningKey;
        Assert.Matches("^[0-9a-f]{32}$", key);
        // Has the right length and only hex digits, so it is the capital letters that are refused.
        Assert.Throws<ArgumentException>(() => ReportSettings.SigningKey = "ABCDEF0123456789abcdef0123456789");
        Assert.Throws<ArgumentException>(() => ReportSettings.SigningKey = "short");
        Assert.Throws<ArgumentException>(() => ReportSettings.Host = "ftp://reports.example");
        Assert.Throws<ArgumentException>(() => ReportSettings.Host = "http://reports.example/path");
        // A port is accepted and the final slash is dropped, so the path that follows does not
        // begin with two slashes.
        ReportSettings.Host = "https://reports.example:8443/";
        Assert.StartsWith("https://reports.example:8443/info_collect/tp?uuid=", GameUtil.getSavePointKey(1, true));
        // The refused assignments must leave the old key in place. Dispose does not restore it.
        Assert.Equal(key, ReportSettings.SigningKey);
    }

    // ---- the record of reported points

    public static TheoryData<string, string> StoredRecords() => new()
    {
        // stored record -> the record with point 120 added ({id} is this device's identifier)
        { "", "{\"uuid\":\"{id}\",\"120\":1}" },
        { "{\"uuid\":\"old-device\",\"100\":1}", "{\"uuid\":\"old-device\",\"100\":1,\"120\":1}" },
        { "{\"uuid\":\"old-device\",\"120\":1}", "" },
        { "not json {", "{\"uuid\":\"{id}\",\"120\":1}" },
        { "[1, 2]", "{\"uuid\":\"{id}\",\"120\":1}" },
        { "\"text\"", "{\"uuid\":\"{id}\",\"120\":1}" },
    };

    /// <summary>
    /// An object that can be read keeps its uuid and gains the point, even if the uuid is another
    /// device's. A point already present gives an empty string. Text that is not JSON, or not an
    /// object, is replaced by a new record.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredRecords))]
    public void SetSavePointData_adds_a_new_point_and_stores_nothing(string stored, string expected)
    {
        Preferences.SetString(GameUtil.SavePointDataKey, stored);
        Assert.Equal(expected.Replace("{id}", NativeManager.sGetUniqueIdentifier()), GameUtil.setSavePointData(120));
        // The method only returns the new text. Storing it is left to the caller, which the task
        // tests below show happening after the server's answer.
        Assert.Equal(stored, Preferences.GetString(GameUtil.SavePointDataKey, ""));
    }

    // ---- the report task against the asset host

    private void Run(System.Collections.IEnumerator task)
    {
        // Runs a task to its end by stepping the runtime by hand, since nothing else advances it
        // here.
        var manager = PyxLuaManager.Instance!;
        var running = manager.StartTask(task);
        var real = Stopwatch.StartNew();
        while (!running.IsFinished)
        {
            // Measured in real time, because the request travels over a real socket. A task that
            // hangs fails the test instead of blocking the run.
            Assert.True(real.Elapsed < TimeSpan.FromSeconds(30), "the report task did not end");
            _rt.Step();
            // Gives the network threads time to work between steps.
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_point_is_reported_once_and_recorded_when_the_server_answers_zero()
    {
        ReportSettings.Host = _host.Host.BaseUrl;
        int before = _host.Host.Reports.Count;
        Run(PyxLuaManager.Instance!.pointSendWebRequest(130, "", 0, 0));
        var report = _host.Host.Reports[^1];
        Assert.Equal(before + 1, _host.Host.Reports.Count);
        Assert.Equal("130", report.Values["point"]);
        Assert.Equal(NativeManager.sGetUniqueIdentifier(), report.Values["uuid"]);
        Assert.Equal("{\"uuid\":\"" + NativeManager.sGetUniqueIdentifier() + "\",\"130\":1}", Preferences.GetString(GameUtil.SavePointDataKey, ""));

        // The point is now in the stored record, so the second run must end without a request and
        // the count stays the same.
        Run(PyxLuaManager.Instance!.pointSendWebRequest(130, "", 0, 0));
        Assert.Equal(before + 1, _host.Host.Reports.Count);
    }

    [Fact]
    public void A_download_report_is_sent_and_nothing_recorded()
    {
        ReportSettings.Host = _host.Host.BaseUrl;
        // A file address selects the download report. The sizes are passed as full size first,
        // then the amount downloaded.
        Run(PyxLuaManager.Instance!.pointSendWebRequest(0, "http://cdn.example/data_3.zip", 300, 120));
        var report = _host.Host.Reports[^1];
        Assert.Equal("http://cdn.example/data_3.zip", report.Values["file"]);
        Assert.Equal("120", report.Values["download_size"]);
        Assert.Equal("", Preferences.GetString(GameUtil.SavePointDataKey, ""));
    }

    [Fact]
    public void A_failed_report_is_logged_and_the_point_stays_unrecorded()
    {
        // Port 0 lets the system choose a free port. Once the listener stops, nothing answers
        // there and the connection fails quickly.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        ReportSettings.Host = $"http://127.0.0.1:{port}";

        Run(PyxLuaManager.Instance!.pointSendWebRequest(100, "", 0, 0));
        Assert.Contains(_log.Errors, e => e.StartsWith("http请求错误: ", StringComparison.Ordinal));
        Assert.Equal("", Preferences.GetString(GameUtil.SavePointDataKey, ""));
        // Searches all entries, not only errors, so the key may not appear at any log level.
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains(ReportSettings.SigningKey, StringComparison.Ordinal));
    }
}

/*
 * Runs the C# wrappers around Android classes against a simulated Java side. Install puts the Java
 * classes in place with a described device, and a test then calls a wrapper and compares its
 * answer with that description or with what the Java objects recorded. Several tests leave the
 * classes out or switch a service off, to separate wrappers that log a caught exception and return
 * an empty value from those that let it reach the caller. Log lines ending in " Exception caught."
 * serve as the count of swallowed failures.
 */
using Engine;
using Engine.Java;
using JavaSide;
using JavaSide.Android;
using JavaSide.Framework;
using Shell.Core;
using Shell.Platform.Android;
using Shell.Tests.Core;

namespace Shell.Tests.Platform.Android;

public sealed class AndroidWrapperTests : IDisposable
{
    /// <summary>
    /// Fields are initialised in the order written, so the runtime is running before the log
    /// capture begins; Dispose takes them down in reverse.
    /// </summary>
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        JavaSideClasses.Uninstall();
        _log.Dispose();
        _rt.Dispose();
    }

    /// <summary>
    /// Counts the failures a guarded wrapper swallowed, recognised by the ending of the log line.
    /// </summary>
    private int CaughtLines => _log.Entries.Count(e => e.Message.EndsWith(" Exception caught.", StringComparison.Ordinal));

    /// <summary>
    /// The drawable's id is the same one Install gives to ("drawable", "icon"), so looking up the
    /// name and decoding the id lead to the same 64x32 picture.
    /// </summary>
    private static readonly AndroidDeviceSettings Device = new()
    {
        SdkInt = 28,
        WifiMacAddress = "10:20:30:40:50:60",
        TelephonyPermitted = true,
        DeviceId = "490154203237518",
        AndroidId = "9774d56d682e549c",
        Drawables = new Dictionary<int, (int, int)> { [0x7f020001] = (64, 32) },
    };

    /// <summary>Every wrapper operation with the answer the simulated Java side gives.</summary>
    public static TheoryData<string, Func<object?>, object?> Calls => new()
    {
        { "Context service names", () => $"{AndroidContentContext.TELEPHONY_SERVICE},{AndroidContentContext.CONNECTIVITY_SERVICE},{AndroidContentContext.WIFI_SERVICE}", "phone,connectivity,wifi" },
        { "activity", () => AndroidActivity.Instance.Activity?.ClassName, MainActivity.JavaName },
        { "application context", () => AndroidActivity.Instance.getApplicationContext().Jobject is not null, true },
        { "connectivity TYPE_WIFI", () => AndroidConnectivityManager.TYPE_WIFI, 1 },
        { "active network type", () => AndroidActivity.Instance.getConnectivityManager()!.getActiveNetworkInfo()!.getType(), 0 },
        { "services kept", () => ReferenceEquals(AndroidActivity.Instance.getWifiManager(), AndroidActivity.Instance.getWifiManager()), true },
        { "telephony device id", () => AndroidActivity.Instance.getAndroidTelephonyManager()!.getDeviceId(), "490154203237518" },
        { "telephony slot forms", () => AndroidActivity.Instance.getAndroidTelephonyManager()!.getImei(0) + "/" + AndroidActivity.Instance.getAndroidTelephonyManager()!.getMeid(1), "000000000000000/00000000000000" },
        { "Wi-Fi address", () => AndroidActivity.Instance.getWifiManager()!.getConnectionInfo().getMacAddress(), "10:20:30:40:50:60" },
        { "content resolver kept", () => ReferenceEquals(AndroidActivity.Instance.getContentResolver(), AndroidActivity.Instance.getContentResolver()), true },
        { "android id", () => AndroidProviderSettingSecure.getString(AndroidActivity.Instance.getContentResolver()!, AndroidProviderSettingSecure.ANDROID_ID), "9774d56d682e549c" },
        { "SDK level", () => AndroidOsBuildVersion.SDK_INT, 28 },
        { "version codes on level 28", () => $"{AndroidOsBuildVersionCodes.M},{AndroidOsBuildVersionCodes.N},{AndroidOsBuildVersionCodes.R}", "23,24,30" },
        { "storage state", () => AndroidOsEnvironment.getExternalStorageState() == AndroidOsEnvironment.MEDIA_MOUNTED, true },
        { "storage folder under the data path", () => AndroidOsEnvironment.getExternalStorageDirectory().StartsWith(Application.PersistentDataPath, StringComparison.Ordinal), true },
        { "bundle", () => { var b = new AndroidBundle(); b.putInt("n", 3); b.putString("s", "x"); return b.Jobject.Call<int>("getInt", "n") + b.Jobject.Call<string>("getString", "s"); }, "3x" },
        { "bitmap from resource", () => AndroidBitmapfactory.decodeResource(0x7f020001) is { } b ? $"{b.Width}x{b.Height}:{b.ByteCount}" : null, "64x32:8192" },
        { "unknown resource", () => AndroidBitmapfactory.decodeResource(5), null },
        { "scale, compress and decode", () => RoundTrip(), "16x8" },
        { "bytes that are no bitmap", () => AndroidBitmapfactory.decodeByteArray([1, 2, 3], 0, 3), null },
        { "file stream", () => WriteFile(), "written" },
        { "network interfaces", () => Interfaces(), "lo=,wlan0=02:00:00:00:00:00" },
        { "JSON object", () => new OrgJSONObject("""{"a": 1}""").toString(), """{"a":1}""" },
        { "resource id", () => AndroidUtils.GetIdFromR("drawable", "icon"), 0x7f020001 },
        { "call on the activity", () => AndroidJavaUtility.CallOnMainActivity<bool>("isWifi"), false },
        { "call a static", () => AndroidJavaUtility.CallStatic<int>(Utils.JavaName, "GetIdFromR", "drawable", "icon"), 0x7f020001 },
    };

    /// <summary>
    /// The rows hold delegates because the table is built without any Java classes; each call runs
    /// only after Install. Some expected values follow from the settings: the bitmap has 64 × 32 ×
    /// 4 = 8192 bytes, the network type is 0 and isWifi is false because Wi-Fi is not connected,
    /// and code 30 is expected although the device is at level 28.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void Wrappers_reach_the_Java_side(string what, Func<object?> call, object? expected)
    {
        Install();
        // Equals compares boxed values including their type, so an int answer does not match a
        // long. The row's name is the failure message.
        Assert.True(Equals(expected, call()), what);
        // Several rows expect null, 0 or false, which a guarded wrapper also returns after
        // swallowing an exception. This check tells a real answer from a hidden failure.
        Assert.Equal(0, CaughtLines);
    }

    /// <summary>
    /// Wi-Fi is off for every caller; only the device description varies.
    /// </summary>
    private static void Install(AndroidDeviceSettings? device = null) => JavaSideClasses.Install(new JavaSideSettings
    {
        WifiConnected = false,
        Device = device ?? Device,
        ResourceIds = new Dictionary<(string, string), int> { [("drawable", "icon")] = 0x7f020001 },
    });

    /// <summary>
    /// Takes the picture from 64x32 to 16x8, compresses it and decodes the bytes again. The bytes
    /// are copied out before the stream is closed, and the bitmap is recycled only after it has
    /// been compressed.
    /// </summary>
    private static string RoundTrip()
    {
        var source = AndroidBitmapfactory.decodeResource(0x7f020001)!;
        var scaled = AndroidBitmap.createScaledBitmap(source, 16, 8, true)!;
        var stream = new AndroidByteArrayOutputStream();
        Assert.True(scaled.compress(AndroidBitmap.CompressFormat.PNG!, 90, stream));
        byte[] bytes = stream.toByteArray();
        stream.close();
        scaled.recycle();
        var back = AndroidBitmapfactory.decodeByteArray(bytes, 0, bytes.Length)!;
        return $"{back.Width}x{back.Height}";
    }

    /// <summary>
    /// The simulated compressor writes a line of text naming format, size and quality, so the file
    /// shows that all three arrived. The stream is closed before the file is read back. Any other
    /// content is returned as found and fails the row's comparison.
    /// </summary>
    private static string WriteFile()
    {
        string path = Path.Combine(Application.PersistentDataPath, "out.bin");
        var stream = new AndroidFileOutputStream(new AndroidIoFile(path));
        AndroidBitmapfactory.decodeResource(0x7f020001)!.compress(AndroidBitmap.CompressFormat.JPEG!, 50, stream);
        stream.flush();
        stream.close();
        return File.ReadAllText(path) == "FAKEBMP JPEG 64x32 q50" ? "written" : File.ReadAllText(path);
    }

    /// <summary>
    /// Walks a Java enumeration, where hasMoreElements must be asked before each nextElement. An
    /// interface without a hardware address appears with nothing after the equals sign, as lo does.
    /// </summary>
    private static string Interfaces()
    {
        var all = JavaNetworkInterface.getNetworkInterfaces();
        var parts = new List<string>();
        while (all.hasMoreElements())
        {
            var item = all.nextElement();
            parts.Add(item.getName() + "=" + item.getHardwareAddressString());
        }
        return string.Join(",", parts);
    }

    // ---- caches and failures

    [Fact]
    public void Resource_id_is_asked_once_and_a_failed_lookup_is_asked_again()
    {
        // With no Java classes the lookup gives 0 and logs one line. That 0 must not be
        // remembered, because the same question after Install has to give the real id.
        JavaSideClasses.Uninstall();
        Assert.Equal(0, AndroidUtils.GetIdFromR("drawable", "icon"));
        Assert.Equal(1, CaughtLines);

        Install();
        Assert.Equal(0x7f020001, AndroidUtils.GetIdFromR("drawable", "icon"));
        Assert.Equal(0x7f020001, AndroidUtils.GetIdFromR("drawable", "icon"));
        Assert.Equal(0, AndroidUtils.GetIdFromR("drawable", "missing"));
        // Three lookups followed Install but only two reached Java: the first for "icon" and the
        // one for "missing". The repeated "icon" came from the cache.
        Assert.Equal(2, Utils.Calls);
    }

    /// <summary>
    /// The last text is remembered for each key separately. The first pair of calls reaches Java
    /// once, "b" makes it two, and "a" under "other" makes it three although "a" was already sent
    /// under "ops". The memory is useful only while getIntent returns the same wrapper, which the
    /// last line checks.
    /// </summary>
    [Fact]
    public void Intent_extra_reaches_Java_only_when_its_text_changes()
    {
        Install();
        var intent = AndroidActivity.Instance.getIntent();
        var java = EnginePlayer.currentActivity!.getIntent();

        intent.putExtra("ops", "a").putExtra("ops", "a");
        Assert.Equal(1, java.PutCount);
        intent.putExtra("ops", "b");
        intent.putExtra("other", "a");
        Assert.Equal(3, java.PutCount);
        Assert.Equal("b", java.getStringExtra("ops"));
        Assert.Same(intent, AndroidActivity.Instance.getIntent());
    }

    /// <summary>
    /// Each byte becomes two upper-case hex digits, so 0x5 is "05" and not "5". A null address
    /// gives the same empty text as one with no bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x0A, 0xFF, 0x00, 0x7B, 0xC4, 0x01 }, "0A:FF:00:7B:C4:01")]
    [InlineData(new byte[] { 0x5 }, "05")]
    [InlineData(new byte[0], "")]
    [InlineData(null, "")]
    public void Hardware_address_text(byte[]? address, string expected) =>
        Assert.Equal(expected, JavaNetworkInterface.HardwareAddressText(address));

    /// <summary>
    /// Level 22 predates all three codes and level 24 lacks only the last, yet the numbers must be
    /// the same everywhere so that comparisons with SDK_INT work. SDK_INT itself follows the
    /// device.
    /// </summary>
    [Theory]
    [InlineData(22, "23,24,30")]
    [InlineData(24, "23,24,30")]
    [InlineData(30, "23,24,30")]
    public void Version_codes_fall_back_where_the_system_lacks_them(int level, string expected)
    {
        Install(new AndroidDeviceSettings { SdkInt = level });
        Assert.Equal(expected, $"{AndroidOsBuildVersionCodes.M},{AndroidOsBuildVersionCodes.N},{AndroidOsBuildVersionCodes.R}");
        Assert.Equal(level, AndroidOsBuildVersion.SDK_INT);
    }

    /// <summary>
    /// The object returned by makeText does not keep its own toast: show on the first one displays
    /// "second", because the toast made last is shared. showTip displays its own text.
    /// </summary>
    [Fact]
    public void Show_acts_on_the_toast_made_last()
    {
        Install();
        var first = AndroidWidgetToast.makeText("first", AndroidWidgetToast.LENGTH_SHORT);
        AndroidWidgetToast.makeText("second", AndroidWidgetToast.LENGTH_SHORT);
        first.show();
        first.showTip("tip");

        Assert.Equal(new[] { "second", "tip" }, Toast.Shown);
    }

    /// <summary>
    /// Each refused call gives an empty text and one caught line, so two calls make two. None of
    /// this may enter PyxDebug.mLines.
    /// </summary>
    [Fact]
    public void Telephony_without_permission_answers_empty_and_logs_to_the_console_only()
    {
        Install(new AndroidDeviceSettings { TelephonyPermitted = false });
        var phone = AndroidActivity.Instance.getAndroidTelephonyManager()!;

        Assert.Equal("", phone.getDeviceId());
        Assert.Equal("", phone.getImei(1));
        Assert.Equal(2, CaughtLines);
        Assert.Empty(PyxDebug.mLines);
    }

    /// <summary>
    /// The two services treat a Java null differently. getConnectionInfo returns a wrapper with an
    /// empty Jobject that throws once it is used, while getActiveNetworkInfo returns null itself,
    /// so callers must check each in its own way.
    /// </summary>
    [Fact]
    public void Wrapper_around_a_Java_null_reports_at_its_first_call()
    {
        Install(new AndroidDeviceSettings { HasWifiConnectionInfo = false, HasActiveNetwork = false });
        var info = AndroidActivity.Instance.getWifiManager()!.getConnectionInfo();

        Assert.Null(info.Jobject);
        Assert.Throws<InvalidOperationException>(() => info.getMacAddress());
        Assert.Null(AndroidActivity.Instance.getConnectivityManager()!.getActiveNetworkInfo());
    }

    /// <summary>
    /// A lookup that fails leaves null or 0 behind, and makeText then throws because it has no
    /// class to work on. Four accesses leave only three caught lines, so they do not each log a
    /// failure.
    /// </summary>
    [Fact]
    public void Guarded_lookups_log_once_and_leave_the_reference_empty()
    {
        JavaSideClasses.Uninstall();

        Assert.Null(AndroidActivity.Instance.Activity);
        Assert.Equal(0, AndroidWidgetToast.LENGTH_SHORT);
        Assert.Null(AndroidBitmapfactoryPrivate.Instance.Jclass);
        Assert.Throws<InvalidOperationException>(() => AndroidWidgetToast.makeText("x", 0));
        Assert.Equal(3, CaughtLines);
        // Unguarded static reads reach the caller.
        Assert.Throws<JavaException>(() => AndroidOsBuildVersion.SDK_INT);
    }

    /// <summary>
    /// The three safe calls fail in different ways: an unknown method, an unknown class, and a
    /// known method given too few arguments. Each must log one error that names the exception, and
    /// a result is 0 or null according to its type. The plain call at the end lets the exception
    /// through.
    /// </summary>
    [Fact]
    public void Safe_calls_log_the_whole_exception_as_an_error_and_give_the_zero_value()
    {
        Install();

        Assert.Equal(0, AndroidJavaUtility.SafeCallOnMainActivity<int>("noSuchMethod"));
        AndroidJavaUtility.SafeCallStatic("com.example.Missing", "run");
        Assert.Null(AndroidJavaUtility.SafeCallStatic<string>(Utils.JavaName, "GetIdFromR", "only-one"));
        Assert.Equal(3, _log.Errors.Count(e => e.Contains("JavaException", StringComparison.Ordinal)));
        Assert.Throws<JavaException>(() => AndroidJavaUtility.CallOnMainActivity("testJavaCrash"));
    }

    /// <summary>
    /// Constants are kept by name, so asking twice gives the same object. An empty class name gives
    /// null, while an unknown constant of a real class throws.
    /// </summary>
    [Fact]
    public void Enum_constants_are_read_once_each()
    {
        Install();
        var format = new AndroidEnum(CompressFormat.JavaName);

        Assert.Same(format.GetEnum("PNG"), format.GetEnum("PNG"));
        Assert.NotSame(format.GetEnum("PNG"), format.GetEnum("JPEG"));
        Assert.Null(new AndroidEnum("").GetEnum("PNG"));
        Assert.Throws<JavaException>(() => format.GetEnum("WEBP"));
    }
}

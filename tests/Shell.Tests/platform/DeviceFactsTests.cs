/*
 * Exercises NativeEnviromentAndroid against simulated Android devices, covering the Wi-Fi address
 * and the identifier kept in a JSON file on external storage. Each test installs a device
 * description and then calls the collector's getter directly. Files live under the test runtime's
 * persistent data path. WifiAddressFile and the installed Java classes are static state, so
 * Dispose resets both.
 */
using Engine;
using JavaSide;
using JavaSide.Android;
using Shell.Core;
using Shell.Platform;
using Shell.Tests.Core;

namespace Shell.Tests.Platform;

public sealed class DeviceFactsTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly LogCapture _log = new();
    /// <summary>
    /// Created before any device is installed, so a test must call Install before it uses a getter.
    /// </summary>
    private readonly NativeEnviromentAndroid _collector = new(new Owner());

    public void Dispose()
    {
        PlatformSettings.WifiAddressFile = null;
        JavaSideClasses.Uninstall();
        _log.Dispose();
        _rt.Dispose();
    }

    private string Storage => Path.Combine(_rt.PersistentDataPath, "sdcard");

    /// <summary>
    /// Must match the path the collector builds below the storage directory; tests use it to plant
    /// a file and to read the result.
    /// </summary>
    private string GuidPath => Path.Combine(Storage, "Cache", "rizuzezirud");

    private static void Install(AndroidDeviceSettings device) => JavaSideClasses.Install(new JavaSideSettings { Device = device });

    /// <summary>
    /// Level 22 takes the Wi-Fi manager's value, but 02:00:00:00:00:00 counts as no address. Level
    /// 23 ignores that value and takes the first line of the address file. At 26 the wlan0
    /// interface supplies the address, its bytes written as upper-case hex pairs, so 0x0A, 0x1B
    /// begins "0A:1B". At 30 the result is empty although the manager, the file and the interface
    /// all hold something.
    /// </summary>
    public static TheoryData<int, string, string, string> MacCases => new()
    {
        // level, what the Wi-Fi manager reports, what the address file holds, expected
        { 22, "11:22:33:44:55:66", "", "11:22:33:44:55:66" },
        { 22, "02:00:00:00:00:00", "", "" },
        { 22, "", "", "" },
        { 23, "11:22:33:44:55:66", "aa:bb:cc:dd:ee:ff\nsecond line", "aa:bb:cc:dd:ee:ff" },
        { 23, "11:22:33:44:55:66", "", "" },
        { 26, "11:22:33:44:55:66", "", "0A:1B:2C:3D:4E:5F" },
        { 30, "11:22:33:44:55:66", "aa", "" },
    };

    [Theory]
    [MemberData(nameof(MacCases))]
    public void Wifi_address_by_system_level(int level, string reported, string file, string expected)
    {
        // The loopback entry has no hardware address and eth0 comes before wlan0, so the collector
        // must cope with null and choose by name, not by position.
        Install(new AndroidDeviceSettings
        {
            SdkInt = level,
            WifiMacAddress = reported,
            NetworkInterfaces = [("lo", null), ("eth0", [1, 2, 3, 4, 5, 6]), ("wlan0", [0x0A, 0x1B, 0x2C, 0x3D, 0x4E, 0x5F])],
        });
        string path = Path.Combine(_rt.PersistentDataPath, "wlan0_address");
        File.WriteAllText(path, file);
        PlatformSettings.WifiAddressFile = path;

        Assert.Equal(expected, _collector._GetMac());
    }

    [Fact]
    public void Address_file_unset_or_missing_gives_no_address()
    {
        // At level 23 the address comes from the file, so an unset path and a path to no file must
        // both give an empty string and not throw.
        Install(new AndroidDeviceSettings { SdkInt = 23 });
        Assert.Equal("", _collector._GetMac());
        PlatformSettings.WifiAddressFile = Path.Combine(_rt.PersistentDataPath, "missing");
        Assert.Equal("", _collector._GetMac());
    }

    [Fact]
    public void Identifier_is_made_once_and_kept_in_the_file()
    {
        Install(new AndroidDeviceSettings { ExternalStorageDirectory = Storage });

        // The test creates no folders, so this first call has to make the directories as well as
        // the file.
        string first = _collector._GetGUID();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
        Assert.Equal(first, _collector._GetGUID());
        Assert.Equal(first, ((Dictionary<string, object?>)ShellJson.Decode(File.ReadAllText(GuidPath))!)["GUID"]);
        Assert.Contains(_log.Entries, e => e.Message == "storage state: mounted, AndroidOsEnvironment.MEDIA_MOUNTED=mounted");
    }

    /// <summary>
    /// A missing GUID and a null one are handled alike: a new identifier is written while "other"
    /// survives.
    /// </summary>
    [Theory]
    [InlineData("""{"other": 1}""")]
    [InlineData("""{"GUID": null, "other": 1}""")]
    public void Object_without_an_identifier_gets_one_and_keeps_its_other_members(string stored)
    {
        Install(new AndroidDeviceSettings { ExternalStorageDirectory = Storage });
        Directory.CreateDirectory(Path.GetDirectoryName(GuidPath)!);
        File.WriteAllText(GuidPath, stored);

        string made = _collector._GetGUID();
        var record = (Dictionary<string, object?>)ShellJson.Decode(File.ReadAllText(GuidPath))!;
        // 36 characters are 32 hex digits and 4 hyphens.
        Assert.Equal(36, made.Length);
        Assert.Equal(made, record["GUID"]);
        Assert.Equal(1L, record["other"]);
    }

    /// <summary>
    /// "[1, 2]" is valid JSON but not an object, and "not json" does not parse; both end the same
    /// way. Leaving the file untouched means content the collector does not understand is not
    /// overwritten.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("not json")]
    public void File_that_holds_no_JSON_object_gives_empty_and_a_log_line_and_is_left_alone(string stored)
    {
        Install(new AndroidDeviceSettings { ExternalStorageDirectory = Storage });
        Directory.CreateDirectory(Path.GetDirectoryName(GuidPath)!);
        File.WriteAllText(GuidPath, stored);

        Assert.Equal("", _collector._GetGUID());
        Assert.Equal(stored, File.ReadAllText(GuidPath));
        Assert.Single(_log.Entries, e => e.Message.EndsWith(" Exception caught.", StringComparison.Ordinal));
    }

    [Fact]
    public void Storage_not_mounted_gives_empty_without_touching_it()
    {
        Install(new AndroidDeviceSettings { ExternalStorageDirectory = Storage, ExternalStorageState = "unmounted" });

        Assert.Equal("", _collector._GetGUID());
        // The storage directory must not even be created when the state is anything but mounted,
        // here "unmounted".
        Assert.False(Directory.Exists(Storage));
    }

    [Fact]
    public void Default_storage_is_a_folder_under_the_persistent_data_path()
    {
        Install(new AndroidDeviceSettings());
        Assert.NotEqual("", _collector._GetGUID());
        Assert.True(File.Exists(Path.Combine(_rt.PersistentDataPath, "external-storage", "Cache", "rizuzezirud")));
    }

    /// <summary>
    /// Satisfies the collector's constructor; the tests call the getters themselves and need
    /// nothing from this callback.
    /// </summary>
    private sealed class Owner : INativeEnviroment
    {
        public void OnDeviceInfoCollected(System.Collections.Hashtable info)
        {
        }
    }
}

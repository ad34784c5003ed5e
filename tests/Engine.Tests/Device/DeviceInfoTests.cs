/*
 * Checks that the device identifier is made once, stored in a "device_id" file and read back, and
 * that a bad file or an unusable folder still yields a valid identifier. Tests either read the
 * DeviceInfo properties or call LoadOrMakeIdentifier on a chosen folder, which stands for a later
 * run. Log entries are gathered in a list so that the warnings can be checked too.
 */
using Engine.Device;

namespace Engine.Tests.Device;

public sealed class DeviceInfoTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly List<LogEntry> _log = new();

    public DeviceInfoTests()
    {
        Log.EchoToConsole = false;
        // The runtime is started by a field initialiser, which runs before this body, so entries
        // logged during its start are not in the list.
        Log.MessageLogged += _log.Add;
    }

    public void Dispose()
    {
        Log.MessageLogged -= _log.Add;
        _rt.Dispose();
        Log.EchoToConsole = true;
    }

    private static bool IsIdentifier(string id) => System.Text.RegularExpressions.Regex.IsMatch(id, "^[0-9a-f]{32}$");

    [Fact]
    public void IdentifierIsStoredAndStaysTheSameInLaterRuns()
    {
        string id = DeviceInfo.UniqueIdentifier;

        Assert.True(IsIdentifier(id), id);
        Assert.Equal(id, DeviceInfo.UniqueIdentifier);
        Assert.Equal(id, DeviceInfo.LoadOrMakeIdentifier(_rt.PersistentDataPath)); // a later run reads the file
        // The file holds the bare identifier: a trailing newline or a label would fail this
        // comparison.
        Assert.Equal(id, File.ReadAllText(Path.Combine(_rt.PersistentDataPath, "device_id")));
    }

    /// <summary>
    /// The cases are an empty file, plain text, 32 digits in upper case, and 33 digits, one too
    /// many.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an identifier")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    public void DamagedStoredIdentifierIsReplaced(string stored)
    {
        File.WriteAllText(Path.Combine(_rt.PersistentDataPath, "device_id"), stored);

        string id = DeviceInfo.LoadOrMakeIdentifier(_rt.PersistentDataPath);

        Assert.True(IsIdentifier(id), id);
        // A second load gives the same value, which shows that the replacement was written back
        // and not just returned.
        Assert.Equal(id, DeviceInfo.LoadOrMakeIdentifier(_rt.PersistentDataPath));
        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message.Contains("not valid"));
    }

    [Fact]
    public void UnwritableFolderGivesAnIdentifierForThisRunAndAWarning()
    {
        // A regular file stands where a parent folder is needed, so the folder below it cannot be
        // created, whatever rights the test runs with.
        string notAFolder = Path.Combine(_rt.PersistentDataPath, "file");
        File.WriteAllText(notAFolder, "x");

        string id = DeviceInfo.LoadOrMakeIdentifier(Path.Combine(notAFolder, "sub"));

        Assert.True(IsIdentifier(id), id);
        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message.Contains("this run only"));
    }

    [Fact]
    public void ModelAndOperatingSystemAreNamed()
    {
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.Model));
        Assert.Contains(Environment.OSVersion.Platform == PlatformID.Unix ? "Linux" : "Windows", DeviceInfo.OperatingSystem);
    }
}

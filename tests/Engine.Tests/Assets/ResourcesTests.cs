/*
 * Checks what Resources does when its archive is missing or is not a zip: loads give null, and the
 * log gets one error per archive path instead of one per asset. The archive path and the log event
 * are static, so the test resets both at the end.
 */
namespace Engine.Tests.Assets;

public sealed class ResourcesTests
{
    [Fact]
    public void MissingResourcesArchiveGivesNullAndIsReportedOncePerPath()
    {
        using var rt = TestRuntime.Start();
        var errors = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        Log.MessageLogged += OnLog;
        try
        {
            Assert.Equal(Path.Combine(Application.StreamingAssetsPath, Resources.ArchiveFileName), Resources.ArchivePath);
            Assert.Null(Resources.Load<TextAsset>("config"));
            Assert.Null(Resources.Load<TextAsset>("des"));
            // Two different assets were asked for, but both failed on the same missing archive.
            Assert.Single(errors);
            Assert.Contains("are missing", errors[0]);

            File.WriteAllText(Path.Combine(rt.PersistentDataPath, "bad.zbk"), "not a zip");
            // A new path is tried afresh and may report its own error, which makes two in total.
            Resources.ArchivePath = Path.Combine(rt.PersistentDataPath, "bad.zbk");
            Assert.Null(Resources.Load<TextAsset>("config"));
            Assert.Equal(2, errors.Count);
            Assert.Contains("not a valid archive", errors[1]);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            Resources.ArchivePath = null;
        }
    }
}

/*
 * Tests that preferences written under one runtime are found by the next, through a JSON file in a
 * folder made for the test. Runtimes started over the same folder stand for restarts of one
 * program, so leaving a using block plays the part of closing it. Other tests cover the order of
 * keys in the file, a save that fails halfway and a file that cannot be parsed. The BeforeRename
 * hook is static, so it must be cleared before the next runtime is to save normally.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        Preferences.BeforeRename = null;
        Directory.Delete(_folder, recursive: true);
    }

    private TestRuntime StartRuntime() =>
        TestRuntime.Start(new RuntimeOptions { Clock = new ManualClock(), PersistentDataPath = _folder });

    [Fact]
    public void ValuesSurviveARestartOfTheStore()
    {
        using (StartRuntime())
        {
            Preferences.SetInt("a/b", 42);
            Preferences.SetFloat("f", 0.25f);
            // The accent, line break and quotes check that the text survives being escaped and
            // encoded in the file.
            Preferences.SetString("s", "héllo\n\"quoted\"");
            Preferences.SetInt("gone", 1);
            Preferences.DeleteKey("gone");
            Preferences.Save();
        }
        using (StartRuntime())
        {
            Assert.Equal(42, Preferences.GetInt("a/b"));
            Assert.Equal(0.25f, Preferences.GetFloat("f"));
            Assert.Equal("héllo\n\"quoted\"", Preferences.GetString("s"));
            Assert.False(Preferences.HasKey("gone"));
            Assert.Equal(7, Preferences.GetInt("missing", 7));
            Assert.Equal(3, Preferences.GetInt("s", 3)); // wrong kind gives the default
        }
    }

    [Fact]
    public void StoredFileListsKeysInOrdinalOrder()
    {
        using (StartRuntime())
        {
            foreach (string key in new[] { "b", "a/2", "B", "a/10", "é", "a" }) Preferences.SetInt(key, key.Length);
            Preferences.Save();
        }
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_folder, Preferences.FileName)));
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // Ordinal order goes by character code: B (66) precedes a (97), a precedes the longer
        // a/10, 1 precedes 2, and é (233) comes last.
        Assert.Equal(new[] { "B", "a", "a/10", "a/2", "b", "é" }, keys);
        // The value is the length of the key, 4 for a/10, and is stored in an object under the
        // name of its kind.
        Assert.Equal(4, doc.RootElement.GetProperty("a/10").GetProperty("int").GetInt32());
    }

    [Fact]
    public void CrashBetweenWriteAndRenameLeavesOldFileWhole()
    {
        using (StartRuntime())
        {
            Preferences.SetInt("k", 1);
            Preferences.Save();
        }
        using (StartRuntime())
        {
            Preferences.SetInt("k", 2);
            Preferences.BeforeRename = () => throw new IOException("power cut");
            Log.EchoToConsole = false;
            // The exception from the hook does not leave Save; if it did, the test would end here.
            Preferences.Save();
            Log.EchoToConsole = true;
            Preferences.BeforeRename = null;
            Preferences.DeleteAll(); // nothing further is saved: the process "died"
            // Closing a runtime can also write the store, so the hook must fail again here.
            // Otherwise the emptied store could replace the file and the final check would not
            // find 1.
            Preferences.BeforeRename = () => throw new IOException("still dead");
        }
        Preferences.BeforeRename = null;
        using (StartRuntime())
            Assert.Equal(1, Preferences.GetInt("k"));
    }

    [Fact]
    public void CorruptFileIsSetAsideNotFatal()
    {
        File.WriteAllText(Path.Combine(_folder, Preferences.FileName), "{ not json");
        Log.EchoToConsole = false;
        using (StartRuntime())
        {
            Assert.False(Preferences.HasKey("x"));
            // There is no call to Save, so the final check also shows that disposing the runtime
            // stores pending values.
            Preferences.SetInt("x", 1);
        }
        Log.EchoToConsole = true;
        Assert.True(File.Exists(Path.Combine(_folder, Preferences.FileName + ".corrupt")));
        using (StartRuntime())
            Assert.Equal(1, Preferences.GetInt("x"));
    }
}

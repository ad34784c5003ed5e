/*
 * Drives the Lua host through start, reload, teardown and damaged archives, and checks the outcome
 * from outside. Each test makes a ScriptArchiveFixture, whose constructor starts a runtime and
 * packs the shipped lua.zbk, so archive files are damaged or replaced after that and before Start
 * or the next Init. Start calls Init and steps frames until the host is ready or a "Lua bundle"
 * error is logged. The checks then read Lua globals through the VM, the ready flag noted at each
 * ReadyChanged, and the captured log. Host access and its events are static, so the fixture has to
 * be disposed before another test builds its own.
 */
using System.Collections;
using Engine;
using LuaBinding;
using Shell.Core;
using Shell.LuaHost;

namespace Shell.Tests.LuaHost;

public sealed class PyxLuaManagerTests
{
    /// <summary>
    /// Globals live as long as their VM, so mainRuns tells a second run in the same VM (2) from a
    /// run in a fresh one (1). readyInMain records the flag as main sees it, and the assigned
    /// updateFn counts frames from inside Lua.
    /// </summary>
    private const string CountingMain = """
        mainRuns = (mainRuns or 0) + 1
        readyInMain = PyxLuaManager.Instance.isReady
        frames = 0
        PyxLuaManager.Instance.updateFn = function() frames = frames + 1 end
        """;

    private static Dictionary<string, string> Modules(string main = CountingMain) => new() { ["main"] = main };

    [Fact]
    public void Start_ticks_progress_runs_main_once_and_raises_ReadyChanged()
    {
        using var f = new ScriptArchiveFixture(Modules());
        var ticks = new List<int>();
        var host = f.Start(ticks.Add);

        Assert.True(host.isReady);
        Assert.Equal(new[] { 0, 2 }, ticks.Take(2));
        Assert.Equal(100, ticks[^1]);
        // Ticks 0 and 2 open the sequence and 100 ends it; what is left has to be rising multiples
        // of 5 from 5 to 95. Comparing with the sorted, distinct copy proves the rise: 5, 15, 15
        // would give 5, 15 and fail.
        var middle = ticks.Skip(2).SkipLast(1).ToList();
        Assert.All(middle, p => Assert.Equal(0, p % 5));
        Assert.Equal(middle.OrderBy(p => p).Distinct(), middle);
        Assert.All(middle, p => Assert.InRange(p, 5, 95));

        Assert.Equal(1L, ScriptArchiveFixture.Global("mainRuns"));
        Assert.Equal(true, ScriptArchiveFixture.Global("readyInMain"));
        Assert.Equal(new[] { true }, f.ReadyEvents);
        Assert.Empty(f.Errors);

        f.Runtime.Steps(3);
        Assert.Equal(1L, ScriptArchiveFixture.Global("mainRuns"));
        // A lower bound, because frames stepped inside Start after main ran may have been counted
        // too.
        Assert.True((long)ScriptArchiveFixture.Global("frames")! >= 3);
    }

    [Fact]
    public void A_second_Init_while_binding_begins_a_second_start_and_the_first_is_ignored()
    {
        using var f = new ScriptArchiveFixture(Modules());
        var first = new List<int>();
        var second = new List<int>();
        var host = PyxLuaManager.Instance!;
        host.Init(first.Add);
        var server = host.Server;
        // One frame lets the first start get under way; the tick count taken after it must not
        // change once the second Init has replaced that start.
        f.Runtime.Step();
        int firstTicks = first.Count;
        host.Init(second.Add);

        f.RunUntil(() => PyxLuaManager.luaIsReady);
        f.Runtime.Steps(3);
        Assert.NotSame(server, host.Server);
        Assert.Equal(firstTicks, first.Count);
        Assert.Equal(new[] { 0, 2 }, second.Take(2));
        Assert.Equal(100, second[^1]);
        // The value 1 and the single ready event show that main ran for one start only, although
        // the log holds two "lua doInit" entries.
        Assert.Equal(1L, ScriptArchiveFixture.Global("mainRuns"));
        Assert.Equal(new[] { true }, f.ReadyEvents);
        Assert.Equal(2, f.Logged.Count(e => e.Message == "lua doInit"));
    }

    [Fact]
    public void Reload_rebuilds_the_cache_runs_main_again_and_ticks_nothing()
    {
        using var f = new ScriptArchiveFixture(new Dictionary<string, string>
        {
            ["main"] = "mainRuns = (mainRuns or 0) + 1; version = require('game.Version')",
            ["game.Version"] = "return 1",
        });
        var host = f.Start();
        // Overwrites the shipped archive while the host runs. The new main clears package.loaded
        // first, since require would otherwise return the 1 it stored for game.Version and hide
        // whether the cache was rebuilt.
        f.Pack(new Dictionary<string, string>
        {
            ["main"] = "mainRuns = (mainRuns or 0) + 1; package.loaded['game.Version'] = nil; version = require('game.Version')",
            ["game.Version"] = "return 2",
        }, Application.StreamingAssetsPath);

        var ticks = new List<int>();
        host.Init(ticks.Add);
        // The ready flag was already true from Start, so the wait counts events: the second one
        // tells that the reload is done.
        f.RunUntil(() => f.ReadyEvents.Count == 2);

        Assert.Empty(ticks);
        // 2 means the reload kept the VM, for a new one would start counting from 1.
        Assert.Equal(2L, ScriptArchiveFixture.Global("mainRuns"));
        Assert.Equal(2L, ScriptArchiveFixture.Global("version"));
        Assert.Equal(new[] { true, true }, f.ReadyEvents);
    }

    [Fact]
    public void A_failed_reload_keeps_the_running_cache_and_raises_nothing()
    {
        using var f = new ScriptArchiveFixture(new Dictionary<string, string> { ["main"] = "mainRuns = (mainRuns or 0) + 1", ["game.A"] = "return 'a'" });
        var host = f.Start();
        File.WriteAllBytes(ScriptArchiveFixture.ShippedArchive, new byte[40]);

        host.Init(null);
        f.RunUntil(f.HostFailed);

        Assert.Single(f.Errors, e => e.StartsWith("Lua bundle", StringComparison.Ordinal));
        Assert.True(host.isReady);
        Assert.Equal(new[] { true }, f.ReadyEvents);
        Assert.Equal(1L, ScriptArchiveFixture.Global("mainRuns"));
        // main did not require game.A, so its text cannot come from package.loaded; it must still
        // be in the cache that the failed reload left in place.
        Assert.Equal("a", host.DoString("return require('game.A')"));
    }

    [Fact]
    public void Teardown_clears_ready_drops_the_frame_function_and_raises_ReadyChanged()
    {
        using var f = new ScriptArchiveFixture(Modules());
        var host = f.Start();
        Assert.NotNull(host.updateFn);

        EngineObject.DestroyImmediate(host.SceneObject);

        Assert.False(PyxLuaManager.luaIsReady);
        Assert.Null(host.updateFn);
        Assert.Equal(new[] { true, false }, f.ReadyEvents);
        Assert.Null(PyxLuaManager.Instance);
    }

    [Fact]
    public void A_new_start_closes_the_previous_VM_and_its_references_go_inert_with_one_warning()
    {
        using var f = new ScriptArchiveFixture(Modules());
        var host = f.Start();
        var oldServer = host.Server!;
        var fn = host.updateFn!;

        PyxSingleton.IsDestroy = false;
        EngineObject.DestroyImmediate(host);
        var next = f.Start();

        Assert.False(oldServer.IsLive);
        Assert.NotSame(oldServer, next.Server);
        // fn belongs to the closed VM. Once a frame has met it, it is dropped, so three steps give
        // one warning and not three.
        next.updateFn = fn;
        f.Runtime.Steps(3);
        Assert.Null(next.updateFn);
        Assert.Single(f.Warnings, w => w.Contains("frame function", StringComparison.Ordinal));
    }

    public enum BadArchive { Truncated, WrongKey, NoKeyMaterial, NotAnArchive }

    [Theory]
    [InlineData(BadArchive.Truncated)]
    [InlineData(BadArchive.WrongKey)]
    [InlineData(BadArchive.NoKeyMaterial)]
    [InlineData(BadArchive.NotAnArchive)]
    public void A_bad_archive_logs_one_reason_and_leaves_the_host_not_ready(BadArchive bad)
    {
        // NoKeyMaterial leaves the des entry out of the built-in resources at construction; the
        // other cases damage the shipped file below.
        using var f = new ScriptArchiveFixture(Modules(), withKeyMaterial: bad != BadArchive.NoKeyMaterial);
        string file = ScriptArchiveFixture.ShippedArchive;
        switch (bad)
        {
            case BadArchive.Truncated:
                var bytes = File.ReadAllBytes(file);
                File.WriteAllBytes(file, bytes[..(bytes.Length / 2 + 3)]);
                break;
            case BadArchive.WrongKey:
                // The built-in des data still carries DemoKey, so the archive is whole but
                // encrypted under a key the host does not hold.
                f.Pack(Modules(), Application.StreamingAssetsPath, key: "AAAAAAAAAAAAAAAAAAAAAA==");
                break;
            case BadArchive.NotAnArchive:
                // Encrypted with the matching key and IV, so decryption succeeds and the failure
                // comes from opening the content as an archive.
                File.WriteAllBytes(file, CryptographHelper.Encrypt("not a zip"u8.ToArray(),
                    Convert.FromBase64String(ScriptArchiveFixture.DemoKey), Convert.FromBase64String(ScriptArchiveFixture.DemoIv)));
                break;
        }

        var host = f.Start();

        Assert.Single(f.Errors, e => e.StartsWith("Lua bundle", StringComparison.Ordinal));
        Assert.False(host.isReady);
        Assert.Empty(f.ReadyEvents);
        Assert.Null(ScriptArchiveFixture.Global("mainRuns"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_no_copy_can_be_read_the_host_is_ready_with_an_empty_cache(bool withUnreadablePatch)
    {
        using var f = new ScriptArchiveFixture(Modules());
        File.Delete(ScriptArchiveFixture.ShippedArchive);
        // The patch written here has no signature and is too long to read. It adds one "not used"
        // error, yet the host still becomes ready: an absent shipped archive gives an empty cache,
        // whereas a damaged one leaves the host not ready.
        if (withUnreadablePatch) MakeTooLargeToRead(ScriptArchiveFixture.PatchArchive);

        var host = f.Start();

        Assert.True(host.isReady);
        Assert.Equal(new[] { true }, f.ReadyEvents);
        Assert.Empty(PyxLuaManager.luacache);
        Assert.Null(ScriptArchiveFixture.Global("mainRuns"));
        Assert.Contains(f.Errors, e => e.Contains("module 'main' not found", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Errors, e => e.StartsWith("Lua bundle", StringComparison.Ordinal));
        Assert.Equal(withUnreadablePatch ? 1 : 0, f.Errors.Count(e => e.Contains("patched lua.zbk is not used", StringComparison.Ordinal)));
    }

    /// <summary>A sparse file past the read limit: the read refuses it by its length alone.</summary>
    private static void MakeTooLargeToRead(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        // 300L << 20 is 314,572,800 bytes. Only the length is set and no content is written, so
        // the case costs little time.
        file.SetLength(300L << 20);
    }

    [Fact]
    public void A_signed_patch_copy_runs_in_place_of_the_shipped_one()
    {
        using var f = new ScriptArchiveFixture(Modules("origin = 'shipped'"));
        f.PackPatch(Modules("origin = 'patch'"));

        f.Start();

        Assert.Equal("patch", ScriptArchiveFixture.Global("origin"));
        Assert.Contains(f.Logged, e => e.Message.StartsWith("[bundles] lua source=persistent", StringComparison.Ordinal));
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("no signature")]
    [InlineData("foreign")]
    public void A_patch_copy_without_a_valid_signature_is_logged_and_the_shipped_one_runs(string fault)
    {
        using var f = new ScriptArchiveFixture(Modules("origin = 'shipped'"));
        f.PackPatch(Modules("origin = 'patch'"));
        string sig = ScriptArchiveFixture.PatchArchive + ".sig";
        switch (fault)
        {
            case "flip":
                var bytes = File.ReadAllBytes(ScriptArchiveFixture.PatchArchive);
                // Flips the lowest bit of the middle byte, so the length stays and only the
                // content departs from what was signed.
                bytes[bytes.Length / 2] ^= 1;
                File.WriteAllBytes(ScriptArchiveFixture.PatchArchive, bytes);
                break;
            case "no signature":
                File.Delete(sig);
                break;
            case "foreign":
                // Gives a well-formed signature over the right bytes, made with a key whose public
                // half is not the one in the built-in config.
                using (var other = System.Security.Cryptography.RSA.Create(2048))
                    File.WriteAllBytes(sig, ArchiveSignature.Sign(File.ReadAllBytes(ScriptArchiveFixture.PatchArchive), other));
                break;
        }

        f.Start();

        Assert.Equal("shipped", ScriptArchiveFixture.Global("origin"));
        Assert.Single(f.Errors, e => e.Contains("patched lua.zbk is not used", StringComparison.Ordinal));
        Assert.Contains(f.Logged, e => e.Message.StartsWith("[bundles] lua source=signed-bundled", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second text is the end of the expected log line and names the step that gave up on the
    /// patch: reading, decrypting or opening. It has to match the host's wording after "patched
    /// lua.zbk is not used: ".
    /// </summary>
    public static TheoryData<string, string> BrokenPatches => new()
    {
        { "too large", "it cannot be read" },
        { "wrong key", "it cannot be decrypted" },
        { "not an archive", "it does not open" },
    };

    [Theory]
    [MemberData(nameof(BrokenPatches))]
    public void A_patch_copy_that_fails_after_its_signature_is_logged_and_the_shipped_one_runs(string fault, string reason)
    {
        using var f = new ScriptArchiveFixture(Modules("origin = 'shipped'"));
        switch (fault)
        {
            case "too large":
                f.PackPatch(Modules("origin = 'patch'"));
                MakeTooLargeToRead(ScriptArchiveFixture.PatchArchive);
                break;
            case "wrong key":
                f.PackPatch(Modules("origin = 'patch'"), key: "AAAAAAAAAAAAAAAAAAAAAA==");
                break;
            case "not an archive":
                // WriteSignedPatch signs these very bytes with the fixture's key, so the signature
                // holds and the failure is left to the opening step.
                ScriptArchiveFixture.WriteSignedPatch(CryptographHelper.Encrypt("not a zip"u8.ToArray(),
                    Convert.FromBase64String(ScriptArchiveFixture.DemoKey), Convert.FromBase64String(ScriptArchiveFixture.DemoIv)));
                break;
        }

        var host = f.Start();

        Assert.True(host.isReady);
        Assert.Equal("shipped", ScriptArchiveFixture.Global("origin"));
        Assert.Single(f.Errors, e => e.Contains("patched lua.zbk is not used: " + reason, StringComparison.Ordinal));
        Assert.DoesNotContain(f.Errors, e => e.StartsWith("Lua bundle", StringComparison.Ordinal));
        Assert.Contains(f.Logged, e => e.Message.StartsWith("[bundles] lua source=signed-bundled", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reload_after_the_patch_copy_is_removed_loads_the_shipped_one()
    {
        using var f = new ScriptArchiveFixture(Modules("origin = 'shipped'"));
        f.PackPatch(Modules("origin = 'patch'"));
        var host = f.Start();
        Assert.Equal("patch", ScriptArchiveFixture.Global("origin"));

        // Archive and signature go together. Deleting the signature alone would be the "no
        // signature" case, which logs an error, and this test expects none.
        File.Delete(ScriptArchiveFixture.PatchArchive);
        File.Delete(ScriptArchiveFixture.PatchArchive + ".sig");
        host.Init(null);
        f.RunUntil(() => f.ReadyEvents.Count == 2);

        Assert.Equal("shipped", ScriptArchiveFixture.Global("origin"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Modules_are_served_by_their_underscore_name_and_the_debugger_modules_never()
    {
        using var f = new ScriptArchiveFixture(new Dictionary<string, string>
        {
            ["main"] = "",
            ["game.ui.Main"] = "return 'ui'",
            ["emmy_core"] = "return 'debugger'",
        });
        f.Start();
        string chunk = "x";

        // Dots and slashes both become underscores, so game.ui/Main, game/ui.Main and game_ui_Main
        // name one entry, and repeated lookups give the same object.
        Assert.NotNull(PyxLuaManager.Loader("game.ui/Main", ref chunk));
        Assert.Same(PyxLuaManager.Loader("game_ui_Main", ref chunk), PyxLuaManager.Loader("game/ui.Main", ref chunk));
        Assert.Equal("x", chunk);
        // emmy_core was packed above, so null here is a refusal by name and not a missing module.
        Assert.Null(PyxLuaManager.Loader("emmy_core", ref chunk));
        Assert.Null(PyxLuaManager.Loader("libpdebug", ref chunk));
        Assert.Equal("ui", PyxLuaManager.Instance!.DoString("return require('game/ui.Main')"));
    }

    [Fact]
    public void Before_a_VM_exists_the_script_calls_give_nothing_and_ToLuaTable_keys_are_texts_after()
    {
        using var f = new ScriptArchiveFixture(Modules(""));
        var host = PyxLuaManager.Instance!;
        // No Init has run, so there is no VM yet, and the calls answer null instead of raising.
        Assert.Null(host.DoString("return 1"));
        Assert.Null(host.DoFile("main"));
        Assert.Null(host.ToLuaTable(new Hashtable { [1] = "one" }));
        Assert.Equal(0, host.RemoteDebugLuaType);

        f.Start();
        using var t = host.ToLuaTable(new Hashtable { [1] = "one", ["k"] = 2 })!;
        // The int key 1 was turned into the text "1", so the integer index finds nothing. The int
        // value 2 comes back as a long, the form integers take when read from Lua.
        Assert.Equal("one", t["1"]);
        Assert.Null(t[1L]);
        Assert.Equal(2L, t["k"]);
        Assert.Null(host.DoString(""));
        Assert.NotNull(host.GetLuaFunction("print"));
    }
}

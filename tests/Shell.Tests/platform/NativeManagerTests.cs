/*
 * Tests NativeManager, the component between Lua and the Java activity, together with
 * NativeEnviroment, which stores the device table. The first tests vary the order of three steps,
 * namely collecting the table, creating the component and starting the VM, and check that the
 * table still reaches Lua. The others cover downloads, speech, the static forms, missing or
 * throwing Java classes and the order of work within a frame. Results are read from the calls
 * recorded in Lua and from the number of logged exceptions.
 */
using Engine;
using Engine.Java;
using JavaSide;
using Shell.Core;
using Shell.LuaHost;
using Shell.Platform;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Platform;

public sealed class NativeManagerTests : IDisposable
{
    private readonly ScriptArchiveFixture _f = new(PlatformLua.Modules());

    public void Dispose()
    {
        JavaSideClasses.Uninstall();
        _f.Dispose();
    }

    /// <summary>
    /// Counts the exceptions that were caught and logged, recognised by the ending of the line.
    /// Tests use it to tell a quiet fallback from a swallowed failure.
    /// </summary>
    private int CaughtLines => _f.Logged.Count(e => e.Message.EndsWith(" Exception caught.", StringComparison.Ordinal));

    [Fact]
    public void Table_collected_before_any_component_reaches_the_first_component_made_while_the_VM_is_ready_and_every_later_one()
    {
        JavaSideClasses.Install();
        // Collects the table while there is neither a component nor a VM, so it has to be stored
        // for later.
        NativeEnviroment.Instance.Start();
        Assert.Equal("0", NativeEnviroment.Instance.DeviceInfo!["GUID"]);
        var host = _f.Start();
        // Clearing after the start leaves just what creating the component causes.
        PlatformLua.Clear(host);

        var first = NativeManager.Instance!;
        Assert.Equal("game.LuaNativeManager", first.LuaClassName);
        Assert.Equal("OnDeviceInfoCollected({GUID=0})", PlatformLua.Calls(host));

        // A second start and a second ready raise for the same component change nothing.
        NativeEnviroment.Instance.Start();
        NativeEnviroment.Instance.bridge = first;
        Assert.Equal("OnDeviceInfoCollected({GUID=0})", PlatformLua.Calls(host));

        // The component goes with its object; a new one receives the stored table.
        EngineObject.DestroyImmediate(first);
        PlatformLua.Clear(host);
        Assert.NotSame(first, NativeManager.Instance);
        Assert.Equal("OnDeviceInfoCollected({GUID=0})", PlatformLua.Calls(host));
    }

    [Fact]
    public void Component_made_before_the_VM_is_ready_receives_the_table_on_the_ready_raise_once()
    {
        JavaSideClasses.Install();
        // Here the component comes first, then the table, then the VM, so delivery has to wait
        // until the VM is ready.
        var manager = NativeManager.Instance!;
        NativeEnviroment.Instance.Start();
        var host = _f.Start();

        // The pending bind binds the class on the same raise; the table arrives once.
        Assert.Equal("game.LuaNativeManager", manager.LuaClassName);
        // The calls are counted without clearing them first, since the delivery happens inside
        // Start and a clear would erase it. The final true makes find match plain text, not a
        // pattern. A result that is not an integer becomes -1, which fails the comparison instead
        // of throwing on a cast.
        Assert.Equal(1, host.DoString("local n = 0 for _, c in ipairs(calls or {}) do if c:find('OnDeviceInfoCollected', 1, true) then n = n + 1 end end return n") is long n ? (int)n : -1);
    }

    [Fact]
    public void A_destroyed_component_no_longer_waits_for_the_VM()
    {
        JavaSideClasses.Install();
        NativeEnviroment.Instance.Start();
        var gone = NativeManager.Instance!;
        // Destroyed while still waiting for the VM; the start below must work without it, and the
        // next component must receive the table once.
        EngineObject.DestroyImmediate(gone);
        var host = _f.Start();
        PlatformLua.Clear(host);

        var kept = NativeManager.Instance!;
        Assert.Equal("OnDeviceInfoCollected({GUID=0})", PlatformLua.Calls(host));
        Assert.NotSame(gone, kept);
    }

    [Fact]
    public void Bridge_calls_reach_the_activity_and_the_speech_manager_whose_answer_reaches_Lua()
    {
        // Each poll after the download request takes the next of these codes.
        var activity = JavaSideClasses.Install(new JavaSideSettings
        {
            WifiConnected = false,
            DownloadProgressCodes = [0, 55, DownloadProgressCode.Paused],
            SpeechResults = ["你好"],
        });
        var host = _f.Start();
        var manager = NativeManager.Instance!;
        PlatformLua.Clear(host);

        Assert.False(manager.isWifi());
        // Before any download is requested the progress reads 0 and uses up none of the configured
        // codes, as the next three polls still start at the first one.
        Assert.Equal(0, manager.GetDownloadApkProgress());
        manager.DownloadAPK("http://127.0.0.1/app.apk", "35.0M");
        // The instance and static forms draw from the same sequence, so the middle poll gets 55
        // and the last gets Paused, which is -300.
        Assert.Equal([0, 55, -300], new[] { manager.GetDownloadApkProgress(), NativeManager.sGetDownloadApkProgress(), manager.GetDownloadApkProgress() });
        Assert.Equal(new[] { ("http://127.0.0.1/app.apk", "35.0M") }, activity.DownloadRequests);
        Assert.Equal(Engine.Device.DeviceInfo.UniqueIdentifier, manager.GetUniqueIdentifier());

        manager.InitSpeech("app-id");
        manager.StartRecognize();
        manager.StopRecognize();
        // The recognised text reaches Lua during a frame. That frame also records Update(), which
        // the next line strips before comparing.
        _f.Runtime.Step();
        Assert.Equal("SpeechResult(你好)", PlatformLua.Calls(host).Replace(" Update()", ""));
        Assert.Equal(0, CaughtLines);
    }

    [Fact]
    public void Static_forms_make_the_shared_bridge_without_adding_a_component()
    {
        JavaSideClasses.Install(new JavaSideSettings { WifiConnected = true });

        Assert.True(NativeManager.sIsWifi());
        Assert.Equal(Engine.Device.DeviceInfo.UniqueIdentifier, NativeManager.sGetUniqueIdentifier());
        NativeManager.sDownloadAPK("http://127.0.0.1/a.apk", "1.0M");
        // No progress codes were configured for this device, so the poll after a download request
        // reads Failed.
        Assert.Equal(DownloadProgressCode.Failed, NativeManager.sGetDownloadApkProgress());
        // The null-conditional accepts both outcomes that are allowed: no host object at all, or
        // one without this component.
        Assert.Null(SceneObject.Find("/" + PyxSingleton.HostObjectName)?.GetComponent<NativeManager>());
    }

    [Fact]
    public void Missing_speech_manager_costs_only_speech()
    {
        JavaSideClasses.Install(new JavaSideSettings { HasSpeechManager = false, WifiConnected = true });

        Assert.True(NativeManager.sIsWifi());
        var manager = NativeManager.Instance!;
        manager.StartRecognize();
        manager.StopRecognize();
        // One logged line for creating the component and making both speech calls shows that the
        // missing class is not reported again on each call.
        Assert.Equal(1, CaughtLines);
        Assert.Contains(PyxDebug.mLines, l => l.Contains("ClassNotFoundException", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_Java_side_the_bridge_answers_false_and_zero_and_does_nothing()
    {
        JavaSideClasses.Uninstall();
        var manager = NativeManager.Instance!;

        Assert.False(manager.isWifi());
        manager.DownloadAPK("u", "1.0M");
        Assert.Equal(0, manager.GetDownloadApkProgress());
        manager.StartRecognize();
        // Two logged lines cover all the calls above, so the bridge does not log once for each
        // call that finds no Java side.
        Assert.Equal(2, CaughtLines);
    }

    [Fact]
    public void Java_exception_while_polling_the_download_is_logged_and_reads_as_an_unknown_negative_code()
    {
        JavaSideClasses.Install();
        // Has to follow Install, because it replaces the player class registered there.
        JavaClassRegistry.Register(JavaBridge.PlayerClassName, typeof(ThrowingPlayer));

        Assert.Equal(NativeAndroid.ProgressReadFailed, NativeManager.sGetDownloadApkProgress());
        // The code must be negative to read as a failure, yet differ from Cancelled so that a read
        // error is not mistaken for a cancelled download.
        Assert.True(NativeAndroid.ProgressReadFailed < 0 && NativeAndroid.ProgressReadFailed != DownloadProgressCode.Cancelled);
        Assert.Equal(1, CaughtLines);
        // Later Java calls stay unguarded.
        Assert.Throws<JavaException>(() => NativeManager.sIsWifi());
    }

    [Fact]
    public void Frame_update_drains_the_dispatcher_before_the_Lua_update()
    {
        JavaSideClasses.Install();
        var host = _f.Start();
        var manager = NativeManager.Instance!;
        // Lets one frame pass and then clears the record, so the frame under test starts from an
        // empty list.
        _f.Runtime.Step();
        PlatformLua.Clear(host);

        // Posts from another thread; the action itself runs later, when the frame drains the
        // dispatcher. Join guarantees that it is queued before the step.
        var worker = new Thread(() => MainThreadDispatcher.New().Post(() => host.DoString("calls[#calls + 1] = 'posted' return 0")));
        worker.Start();
        worker.Join();
        _f.Runtime.Step();

        // "posted" ahead of "Update()" proves the order: work posted from other threads is visible
        // to the Lua update of the same frame.
        Assert.StartsWith("posted Update()", PlatformLua.Calls(host), StringComparison.Ordinal);
        Assert.True(manager);
    }

    /// <summary>A player class whose activity throws on every call.</summary>
    public static class ThrowingPlayer
    {
        /// <summary>
        /// The class is static and registered by its type, so the activity is reached through this
        /// field and not through an instance.
        /// </summary>
        public static readonly ThrowingActivity currentActivity = new();
    }

    public sealed class ThrowingActivity
    {
        /// <summary>
        /// This exception is caught and becomes ProgressReadFailed, while the one from isWifi
        /// reaches the caller as a JavaException.
        /// </summary>
        public int getDownloadProgress() => throw new JavaException("java.lang.IllegalStateException", "download manager gone");

        public bool isWifi() => throw new JavaException("java.lang.SecurityException", "no network state permission");
    }
}

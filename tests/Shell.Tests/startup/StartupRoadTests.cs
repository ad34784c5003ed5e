/*
 * Drives complete start-up runs and judges them by their traces: log messages, dialog texts, the
 * controller's stage, preferences and files in the data folder. A test builds a StartupRoad,
 * changes the served config or the data folder, calls Start and then pumps frames with StepUntil
 * until the scripts run, a dialog shows or a stage is reached. Changes meant for the first config
 * fetch must come before Start. The runs share static state such as GameConfig, GameUtil and
 * GameStartController.NewDownload, so they must not overlap; the collection defined at the end
 * keeps its test classes from running in parallel and gives them one PackedContent.
 */
using TestSupport;
using System.Text.Json.Nodes;
using Engine;
using JavaSide;
using Shell.Core;
using Shell.LuaHost;
using Shell.Presentation.UI;
using Shell.Startup;

namespace Shell.Tests.Startup;

/// <summary>The start-up road end to end, headless, against the asset host in this process.</summary>
[Collection(StartupCollection.Name)]
public sealed class StartupRoadTests(PackedContent content)
{
    /// <summary>
    /// The folder that patches for version 1006 are unpacked into. Tests plant files here before
    /// Start to imitate an earlier patch, or look here afterwards for what was applied.
    /// </summary>
    private static string Applied(StartupRoad road) => Path.Combine(road.DataFolder, "1006", "android");

    [Fact]
    public void With_no_patch_announced_the_config_leads_to_the_manifest_and_the_scripts()
    {
        using var road = new StartupRoad(content);
        // The value holds two versions, data patch first and resource patch second: "3|2_8" leads
        // to data_3.zip and res_2_8.zip, while a 0 on either side means no patch of that kind.
        road.EditSections(s => s["1006"] = "0|0");
        road.Start();

        // LuaRunning needs both the ready flag and the line logged by the demo script. If the wait
        // runs out, the whole log becomes the failure text.
        Assert.True(road.StepUntil(() => road.LuaRunning), string.Join("\n", road.Messages));
        var c = road.Controller!;
        Assert.Equal(StartupStage.LuaHost, c.stage);
        // Only the start of the message is compared, because the value after "?t=" is not known to
        // the test.
        Assert.Contains(road.Messages, m => m.StartsWith("[config url]:" + road.Host.BaseUrl + "config.json?t=", StringComparison.Ordinal));
        Assert.Contains("[startup] root manifest attempt 1/2 begin.", road.Messages);
        Assert.Contains(road.Messages, m => m.StartsWith("[startup] root manifest attempt 1 succeeded in ", StringComparison.Ordinal));
        Assert.DoesNotContain(road.Messages, m => m.StartsWith("download:", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Applied(road)));
        Assert.Equal(("127.0.0.1", 7701), (GameUtil.loginServer, GameUtil.loginServerPort));
        Assert.Equal(road.Host.BaseUrl + "config.json", GameUtil.version_cfg_url);
        Assert.True(GameUtil.isopenhotfix);
        Assert.Equal(("0", "0"), (GameConfig.remoteConfig.subVersion, GameConfig.remoteConfig.resVersion));
        // The second stage of the bar runs from 0.35 to 0.5. The range leaves open how many
        // binding ticks had arrived when the wait ended.
        Assert.InRange(c.vessinStartupProgress, 0.35f, 0.5f);
        Assert.Empty(road.Errors);

        // A second entry must be dropped rather than run the road twice. The log line shows that
        // it was noticed, and the single "attempt 1/2 begin" shows that the manifest was not
        // loaded again.
        c.EnterGame();
        Assert.Contains("[startup] duplicate EnterGame ignored.", road.Messages);
        Assert.Single(road.Messages, m => m == "[startup] root manifest attempt 1/2 begin.");
    }

    [Fact]
    public void A_restart_after_a_script_cleared_the_remote_record_runs_the_road_to_main_again()
    {
        using var road = new StartupRoad(content);
        road.EditSections(s => s["1006"] = "0|0");
        road.Start();
        Assert.True(road.StepUntil(() => road.LuaRunning), string.Join("\n", road.Messages));

        // The record is cleared before the assets are released, so the restart that follows begins
        // without a remote config and must cope with that.
        PyxLuaManager.Instance!.DoString("GameConfig.remoteConfig = nil; AssetBundleManager.ReleaseAllAssets()");

        // LuaRunning cannot tell the runs apart, since the first run's line stays in the log.
        // Counting the lines up to 2 waits for the second run.
        int MainRuns() => road.Messages.Count(m => m == "main: demo scripts loaded");
        Assert.True(road.StepUntil(() => MainRuns() == 2 && PyxLuaManager.luaIsReady), string.Join("\n", road.Messages));
        Assert.Contains(road.Logged, e => e.Level == Engine.LogLevel.Warning && e.Message.StartsWith("GameConfig.remoteConfig was set to none", StringComparison.Ordinal));
        Assert.Equal(("0", "0"), (GameConfig.remoteConfig.subVersion, GameConfig.remoteConfig.resVersion));
        Assert.Empty(road.Errors);
    }

    [Fact]
    public void A_patch_that_fails_its_checksum_is_deleted_retried_four_times_and_the_applied_folder_stays()
    {
        using var road = new StartupRoad(content);
        // A digest of the right length that does not match the served archive: the transfer itself
        // succeeds and only the check afterwards fails.
        road.EditSections(s => s["resSha256"] = new string('0', 64));
        Directory.CreateDirectory(Applied(road));
        // Stands for an earlier patch. The file would be lost if the road cleared or overwrote the
        // folder before the new archive had passed its check.
        File.WriteAllText(Path.Combine(Applied(road), "kept.txt"), "applied before");
        road.Start();

        Assert.True(road.StepUntil(() => road.DialogText == "下载资源包失败，请稍候重试或退出游戏后重试！"), road.Tip);
        // Each of the four attempts logs its own download line and its own checksum error. A
        // mismatch therefore leads to a fresh download, not to a second check of the same file.
        Assert.Equal(4, road.Messages.Count(m => m == "download:" + road.Host.BaseUrl + "android1006/res_2_8.zip"));
        Assert.Equal(4, road.Errors.Count(m => m.StartsWith("[startup] res.zip does not match its SHA-256", StringComparison.Ordinal)));
        Assert.False(File.Exists(Path.Combine(road.DataFolder, "res.zip")));
        Assert.Equal(["kept.txt"], Directory.GetFileSystemEntries(Applied(road)).Select(Path.GetFileName));
        // No version may be recorded for a patch that was not applied, or the player would seem to
        // be up to date.
        Assert.Equal("", Preferences.GetString(GameConfig.LocalResVersionKey));
        Assert.Contains("下载资源包失败.", PyxDebug.mLines);
    }

    [Fact]
    public void A_partial_data_patch_of_another_url_is_removed_before_the_download()
    {
        using var road = new StartupRoad(content);
        road.EditSections(s => s["1006"] = "3|0");
        File.WriteAllText(Path.Combine(road.DataFolder, "data.zip"), "half of another version");
        // The remembered URL names data_2.zip while the config leads to data_3.zip. Resuming would
        // join the tail of one archive to the head of another, so the partial file has to go.
        Preferences.SetString(GameStartController.LastPatchUrlKey, road.Host.BaseUrl + "android1006/data_2.zip");
        road.Start();

        Assert.True(road.StepUntil(() => road.LuaRunning), string.Join("\n", road.Messages));
        Assert.Contains("[startup] patch url changed, stale data.zip removed", road.Messages);
        Assert.Equal("3", Preferences.GetString(GameConfig.LocalSubVersionKey));
        Assert.Empty(road.Errors);
    }

    /// <summary>
    /// The first run is cut off after a share of the archive and the second must fetch just the
    /// remainder. For an archive of 1000 bytes and 0.5, the cut is 500: the second run's first
    /// write must be at offset 500 and its writes must add up to 500.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.5)]
    [InlineData(0.99)]
    public void A_run_killed_during_the_data_patch_resumes_it_on_the_next_start_downloading_only_the_rest(double killedAt)
    {
        // Lies outside the first run's own folder, which is deleted when that run is disposed.
        string left = Path.Combine(content.Root, "killed-" + Guid.NewGuid().ToString("N"));
        long total, cut;
        int port;
        try
        {
            using (var first = new StartupRoad(content))
            {
                first.EditSections(s => s["1006"] = "3|0");
                total = new FileInfo(Path.Combine(first.HostRoot, "android1006", "data_3.zip")).Length;
                cut = (long)(total * killedAt);
                // The port is part of the patch URL. On another port the second run would see a
                // changed URL and throw the partial file away instead of resuming it.
                port = first.Host.Port;
                // The process dies the moment that byte is on disk: what the folder holds then is all the next run has.
                bool killed = false;
                // The data folder is copied inside the callback and the flag is set after that, so
                // the loop below cannot end, and the folder cannot be deleted, before the copy is
                // complete.
                GameStartController.NewDownload = () => new HttpDownLoad
                {
                    OpenFile = new TestDisk { Capacity = cut, WhenFull = () => { StartupRoad.CopyTree(first.DataFolder, left); killed = true; } }.Open,
                };
                first.Start();
                Assert.True(first.StepUntil(() => killed), first.Tip);
            }

            // A new disk without a set capacity, so its counters cover the second run alone.
            var disk = new TestDisk();
            GameStartController.NewDownload = () => new HttpDownLoad { OpenFile = disk.Open };
            using var next = new StartupRoad(content, dataLeft: left, hostPort: port);
            next.EditSections(s => s["1006"] = "3|0");
            next.Start();

            Assert.True(next.StepUntil(() => next.LuaRunning, 60), string.Join("\n", next.Messages));
            Assert.DoesNotContain("[startup] patch url changed, stale data.zip removed", next.Messages);
            Assert.Equal(cut, disk.FirstWriteAt);
            Assert.Equal(total - cut, disk.Written);
            Assert.Equal("3", Preferences.GetString(GameConfig.LocalSubVersionKey));
            Assert.Empty(next.Errors);
        }
        finally
        {
            // The factory is static and outlives the road, so it is put back even when an
            // assertion fails. The copied folder may be missing if the first run never reached the
            // cut.
            GameStartController.NewDownload = static () => new HttpDownLoad();
            if (Directory.Exists(left)) Directory.Delete(left, recursive: true);
        }
    }

    [Fact]
    public void A_failed_download_attempt_and_the_error_dialog_are_written_to_the_log_with_their_cause()
    {
        using var road = new StartupRoad(content);
        road.EditSections(s => s["1006"] = "3|0");
        // The config still announces version 3, so the road does ask for the archive and meets a
        // 404 when it requests the length.
        File.Delete(Path.Combine(road.HostRoot, "android1006", "data_3.zip"));
        road.Start();

        Assert.True(road.StepUntil(() => road.DialogText == "下载更新包失败，请稍候重试或退出游戏后重试！"), road.Tip);
        var attempts = road.Logged.Where(e => e.Level == Engine.LogLevel.Warning && e.Message.StartsWith("[startup] data.zip download attempt ", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, attempts.Count);
        Assert.All(attempts, e => Assert.EndsWith("failed: the length request gave no length (HTTP 404)", e.Message));
        // The error names the stage at which the road stopped as well as the text shown to the
        // player, so the log alone tells where it failed.
        Assert.Contains("[startup] start-up stopped at DataPatch: 下载更新包失败，请稍候重试或退出游戏后重试！", road.Errors);
    }

    [Fact]
    public void Destroying_the_screen_stops_the_download_under_way()
    {
        using var road = new StartupRoad(content);
        // The host's slow option stretches the transfer so that the screen can be destroyed while
        // it is still going on.
        GameConfig.localConfig!.assetDomain = road.Host.Url("", "slow=4096");
        road.Start();
        // A known file length shows that the length request has been answered; destroying the
        // screen earlier would not test a running transfer.
        Assert.True(road.StepUntil(() => road.Controller?.http is { fileLength: > 0 }), road.Tip);
        // Kept in a local because the download is judged after its screen is gone.
        var http = road.Controller!.http!;

        EngineObject.Destroy(road.Controller.SceneObject);
        // The condition is never true, so exactly two frames run, which lets the destruction take
        // effect.
        road.StepFrames(() => false, 2);
        Assert.True(http.isStop);
        // The stop flag is only a request, so the thread is joined, with a limit, to show that it
        // ends. The check that isDone is false then tells a stopped transfer from one that simply
        // finished.
        Assert.True(http.thread!.Join(TimeSpan.FromSeconds(30)), "the transfer did not end");
        Assert.False(http.isDone);
    }

    /// <summary>
    /// Uses the served config as it is, which announces "3|2_8", so both kinds of patch are applied
    /// in one run.
    /// </summary>
    [Fact]
    public void Both_patches_download_unpack_record_their_versions_and_the_scripts_start()
    {
        using var road = new StartupRoad(content);
        road.Start();

        Assert.True(road.StepUntil(() => road.LuaRunning, 60), string.Join("\n", road.Messages));
        Assert.Contains("download:" + road.Host.BaseUrl + "android1006/res_2_8.zip", road.Messages);
        Assert.Contains("download:" + road.Host.BaseUrl + "android1006/data_3.zip", road.Messages);
        Assert.Equal("2_8", Preferences.GetString(GameConfig.LocalResVersionKey));
        Assert.Equal("3", Preferences.GetString(GameConfig.LocalSubVersionKey));
        Assert.True(File.Exists(Path.Combine(Applied(road), "lua.zbk")));
        // Having lua.zbk on disk is not enough: this line shows that the scripts were loaded from
        // the applied patch and not from the shipped content.
        Assert.Contains(road.Messages, m => m.StartsWith("[bundles] lua source=persistent path=", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(road.DataFolder, "res.zip")));
        Assert.False(File.Exists(Path.Combine(road.DataFolder, "data.zip")));
        string[] log = File.ReadAllLines(Path.Combine(road.DataFolder, GameStartController.StartupLogName));
        // The data patch's begin and end must be the first two lines of this file, so nothing may
        // be written ahead of them, the resource patch included.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d \[startup\] patch download begin url=http://127\.0\.0\.1:\d+/android1006/data_3\.zip$", log[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d \[startup\] patch download end ok=True secs=\d+\.\d$", log[1]);
        // The full URL is remembered, since a later start compares it with the announced one to
        // decide whether a partial file may be resumed.
        Assert.Equal(road.Host.BaseUrl + "android1006/data_3.zip", Preferences.GetString(GameStartController.LastPatchUrlKey));
        Assert.Empty(road.Errors);
    }

    [Fact]
    public void A_large_resource_patch_off_a_local_network_asks_first_and_asks_again_after_cancel()
    {
        using var road = new StartupRoad(content);
        // The size in the question comes from the version name, not from the file: 20480 / 1024
        // gives the 20.0M below, although the archive is just a renamed copy of res_2_8.zip.
        File.Copy(Path.Combine(road.HostRoot, "android1006", "res_2_8.zip"), Path.Combine(road.HostRoot, "android1006", "res_2_20480.zip"));
        road.EditSections(s => s["1006"] = "0|2_20480");
        Application.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        road.Start();

        const string Question = "为了更好的游戏体验，需要更新下载20.0M的增量包。";
        Assert.True(road.StepUntil(() => road.DialogText == Question), road.Controller?.stage + " " + road.Tip);
        // The second question has the same text as the first, so the dialog object is remembered
        // to tell a new dialog from the old one still on the screen.
        var first = road.ShownDialog;
        road.CloseDialog(DialogState.CANCEL);
        Assert.True(road.StepUntil(() => road.ShownDialog is { } next && next != first && road.DialogText == Question));
        // Cancelling must not start the transfer. This has to be checked before OK is given,
        // because the download line appears after that.
        Assert.DoesNotContain(road.Messages, m => m.StartsWith("download:", StringComparison.Ordinal));

        road.CloseDialog(DialogState.OK);
        Assert.True(road.StepUntil(() => road.LuaRunning), string.Join("\n", road.Messages));
        Assert.Contains("download:" + road.Host.BaseUrl + "android1006/res_2_20480.zip", road.Messages);
        Assert.Equal("2_20480", Preferences.GetString(GameConfig.LocalResVersionKey));
    }

    [Fact]
    public void Four_failed_config_fetches_end_in_the_error_dialog_whose_closing_runs_the_road_again()
    {
        // On the platform "Official" the failed fetches would end in the built-in body and the
        // error dialog would not show.
        using var road = new StartupRoad(content, platform: "rudge");
        string config = Path.Combine(road.HostRoot, "config.json");
        string good = File.ReadAllText(config);
        File.Delete(config);
        road.Start();

        const string Failed = "获取配置失败，请稍候重试或退出游戏后重试！";
        Assert.True(road.StepUntil(() => road.DialogText == Failed), road.Tip);
        Assert.Equal(4, road.Messages.Count(m => m.StartsWith("[config url]:", StringComparison.Ordinal)));
        Assert.Contains("获取配置失败.", PyxDebug.mLines);
        Assert.Equal(StartupStage.ErrorDialog, road.Controller!.stage);
        Assert.Equal(4, road.Messages.Count(m => m.StartsWith("[config] the config fetch failed (", StringComparison.Ordinal) && m.Contains("404", StringComparison.Ordinal)));
        Assert.Contains("[startup] start-up stopped at Config: " + Failed, road.Errors);
        // Remembered so that the second pass can be checked against it: a restart sets the
        // progress to 0 again, yet the bar must not fall.
        float bar = road.Controller.vessinStartupProgress;

        // The config comes back with "0|0" in place of "3|2_8", so the second pass has no patches
        // to download.
        File.WriteAllText(config, good.Replace("\"3|2_8\"", "\"0|0\"", StringComparison.Ordinal));
        road.CloseDialog(DialogState.CLOSE);
        Assert.True(road.StepUntil(() => road.LuaRunning), string.Join("\n", road.Messages));
        // Four failed fetches and one good one make five, so the second pass succeeds at its first
        // attempt.
        Assert.Equal(5, road.Messages.Count(m => m.StartsWith("[config url]:", StringComparison.Ordinal)));
        Assert.True(road.Controller.vessinStartupProgress >= bar, "the bar never moves back");
    }

    [Fact]
    public void A_config_body_of_JSON_null_carries_on_at_the_first_fetch_with_hot_update_on_and_no_patch()
    {
        using var road = new StartupRoad(content, platform: "rudge");
        File.WriteAllText(Path.Combine(road.HostRoot, "config.json"), "null");
        road.Start();

        Assert.True(road.StepUntil(() => road.LuaRunning), string.Join("\n", road.Messages));
        // One fetch proves that JSON null is taken as a valid answer; a body counted as failed
        // would be fetched again.
        Assert.Single(road.Messages, m => m.StartsWith("[config url]:", StringComparison.Ordinal));
        Assert.True(GameUtil.isopenhotfix);
        Assert.Equal(("0", "0"), (GameConfig.remoteConfig.subVersion, GameConfig.remoteConfig.resVersion));
        Assert.DoesNotContain(road.Messages, m => m.StartsWith("download:", StringComparison.Ordinal));
        // The body is stored as it came, even though it carries no keys.
        Assert.Equal("null", Preferences.GetString(GameStartController.LastGoodConfigJsonKey));
    }

    [Fact]
    public void The_platform_official_without_any_config_takes_the_built_in_body()
    {
        using var road = new StartupRoad(content, platform: "Official");
        File.Delete(Path.Combine(road.HostRoot, "config.json"));
        road.Start();

        Assert.True(road.StepUntil(() => road.LuaRunning), string.Join("\n", road.Messages));
        Assert.Contains("[config] remote unavailable; using Official bundled fallback.", road.Messages);
        // Login host, port and the hot update switch come from the built-in body, since neither a
        // served nor a stored config exists in this run.
        Assert.Equal((StartupSettings.FallbackLoginHost, 18101), (GameUtil.loginServer, GameUtil.loginServerPort));
        Assert.False(GameUtil.isopenhotfix);
        Assert.DoesNotContain(road.Messages, m => m.StartsWith("download:", StringComparison.Ordinal));
        // The built-in body is not stored, or a later run would take it for a config that had once
        // been fetched.
        Assert.Equal("", Preferences.GetString(GameStartController.LastGoodConfigJsonKey));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("not-object")]
    public void A_config_body_that_is_no_JSON_object_counts_as_failed_and_the_last_good_one_drives_the_road(string fault)
    {
        using var road = new StartupRoad(content, platform: "rudge");
        // The port sits at the top level and the section is "android", so the stored body also has
        // to pass the parser's fallbacks for the platform "rudge". The value 4321 differs from the
        // served 7701 and shows which config was used.
        const string LastGood = "{\"port\": 4321, \"android\": {\"1006\": \"0|0\"}}";
        Preferences.SetString(GameStartController.LastGoodConfigJsonKey, LastGood);
        // The config name is appended to this address, hence the closing slash. The host then
        // answers with the named fault instead of the file.
        GameConfig.localConfig!.assetDomain = road.Host.BaseUrl + "_fault/" + fault + "/";
        road.Start();

        Assert.True(road.StepUntil(() => road.LuaRunning), string.Join("\n", road.Messages));
        Assert.Contains("[config] remote unavailable; using last known good config.", road.Messages);
        Assert.Equal(4321, GameUtil.loginServerPort);
        // A bad body must not replace the stored one, or the next run would have nothing good to
        // fall back on.
        Assert.Equal(LastGood, Preferences.GetString(GameStartController.LastGoodConfigJsonKey));
    }

    [Fact]
    public void A_good_body_is_stored_as_the_last_good_one_and_drives_a_later_run_without_network()
    {
        string stored;
        using (var first = new StartupRoad(content))
        {
            first.EditSections(s => s["1006"] = "0|0");
            first.Start();
            Assert.True(first.StepUntil(() => first.LuaRunning));
            // Read before the first run is disposed and then handed to the second by hand, so the
            // test does not depend on preferences outliving a run.
            stored = Preferences.GetString(GameStartController.LastGoodConfigJsonKey);
            Assert.Contains("\"0|0\"", stored);
        }
        using var second = new StartupRoad(content, platform: "rudge");
        Preferences.SetString(GameStartController.LastGoodConfigJsonKey, stored);
        GameConfig.localConfig!.assetDomain = second.Host.BaseUrl + "_fault/status=503/";
        second.Start();
        Assert.True(second.StepUntil(() => second.LuaRunning), string.Join("\n", second.Messages));
        Assert.Contains("[config] remote unavailable; using last known good config.", second.Messages);
    }

    /// <summary>
    /// Each row gives the progress codes the Java side reports in turn, the stage the road must end
    /// in and the last tip. The 14% of the second row is the reported 40 scaled to the first stage,
    /// which ends at 35: 40 × 0.35 = 14.
    /// </summary>
    public static TheoryData<int[], StartupStage, string> PackageCodes => new()
    {
        { [0, 40, -300], StartupStage.Stopped, "下载已被暂停，请查看下载管理器是否允许下载..." },
        { [0, 40, -7], StartupStage.Stopped, "正在后台下载安装包，请稍候...14%" },
        { [0, -1], StartupStage.Quit, "取消下载" },
    };

    [Theory]
    [MemberData(nameof(PackageCodes))]
    public void The_package_update_stops_or_quits_on_its_codes_and_is_asked_for_twice(int[] codes, StartupStage stage, string tip)
    {
        using var road = new StartupRoad(content, new JavaSideSettings { DownloadProgressCodes = codes });
        road.EditSections(s =>
        {
            // The update needs "open" set to "1" and a minimum version above the running 1006. The
            // values 1007 and 35 return below in the requested file name and in the size "35.0M".
            s["open"] = "1";
            s["minVersion"] = 1007;
            s["apkSize"] = 35;
        });
        road.Start();

        Assert.True(road.StepUntil(() => road.Controller?.stage == stage), road.Tip + "\n" + string.Join("\n", road.Messages));
        // Five more frames show that the end is stable: the tip stays and no further request is
        // made.
        road.StepFrames(() => false, 5);
        Assert.Equal(tip, road.Tip);
        // The bridge's first fetch, before the Lua host, reloads the scene "start": the road runs once more.
        Assert.Equal(2, road.Java.DownloadRequests.Count);
        Assert.All(road.Java.DownloadRequests, r => Assert.Equal((road.Host.BaseUrl + "shell_1007.apk", "35.0M"), r));
        // Only the cancelled download may ask the runtime to quit; the two stopped cases leave the
        // game open with their tip on the screen.
        Assert.Equal(stage == StartupStage.Quit, Engine.Runtime.QuitRequested);
        // A stop leaves the bar at the end of the first stage.
        if (stage == StartupStage.Stopped) Assert.Equal(0.35f, road.Controller!.vessinStartupProgress);
        Assert.False(PyxLuaManager.luaIsReady);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_root_manifest_is_tried_once_more_and_a_second_failure_stops_on_the_screen(bool repairedMeanwhile)
    {
        // Not "official", whose archive search passes over the applied folder while no patch is applied.
        using var road = new StartupRoad(content, platform: "rudge");
        // With no patch announced, nothing is unpacked over the damaged archive planted below.
        road.EditSections(s => s["1006"] = "0|0");
        // A damaged root archive in the applied-patch folder is found ahead of the shipped one.
        string root = Path.Combine(Applied(road), "android", "android");
        Directory.CreateDirectory(Path.GetDirectoryName(root)!);
        File.WriteAllText(root, "not an archive");
        // The repair runs inside the log handler, after the first attempt has reported its failure
        // and before the second begins. Copying the good archive earlier would let the first
        // attempt succeed.
        Action<LogEntry> repair = e =>
        {
            if (e.Message.StartsWith("[startup] root manifest attempt 1/2 failed: ", StringComparison.Ordinal))
                File.Copy(Path.Combine(content.Output, "android", "android", "android"), root, overwrite: true);
        };
        if (repairedMeanwhile) Log.MessageLogged += repair;
        try
        {
            Run(road, repairedMeanwhile);
        }
        finally
        {
            // The log event is static, so a handler left behind would reach into later tests.
            // Removing one that was never added does nothing, so no condition is needed.
            Log.MessageLogged -= repair;
        }
    }

    /// <summary>
    /// Holds both outcomes. With the repair, the second attempt succeeds and the scripts start;
    /// without it, the road stops with a tip on the screen, the failure and the exhausted recovery
    /// are logged as errors, and the Lua host stays down.
    /// </summary>
    private static void Run(StartupRoad road, bool repairedMeanwhile)
    {
        road.Start();

        if (repairedMeanwhile)
        {
            Assert.True(road.StepUntil(() => road.LuaRunning), string.Join("\n", road.Messages));
            Assert.Contains("[startup] root manifest attempt 2/2 begin.", road.Messages);
            Assert.Contains(road.Messages, m => m.StartsWith("[startup] root manifest attempt 2 succeeded in ", StringComparison.Ordinal));
            return;
        }
        Assert.True(road.StepUntil(() => road.Controller?.stage == StartupStage.Stopped), string.Join("\n", road.Messages));
        Assert.Equal("本地资源读取失败，请彻底退出游戏后重试。", road.Tip);
        Assert.Contains(road.Errors, m => m.StartsWith("[startup] root manifest attempt 2/2 failed: ", StringComparison.Ordinal));
        Assert.Contains(road.Errors, m => m.StartsWith("[startup] root manifest recovery exhausted: ", StringComparison.Ordinal));
        Assert.False(PyxLuaManager.luaIsReady);
    }

    [Fact]
    public void The_scripts_read_what_the_remote_config_wrote()
    {
        using var road = new StartupRoad(content, platform: "rudge");
        road.EditConfig(root =>
        {
            // The plain domain, port and alias each have a "1006" twin with a different value. A
            // script that read "plain.example", 1 or false for them would show that the precedence
            // was lost on the way.
            root["rudge"] = new JsonObject
            {
                ["1006"] = "0|0",
                ["domain"] = "plain.example",
                ["1006domain"] = "127.0.0.9",
                ["port"] = 1,
                ["1006port"] = 4242,
                ["alias"] = "0",
                ["1006alias"] = "1",
                ["reviewing"] = false,
            };
        });
        road.Start();
        Assert.True(road.StepUntil(() => road.LuaRunning), string.Join("\n", road.Messages));

        // The port is written as 4242L because Lua integers arrive as long, and the boxed
        // comparison below fails for an int of the same value.
        var rows = new (string Chunk, object Expected)[]
        {
            ("return GameUtil.loginServer", "127.0.0.9"),
            ("return GameUtil.loginServerPort", 4242L),
            ("return GameUtil.isAlias", true),
            ("return GameUtil.IsOpenHotFix", true),
            ("return GameUtil.IsReviewing", false),
            ("return GameUtil.GetVersionCfgUrl", road.Host.BaseUrl + "config.json"),
        };
        var lua = PyxLuaManager.Instance!;
        foreach (var (chunk, expected) in rows)
        {
            object? actual = lua.DoString(chunk);
            Assert.True(Equals(expected, actual), chunk + " gave " + actual);
        }
    }
}

/// <summary>
/// Test classes that carry this name share one PackedContent, so the content is packed once for
/// them. xUnit also runs them one after another, which their common static state requires.
/// </summary>
[CollectionDefinition(Name)]
public sealed class StartupCollection : ICollectionFixture<PackedContent>
{
    /// <summary>
    /// Attribute arguments must be constants, hence const; the test classes refer to it instead of
    /// repeating the text.
    /// </summary>
    public const string Name = "start-up road";
}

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
public sealed class StartupRoadTests(StartupContent content)
{
    private static string Applied(StartupRoad road) => Path.Combine(road.DataFolder, "1006", "android");

    [Fact]
    public void With_no_patch_announced_the_config_leads_to_the_manifest_and_the_scripts()
    {
        using var road = new StartupRoad(content);
        road.EditSections(s => s["1006"] = "0|0");
        road.Start();

        Assert.True(road.StepUntil(() => road.LuaRunning), string.Join("\n", road.Messages));
        var c = road.Controller!;
        Assert.Equal(StartupStage.LuaHost, c.stage);
        Assert.Contains(road.Messages, m => m.StartsWith("[config url]:" + road.Host.BaseUrl + "config.json?t=", StringComparison.Ordinal));
        Assert.Contains("[startup] root manifest attempt 1/2 begin.", road.Messages);
        Assert.Contains(road.Messages, m => m.StartsWith("[startup] root manifest attempt 1 succeeded in ", StringComparison.Ordinal));
        Assert.DoesNotContain(road.Messages, m => m.StartsWith("download:", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Applied(road)));
        Assert.Equal(("127.0.0.1", 7701), (GameUtil.loginServer, GameUtil.loginServerPort));
        Assert.Equal(road.Host.BaseUrl + "config.json", GameUtil.version_cfg_url);
        Assert.True(GameUtil.isopenhotfix);
        Assert.Equal(("0", "0"), (GameConfig.remoteConfig.subVersion, GameConfig.remoteConfig.resVersion));
        Assert.InRange(c.vessinStartupProgress, 0.35f, 0.5f);
        Assert.Empty(road.Errors);
    }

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
        Assert.False(File.Exists(Path.Combine(road.DataFolder, "res.zip")));
        Assert.False(File.Exists(Path.Combine(road.DataFolder, "data.zip")));
        string[] log = File.ReadAllLines(Path.Combine(road.DataFolder, GameStartController.StartupLogName));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d \[startup\] patch download begin url=http://127\.0\.0\.1:\d+/android1006/data_3\.zip$", log[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d \[startup\] patch download end ok=True secs=\d+\.\d$", log[1]);
        Assert.Equal(road.Host.BaseUrl + "android1006/data_3.zip", Preferences.GetString(GameStartController.LastPatchUrlKey));
        Assert.Empty(road.Errors);
    }
}

[CollectionDefinition(Name)]
public sealed class StartupCollection : ICollectionFixture<StartupContent>
{
    public const string Name = "start-up road";
}

/*
 * Checks how GameConfig and GameUtil arrive at versions, platform and the local configuration.
 * Much of that state is static and outlives a test: the debug switch, the cached local config, the
 * remote config and the asset source. The constructor therefore resets the first three once the
 * runtime is up, and Dispose clears the cached config and puts the asset source back. Tests then
 * set a preference, a field or a fake source and read the result through the public properties.
 */
using Engine;
using Shell.Core;

namespace Shell.Tests.Core;

public sealed class GameConfigTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public GameConfigTests()
    {
        // Must be off before any test builds a key, because the switch puts debug/ in front of the
        // version keys.
        GameUtil.isDebug = false;
        // With null here, the next read of localConfig goes to the asset source again instead of
        // returning another test's object.
        GameConfig.m_localConfig = null;
        GameConfig.ResetConfig();
    }

    public void Dispose()
    {
        GameConfig.m_localConfig = null;
        BuiltInAssetLoader.Source = BuiltInAssetLoader.EngineResources;
        _rt.Dispose();
    }

    [Theory]
    [InlineData(false, "android1006_resVersion", "android1006_subVersion")]
    [InlineData(true, "debug/android1006_resVersion", "debug/android1006_subVersion")]
    public void Version_keys_follow_the_debug_switch(bool debug, string resKey, string subKey)
    {
        GameUtil.isDebug = debug;
        Assert.Equal(resKey, GameConfig.LocalResVersionKey);
        Assert.Equal(subKey, GameConfig.LocalSubVersionKey);
    }

    [Theory]
    [InlineData("", "5", "0", "5")]
    [InlineData(null, null, "0", "0")]
    [InlineData("2", "", "2", "0")]
    [InlineData("3_1", "4_2", "3_1", "4_2")]
    public void SetRemoteConfig_stores_empty_versions_as_zero(string? sub, string? res, string wantSub, string wantRes)
    {
        // Null and empty both become "0", each argument on its own: ("2", "") gives 2 and 0. Other
        // text such as 3_1 is kept as it is.
        GameConfig.SetRemoteConfig(sub, res);
        Assert.Equal(wantSub, GameConfig.remoteConfig.subVersion);
        Assert.Equal(wantRes, GameConfig.remoteConfig.resVersion);
        GameConfig.ResetConfig();
        Assert.Equal("0", GameConfig.remoteConfig.subVersion);
        Assert.Equal("0", GameConfig.remoteConfig.resVersion);
    }

    [Fact]
    public void A_new_config_is_rudge_with_empty_fields()
    {
        var config = new GameConfig();
        Assert.Equal("rudge", config.platform);
        Assert.Equal("", config.assetDomain);
        // Read a second time to show that reading an empty field does not change its result.
        Assert.Equal("", config.assetDomain);
        Assert.Equal("", config.GetConfig("anything"));
        config.assetDomain = "http://127.0.0.1:8080/";
        Assert.Equal("http://127.0.0.1:8080/", config.assetDomain);
    }

    [Fact]
    public void Empty_fields_are_filled_from_the_key_list()
    {
        var config = new GameConfig();
        config.configs["resVersion"] = "9";
        Assert.Equal("9", config.resVersion);
        // Looks at the backing field after the property was read, showing that the value from the
        // key list is now held there too.
        Assert.Equal("9", config.m_resVersion);
        Assert.Equal("", config.subVersion);
    }

    [Fact]
    public void The_local_config_is_loaded_once_from_the_built_in_resource()
    {
        int loads = 0;
        var shipped = new GameConfig { platform = "official" };
        BuiltInAssetLoader.Source = (name, type) =>
        {
            // Counts every request, even for other names, so the final 1 also rules out a failed
            // lookup before the successful one.
            loads++;
            return name == "config" && type == typeof(GameConfig) ? shipped : null;
        };
        Assert.Same(shipped, GameConfig.localConfig);
        Assert.Same(shipped, GameConfig.localConfig);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void Without_a_built_in_config_the_local_config_is_none()
    {
        Assert.Null(GameConfig.localConfig);
        Assert.Equal("", GameUtil.gamePlatform);
        Assert.False(GameUtil.IsRudgePlatform);
    }

    /// <summary>
    /// The stored rows fit one pattern: 1.0.6. followed by the value's first two characters, or
    /// fewer if it is shorter, and then the whole value. So 3_20480 gives 3_ and 3_20480, and 5
    /// gives 55.
    /// </summary>
    [Theory]
    [InlineData(null, "1.0.6.0000")]
    [InlineData("3_20480", "1.0.6.3_3_20480")]
    [InlineData("12", "1.0.6.1212")]
    [InlineData("5", "1.0.6.55")]
    [InlineData("", "1.0.6.")]
    public void Game_version_text(string? storedRes, string expected)
    {
        // Null means that no key is stored at all, which gives 0000. A stored empty string is a
        // different case and adds nothing.
        if (storedRes is not null) Preferences.SetString(GameConfig.LocalResVersionKey, storedRes);
        Assert.Equal(expected, GameUtil.getGameVersion());
    }

    [Fact]
    public void Stored_platform_overrides_the_config()
    {
        GameConfig.m_localConfig = new GameConfig();
        Assert.Equal("rudge", GameUtil.gamePlatform);
        Assert.True(GameUtil.IsRudgePlatform);
        // Set after the platform was already read once, so the change below shows that
        // gamePlatform looks at the preference again on each read.
        Preferences.SetString("pyx_local_platform", "official");
        Assert.Equal("official", GameUtil.gamePlatform);
        Assert.False(GameUtil.IsRudgePlatform);
    }

    [Fact]
    public void App_version_record()
    {
        Assert.Equal("1.0.6", CurrentBundleVersion.version);
        Assert.Equal(1006, CurrentBundleVersion.versionCode);
    }
}

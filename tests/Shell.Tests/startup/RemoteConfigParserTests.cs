/*
 * Checks how RemoteConfigParser.TryParse turns a config body, a platform name and the version code
 * 1006 into a RemoteConfig. Most cases are rows of a body, a getter and an expected value, which
 * one theory sends through Parse; that helper demands a successful parse before it hands the
 * config over. Separate tests cover the bodies that are refused, a body of JSON null, the warning
 * for a wrongly typed key, and the fallback body built into GameStartController.
 */
using Shell.Startup;
using Shell.Tests.Core;

namespace Shell.Tests.Startup;

public sealed class RemoteConfigParserTests
{
    private static RemoteConfig Parse(string body, string platform = "rudge")
    {
        // The code 1006 has to match the prefix of keys such as "1006port" in the rows. A refused
        // body fails at this assertion, so a getter never reads the config of a failed parse.
        Assert.True(RemoteConfigParser.TryParse(body, platform, 1006, out var config));
        return config;
    }

    /// <summary>
    /// Getters return object, so a row can check one property or a tuple of several. The casts such
    /// as (int?)9 are needed because tuples with different element types do not compare equal.
    /// </summary>
    public static TheoryData<string, Func<RemoteConfig, object?>, object?> Rows => new()
    {
        // "update": absent or anything but "0" is on.
        { """{"android": {}}""", c => c.HotUpdate, true },
        { """{"android": {"update": "no"}}""", c => c.HotUpdate, true },
        { """{"android": {"update": "0"}}""", c => c.HotUpdate, false },
        { """{"android": {"open": "1"}}""", c => c.AppUpdate, true },
        { """{"android": {"open": "2"}}""", c => c.AppUpdate, false },
        // "alias": "1" only; absent leaves it unchanged.
        { """{"android": {"alias": "0"}}""", c => c.Alias, false },
        { """{"android": {"alias": "1"}}""", c => c.Alias, true },
        { """{"android": {}}""", c => c.Alias, null },
        { """{"android": {"alias": "0", "1006alias": "1"}}""", c => c.Alias, true },
        { """{"android": {"reviewing": true, "1006reviewing": "0"}}""", c => c.Reviewing, false },
        // The versionCode keys win over the section's, and those over the top level's.
        { """{"domain": "top", "android": {}}""", c => c.LoginServer, "top" },
        { """{"domain": "top", "android": {"domain": "plain"}}""", c => c.LoginServer, "plain" },
        { """{"domain": "top", "android": {"domain": "plain", "1006domain": "coded"}}""", c => c.LoginServer, "coded" },
        { """{"port": 1, "android": {"port": 2, "1006port": 3}}""", c => c.LoginServerPort, 3 },
        { """{"android": {"1006assetDomain": "http://h/"}}""", c => c.AssetDomain, "http://h/" },
        { """{"android": {"1006": "12|3_20480"}}""", c => c.Versions, "12|3_20480" },
        { """{"android": {}}""", c => c.ApkName, "0" },
        // The platform's own section, else "android".
        { """{"rudge": {"1006": "own"}, "android": {"1006": "default"}}""", c => c.Versions, "own" },
        { """{"ios": {"1006": "other"}, "android": {"1006": "default"}}""", c => c.Versions, "default" },
        // No section at all, or a null one: hot update on and nothing else, the top level still read.
        { """{"port": 9, "ios": {}}""", c => (c.HotUpdate, c.Versions, c.LoginServerPort), (true, (string?)null, (int?)9) },
        { """{"android": null}""", c => (c.HotUpdate, c.MinVersion, c.ApkName), (true, 0, "0") },
        // A key of the wrong JSON type counts as absent.
        { """{"android": {"update": 0, "minVersion": "1007", "port": "18101", "reviewing": "1", "1006": 5}}""",
            c => (c.HotUpdate, c.MinVersion, c.LoginServerPort, c.Reviewing, c.Versions), (true, 0, (int?)null, (bool?)null, (string?)null) },
        { """{"android": {"minVersion": 1.5, "apkSize": 99999999999}}""", c => (c.MinVersion, c.ApkSize), (0, 0) },
        { """{"android": {"resSha256": "AB", "dataSha256": "CD"}}""", c => (c.ResSha256, c.DataSha256), ("AB", "CD") },
    };

    /// <summary>
    /// Bodies are parsed for the default platform "rudge", which is why a "rudge" section beats
    /// "android" and an "ios" section is passed over.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Sections_keys_and_their_precedence(string body, Func<RemoteConfig, object?> read, object? expected) =>
        Assert.Equal(expected, read(Parse(body)));

    /// <summary>
    /// Refusal means a false return, not an exception. The cases include valid JSON of the wrong
    /// kind, an array and a string, beside text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("\u0001{ not json ]]")]
    public void A_body_that_is_not_a_JSON_object_is_refused(string body) =>
        Assert.False(RemoteConfigParser.TryParse(body, "rudge", 1006, out _));

    [Theory]
    [InlineData("null")]
    [InlineData(" null\n")]
    public void A_body_of_JSON_null_reads_as_hot_update_on_and_nothing_else(string body)
    {
        Assert.True(RemoteConfigParser.TryParse(body, "rudge", 1006, out var config));
        // This relies on RemoteConfig comparing by value. The next assertion is still needed,
        // because the equality alone would also hold if the default had hot update off.
        Assert.Equal(new RemoteConfig(), config);
        Assert.True(config.HotUpdate);
    }

    [Fact]
    public void A_key_of_the_wrong_type_is_logged()
    {
        // The capture is opened before the parse so that the warning lands in it. Parse also
        // asserts success, which shows that a wrongly typed key does not refuse the whole body.
        using var log = new LogCapture();
        Parse("""{"android": {"minVersion": "1007"}}""");
        Assert.Contains(log.Entries, e => e.Level == Engine.LogLevel.Warning && e.Message == "[config] key \"minVersion\" is not a number; treated as absent.");
    }

    [Fact]
    public void The_built_in_body_turns_hot_update_off_with_the_built_in_login_server()
    {
        // The built-in body goes through the same parser as a fetched one, so an edit that breaks
        // its JSON or its keys fails here.
        var c = Parse(GameStartController.OfficialFallbackConfigJson, "official");
        Assert.Equal((false, StartupSettings.FallbackLoginHost, (int?)18101), (c.HotUpdate, c.LoginServer, c.LoginServerPort));
    }
}

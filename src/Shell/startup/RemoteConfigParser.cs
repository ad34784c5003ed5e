using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Shell.Core;

namespace Shell.Startup;

/// <summary>
/// Reads a remote config body: top-level "domain" and "port", then the section of the platform (or "android")
/// key by key. A body of JSON null gives the defaults; any other body that is not a JSON object is refused; a key
/// of the wrong JSON type counts as absent and is logged.
/// </summary>
public static class RemoteConfigParser
{
    public const string DefaultSection = "android";

    /// <summary>The config for <paramref name="platform"/> and <paramref name="versionCode"/>; false when the body
    /// is neither a JSON object nor JSON null.</summary>
    public static bool TryParse(string? body, string platform, int versionCode, out RemoteConfig config)
    {
        config = new RemoteConfig();
        // A body of JSON null reads as hot update on and nothing else (the defaults).
        if (!ShellJson.TryParseObject(body, out var root)) return IsJsonNull(body);
        string? domain = Text(root, "domain");
        int? port = Integer(root, "port");
        JsonNode? section;
        if (root.TryGetPropertyValue(platform ?? "", out var own)) section = own;
        else if (root.TryGetPropertyValue(DefaultSection, out var fallback)) section = fallback;
        else
        {
            Log.Warning("[config] no section for \"" + platform + "\" and no \"" + DefaultSection + "\"; hot update on, nothing else.");
            section = null;
        }
        if (section is not JsonObject keys)
        {
            if (section is not null) Log.Warning("[config] the section of \"" + platform + "\" is not an object; hot update on, nothing else.");
            config = config with { LoginServer = domain, LoginServerPort = port };
            return true;
        }

        string vc = versionCode.ToString(CultureInfo.InvariantCulture);
        bool? alias = Text(keys, "alias") is { } a ? a == "1" : null;
        if (Text(keys, vc + "alias") is { } va) alias = va == "1";
        bool? reviewing = Flag(keys, GameStartController.kJson_reviewing);
        if (Text(keys, vc + "reviewing") is { } vr) reviewing = vr == "1";
        config = new RemoteConfig
        {
            HotUpdate = Text(keys, "update") != "0",
            AppUpdate = Text(keys, "open") == "1",
            MinVersion = Integer(keys, "minVersion") ?? 0,
            ApkName = Text(keys, "apkName") ?? "0",
            ApkSize = Integer(keys, "apkSize") ?? 0,
            LoginServer = Text(keys, vc + "domain") ?? Text(keys, "domain") ?? domain,
            LoginServerPort = Integer(keys, vc + "port") ?? Integer(keys, "port") ?? port,
            Alias = alias,
            AppId = Text(keys, "app"),
            AppUrl = Text(keys, "appurl"),
            Reviewing = reviewing,
            AssetDomain = Text(keys, vc + "assetDomain"),
            Versions = Text(keys, vc),
            ResSha256 = Text(keys, "resSha256"),
            DataSha256 = Text(keys, "dataSha256"),
        };
        return true;
    }

    private static bool IsJsonNull(string? body)
    {
        if (body is null) return false;
        try
        {
            return ShellJson.ParseTree(body) is null;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static string? Text(JsonObject obj, string key) =>
        Member(obj, key, JsonValueKind.String) is { } v ? v.GetValue<string>() : null;

    private static int? Integer(JsonObject obj, string key) =>
        Member(obj, key, JsonValueKind.Number) is { } v && v.TryGetValue(out int n) ? n : Absent<int>(obj, key);

    private static bool? Flag(JsonObject obj, string key)
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node is null) return null;
        var kind = node.GetValueKind();
        if (kind is JsonValueKind.True or JsonValueKind.False) return kind == JsonValueKind.True;
        WrongType(key, "a boolean");
        return null;
    }

    /// <summary>The member when present with the JSON type asked for; a member of another type is logged.</summary>
    private static JsonValue? Member(JsonObject obj, string key, JsonValueKind kind)
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node is null) return null;
        if (node is JsonValue value && value.GetValueKind() == kind) return value;
        WrongType(key, kind == JsonValueKind.String ? "a string" : "a number");
        return null;
    }

    // A number that is not a 32-bit whole number counts as absent too.
    private static T? Absent<T>(JsonObject obj, string key) where T : struct
    {
        if (obj.TryGetPropertyValue(key, out var node) && node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
            WrongType(key, "a whole number");
        return null;
    }

    private static void WrongType(string key, string expected) =>
        Log.Warning("[config] key \"" + key + "\" is not " + expected + "; treated as absent.");
}

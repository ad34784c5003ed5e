using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.Web;
using Shell.Core;
using Shell.Platform;

namespace Shell.Startup;

/// <summary>
/// The road's remote-config step: fetch the config file (4 s), fall back to the last good body or, for the platform
/// "official", to the built-in body, then write what it says into the shared flags and version records. Only a
/// body that is a JSON object counts as fetched and is stored as the last good one.
/// </summary>
public sealed partial class GameStartController
{
    public const string LastGoodConfigJsonKey = "tolvane_last_good_config_json";
    public const string OfficialPlatform = "official";

    public static string kJson_reviewing = "reviewing";

    /// <summary>The body used for the platform "official" when no config can be had: hot update off, the built-in login server.</summary>
    public static string OfficialFallbackConfigJson => new JsonObject
    {
        [OfficialPlatform] = new JsonObject
        {
            ["app"] = StartupSettings.AppStoreId,
            ["domain"] = StartupSettings.FallbackLoginHost,
            ["port"] = StartupSettings.FallbackLoginPort,
            ["update"] = "0",
        },
    }.ToJsonString();

    public IEnumerator LoadConfigJson(float delayTime)
    {
        stage = StartupStage.Config;
        SetTip("正在检查版本，请稍候...");
        yield return delayTime > 0 ? new WaitForSeconds(delayTime) : null;
        while (!PyxSDKManager.HasNativeInitCompleted()) yield return new WaitForSeconds(0.1f);
        GameUtil.isreviewing = PyxSDKManager.IsReviewing();

        string url = AssetDomain + (GameUtil.isreviewing ? "/config_review.json" : GameUtil.isDebug ? "/config_debug.json" : "/config.json");
        GameUtil.version_cfg_url = url;
        url += "?t=" + DateTime.UtcNow.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[config url]:{0}", url));

        using var request = WebRequest.Get(url);
        request.Timeout = (int)ConfigRequestTimeoutSeconds;
        request.MaxResponseBytes = ShellJson.MaxTextLength;
        request.Send();
        float started = Time.RealtimeSinceStartup;
        while (!request.IsDone)
        {
            yield return WaitForEndOfFrame.Instance;
            if (!request.IsDone && Time.RealtimeSinceStartup - started > ConfigRequestTimeoutSeconds)
            {
                request.Abort();
                PyxDebug.Log("load config timeout.");
            }
        }
        SetStartupProgress(0, false);
        isProgressAnim = false;
        progressTimer = 0;

        string platform = GameConfig.localConfig?.platform ?? "";
        if (!ReadConfig(request, platform, out var config))
        {
            OnLoadVersionConfigError();
            yield break;
        }
        Apply(config);
        AfterConfig(config);
    }

    /// <summary>The fetched body when it is a JSON object or JSON null (stored as the last good one), else the fall-backs.</summary>
    private static bool ReadConfig(WebRequest request, string platform, out RemoteConfig config)
    {
        int versionCode = CurrentBundleVersion.versionCode;
        if (request.Error is null)
        {
            string body = request.Text;
            if (RemoteConfigParser.TryParse(body, platform, versionCode, out config))
            {
                Preferences.SetString(LastGoodConfigJsonKey, body);
                Preferences.Save();
                return true;
            }
            Log.Warning("[config] the fetched body is not a JSON object; counted as a failed fetch.");
        }
        else
        {
            Log.Warning("[config] the config fetch failed (" + request.Error + "); counted as a failed fetch.");
        }
        string stored = Preferences.GetString(LastGoodConfigJsonKey);
        if (stored.Length > 0 && RemoteConfigParser.TryParse(stored, platform, versionCode, out config))
        {
            Log.Warning("[config] remote unavailable; using last known good config.");
            return true;
        }
        if (string.Equals(platform, OfficialPlatform, StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning("[config] remote unavailable; using Official bundled fallback.");
            return RemoteConfigParser.TryParse(OfficialFallbackConfigJson, OfficialPlatform, versionCode, out config);
        }
        config = new RemoteConfig();
        return false;
    }

    /// <summary>Writes the config into the shared flags, the version records and this controller.</summary>
    private void Apply(RemoteConfig config)
    {
        remoteConfig = config;
        if (config.LoginServer is { } host) GameUtil.loginServer = host;
        if (config.LoginServerPort is { } port) GameUtil.loginServerPort = port;
        if (config.Alias is { } alias) GameUtil.isAlias = alias;
        if (config.AppId is { } app) appID = app;
        if (config.AppUrl is { } page) appUrl = page;
        if (config.Reviewing is { } reviewing) GameUtil.isreviewing = reviewing;
        if (config.AssetDomain is { } domain && GameConfig.localConfig is { } local) local.assetDomain = domain;
        GameUtil.isopenhotfix = config.HotUpdate;
        if (config.HotUpdate && !string.IsNullOrEmpty(config.Versions))
        {
            string[] fields = config.Versions.Split('|');
            if (fields.Length >= 2) GameConfig.SetRemoteConfig(fields[0], fields[1]);
            else GameConfig.SetRemoteConfig("0", fields[0]);
        }
    }
}

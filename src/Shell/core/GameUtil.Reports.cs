using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Device;
using Shell.Platform;

namespace Shell.Core;

/// <summary>The info-collect reports: their signed URLs, the MD5 that signs them, the record of points reported.</summary>
public static partial class GameUtil
{
    /// <summary>The stored record of points already reported: {"uuid": ..., "100": 1, ...}.</summary>
    internal const string SavePointDataKey = "server_point_data";

    internal const string ReportPath = "/info_collect/tp?";

    private const string PointFormat = "2";
    private const string DownloadFormat = "3";
    private const string Os = "2";
    private const int NativeWifiTestUpTo = 1200;

    private static readonly DateTime ReportEpoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Local);

    /// <summary>The device model as the reports name it; tests put other models here.</summary>
    internal static Func<string> ReportDeviceModel { get; set; } = static () => DeviceInfo.Model;

    /// <summary>With <paramref name="isAddress"/>: the point report's URL; without: only its signature.</summary>
    public static string getSavePointKey(int point, bool isAddress)
    {
        var facts = ReportFacts.Now();
        string pointText = Invariant(point);
        var query = new List<(string Key, string Value)>
        {
            ("uuid", facts.Uuid), ("flag", facts.Flag), ("point", pointText), ("network", facts.Network),
            ("cur_ver", facts.CurVer), ("v", PointFormat), ("t", facts.T),
        };
        string source = point switch
        {
            100 => facts.CurVer + facts.Device + facts.Flag + facts.Network + Os + facts.OsVer + pointText + facts.T + facts.Uuid + PointFormat,
            130 => facts.CurVer + facts.Flag + facts.Network + pointText + facts.T + facts.CurVer + facts.Uuid + PointFormat,
            _ => facts.CurVer + facts.Flag + facts.Network + pointText + facts.T + facts.Uuid + PointFormat,
        };
        if (point == 100)
            query.AddRange([("device", facts.Device), ("os", Os), ("os_ver", facts.OsVer)]);
        else if (point == 130)
            query.Add(("update_ver", facts.CurVer));
        string signature = md5(source + ReportSettings.SigningKey);
        return isAddress ? ReportUrl(query, signature) : signature;
    }

    /// <summary>The download report's URL for a file, its size and the bytes downloaded.</summary>
    public static string getUpadatePointUrl(string fileUrl, long fileSize, long downSize)
    {
        var facts = ReportFacts.Now();
        string file = fileUrl ?? "";
        string size = fileSize.ToString(CultureInfo.InvariantCulture);
        string downloaded = downSize.ToString(CultureInfo.InvariantCulture);
        var query = new List<(string Key, string Value)>
        {
            ("uuid", facts.Uuid), ("flag", facts.Flag), ("file", file), ("network", facts.Network), ("cur_ver", facts.CurVer),
            ("update_ver", facts.CurVer), ("file_size", size), ("download_size", downloaded), ("t", facts.T), ("v", DownloadFormat),
        };
        string source = facts.CurVer + downloaded + file + size + facts.Flag + facts.Network + facts.T + facts.CurVer + facts.Uuid + DownloadFormat;
        return ReportUrl(query, md5(source + ReportSettings.SigningKey));
    }

    /// <summary>
    /// The record of reported points with <paramref name="point"/> added, as compact JSON; empty when the record
    /// already holds it. Stores nothing. A missing or unreadable record is begun anew with this device's identifier.
    /// </summary>
    public static string setSavePointData(int point)
    {
        string key = Invariant(point);
        var record = StoredPointRecord();
        if (record is null)
            record = new JsonObject { ["uuid"] = NativeManager.sGetUniqueIdentifier() };
        else if (record.ContainsKey(key))
            return "";
        record[key] = 1;
        return record.ToJsonString();
    }

    /// <summary>The MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string md5(string source) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source ?? "")));

    private static JsonObject? StoredPointRecord()
    {
        string stored = Preferences.GetString(SavePointDataKey, "");
        if (string.IsNullOrEmpty(stored))
            return null;
        try
        {
            return JsonNode.Parse(stored) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string ReportUrl(List<(string Key, string Value)> query, string signature)
    {
        var url = new StringBuilder(ReportSettings.Host).Append(ReportPath);
        foreach (var (key, value) in query)
            url.Append(url[^1] == '?' ? "" : "&").Append(key).Append('=').Append(Uri.EscapeDataString(value));
        return url.Append("&s=").Append(signature).ToString();
    }

    /// <summary>The values every report carries, read once per report.</summary>
    private readonly record struct ReportFacts(string Uuid, string Flag, string Network, string CurVer, string T, string Device, string OsVer)
    {
        public static ReportFacts Now()
        {
            bool wifiTest = CurrentBundleVersion.versionCode <= NativeWifiTestUpTo ? NativeManager.sIsWifi() : isWifi;
            long seconds = (long)Math.Round((DateTime.Now - ReportEpoch).TotalSeconds, MidpointRounding.AwayFromZero);
            return new ReportFacts(
                NativeManager.sGetUniqueIdentifier(),
                gamePlatform,
                wifiTest ? "mobile_data" : "wifi",
                getGameVersion(),
                seconds.ToString(CultureInfo.InvariantCulture),
                Uri.EscapeDataString(ReportDeviceModel() ?? ""),
                DeviceInfo.OperatingSystem);
        }
    }
}

/*
 * Looks up two device facts on demand, the Wi-Fi hardware address and a stored GUID, and keeps
 * neither in a field, so each call reads again. _GetMac picks one of three readers by system
 * level, and each reader answers with a bool and an out text. _GetGUID reads its JSON record
 * through ReadBounded, or starts a new one, and writes it back only when it had to add an
 * identifier. Both give "" for no value, so callers must test for empty text.
 */
using System.Globalization;
using Engine;
using Shell.Core;
using Shell.Platform.Android;

namespace Shell.Platform;

public sealed partial class NativeEnviromentAndroid
{
    internal const string FixedMacAddress = "02:00:00:00:00:00";
    internal const string GuidFolder = "Cache";
    internal const string GuidFile = "rizuzezirud";

    // ---- Wi-Fi hardware address

    /// <summary>The Wi-Fi hardware address by the system's level, "" when it cannot be had.</summary>
    internal string _GetMac()
    {
        int level = AndroidOsBuildVersion.SDK_INT;
        string mac;
        bool found;
        // The tests run upwards and each bound is exclusive: level 23 (M) fails this one and takes
        // the file reader, 29 reaches the interface scan, and 30 (R) gets "" without any lookup.
        if (level < AndroidOsBuildVersionCodes.M) found = _GetMacLowM(out mac);
        else if (level < AndroidOsBuildVersionCodes.N) found = _GetMacM(out mac);
        else if (level < AndroidOsBuildVersionCodes.R) found = _GetMacLowR(out mac);
        else return "";
        // The interface scan reports found as soon as the name matches, even if the address text
        // is empty, so the length is checked again here.
        return found && mac.Length > 0 ? mac : "";
    }

    /// <summary>Before Android 6: the Wi-Fi connection info; the fixed address newer systems report counts as none.</summary>
    private static bool _GetMacLowM(out string mac)
    {
        mac = "";
        try
        {
            var wifi = AndroidActivity.Instance.getWifiManager();
            if (wifi is null) return false;
            mac = wifi.getConnectionInfo().getMacAddress();
        }
        catch (Exception)
        {
            mac = "";
            return false;
        }
        if (mac.Length == 0 || mac == FixedMacAddress)
        {
            mac = "";
            return false;
        }
        return true;
    }

    /// <summary>Android 6: the first line of the Wi-Fi address file (a setting; none on the desktop).</summary>
    private static bool _GetMacM(out string mac)
    {
        mac = "";
        string? file = PlatformSettings.WifiAddressFile;
        if (string.IsNullOrEmpty(file)) return false;
        try
        {
            using var reader = new StreamReader(file);
            // An empty file yields null here, which becomes "" and so counts as not found below.
            mac = reader.ReadLine() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mac = "";
            return false;
        }
        return mac.Length > 0;
    }

    /// <summary>Android 7 to 10: the hardware address of the first interface named "wlan0".</summary>
    private static bool _GetMacLowR(out string mac)
    {
        // Nothing is caught in this reader, so an exception from the enumeration leaves through
        // _GetMac.
        var interfaces = JavaNetworkInterface.getNetworkInterfaces();
        while (interfaces.hasMoreElements())
        {
            var item = interfaces.nextElement();
            if (item.getName() != "wlan0") continue;
            mac = item.getHardwareAddressString();
            return true;
        }
        mac = "";
        return false;
    }

    // ---- Device identifier file

    /// <summary>A GUID kept in a JSON file on shared storage, made on first use; "" when it cannot be had.</summary>
    internal string _GetGUID()
    {
        try
        {
            string state = AndroidOsEnvironment.getExternalStorageState();
            string mounted = AndroidOsEnvironment.MEDIA_MOUNTED;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "storage state: {0}, AndroidOsEnvironment.MEDIA_MOUNTED={1}", state, mounted));
            if (state != mounted) return "";

            string folder = Path.Combine(AndroidOsEnvironment.getExternalStorageDirectory(), GuidFolder);
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, GuidFile);
            var record = File.Exists(file)
                ? ShellJson.Decode(ReadBounded(file)) as Dictionary<string, object?>
                    ?? throw new FormatException($"{file} does not hold a JSON object.")
                : new Dictionary<string, object?>(StringComparer.Ordinal);
            // A missing member and a JSON null both count as no identifier; the record's other
            // members are kept when it is written back.
            if (record.GetValueOrDefault(kGUID) is null)
            {
                record[kGUID] = Guid.NewGuid().ToString("D");
                // Saving comes before returning: if the write throws, the caller gets "" and not
                // an identifier that was never stored.
                FileReplace.WriteAllText(file, ShellJson.Encode(record));
            }
            return ShellJson.TextOf(record[kGUID]);
        }
        catch (Exception e)
        {
            JavaCaught.Log(e);
            return "";
        }
    }

    private static string ReadBounded(string file)
    {
        // The size is checked before reading, so an oversized file is never loaded; _GetGUID
        // catches the exception and leaves the file as it is.
        if (new FileInfo(file).Length > ShellJson.MaxTextLength) throw new FormatException($"{file} is too large for a device record.");
        return File.ReadAllText(file);
    }
}

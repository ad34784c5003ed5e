using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>Facts about the machine: a stable identifier, the model and the operating system. May be read from
/// any thread.</summary>
public static class DeviceInfo
{
    private const string IdentifierFileName = "device_id";

    private static readonly object Gate = new();
    private static string? _identifier;
    private static string? _identifierFolder;
    private static string? _model;

    /// <summary>
    /// A 32-digit lower-case hexadecimal identifier made once per user and stored in the persistent data folder,
    /// so it stays the same across runs. When the folder cannot be written, an identifier for this run is used
    /// and a warning logged.
    /// </summary>
    public static string UniqueIdentifier
    {
        get
        {
            string folder = Application.PersistentDataPath;
            lock (Gate)
            {
                if (_identifier is null || _identifierFolder != folder)
                {
                    _identifier = LoadOrMakeIdentifier(folder);
                    _identifierFolder = folder;
                }
                return _identifier;
            }
        }
    }

    /// <summary>The machine's maker and product name as the firmware reports them, or "PC" when unknown.</summary>
    public static string Model
    {
        get
        {
            lock (Gate)
                return _model ??= ReadModel();
        }
    }

    /// <summary>The operating system's description, with its version.</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    internal static string LoadOrMakeIdentifier(string folder)
    {
        string path = Path.Combine(folder, IdentifierFileName);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (IsIdentifier(stored))
                    return stored;
                Log.Warning($"The stored device identifier in {path} is not valid; a new one replaces it.");
            }
            string made = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(folder);
            // Write then move, so a crash never leaves half an identifier behind.
            FileReplace.WriteAllText(path, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The device identifier could not be stored ({e.Message}); it holds for this run only.");
            return Guid.NewGuid().ToString("N");
        }
    }

    private static bool IsIdentifier(string text) =>
        text.Length == 32 && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private static string ReadModel()
    {
        string vendor = ReadFirmwareText("/sys/class/dmi/id/sys_vendor");
        string product = ReadFirmwareText("/sys/class/dmi/id/product_name");
        string model = $"{vendor} {product}".Trim();
        return model.Length > 0 ? model : "PC";
    }

    private static string ReadFirmwareText(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path).Trim() : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}

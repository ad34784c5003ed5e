/*
 * Makes test video clips with ffmpeg and keeps them in a cache folder. Read turns an asset's
 * properties into checked Settings, or null when no clip is asked for; Make builds the ffmpeg
 * arguments from them, and a hash of those arguments names the cached file. On a miss Run encodes
 * to a temporary name, which is then moved into place.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Video;

namespace Packer;

/// <summary>
/// A video asset made at pack time by ffmpeg from its property "generate" (width, height, seconds, rate, tone): a
/// moving test picture and a tone in H.264 and AAC. Encoding is bit-exact, and each clip is kept under the output
/// folder's ".cache" by its settings, so rebuilds neither re-encode nor rewrite it.
/// </summary>
public static class GeneratedClip
{
    public const string Property = "generate";
    private const string CacheFolder = ".cache";

    public sealed record Settings(int Width, int Height, double Seconds, int Rate, int Tone);

    /// <summary>The settings of an asset that asks for a made clip, or none.</summary>
    public static Settings? Read(JsonElement? properties, string where)
    {
        // Null means that no clip was asked for and is not an error; a request that is present but
        // malformed throws.
        if (properties?.ValueKind != JsonValueKind.Object || !properties.Value.TryGetProperty(Property, out var g)) return null;
        if (g.ValueKind != JsonValueKind.Object) throw new PackException($"{where}: \"{Property}\" must be an object.");
        var s = new Settings(Int(g, "width", 2, VideoTools.MaxSide, where), Int(g, "height", 2, VideoTools.MaxSide, where),
            Number(g, "seconds", 0.1, 60, where), Int(g, "rate", 1, 60, where), Int(g, "tone", 20, 20_000, where));
        // The yuv420p format halves the colour planes in both directions, so 320x240 can be
        // encoded and 321x240 cannot.
        if (s.Width % 2 != 0 || s.Height % 2 != 0) throw new PackException($"{where}: a made clip needs an even width and height.");
        return s;
    }

    /// <summary>The clip's bytes, from the cache when it was made before with the same settings.</summary>
    public static byte[] Make(Settings s, string outputFolder, string where)
    {
        var args = Arguments(s);
        // The key is the first 16 hex digits of the hash. Changing a setting or an argument gives
        // a new file name, while the output path is left out and does not affect it.
        var key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('\n', args))))[..16];
        var cached = Path.Combine(outputFolder, CacheFolder, "clip-" + key + ".mp4");
        if (File.Exists(cached)) return File.ReadAllBytes(cached);
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        // Encoding under another name keeps an interrupted run from leaving a half-written clip
        // that the next build would take for a finished one.
        var partial = cached + ".part";
        Run(args.Append(partial), where);
        File.Move(partial, cached, overwrite: true);
        return File.ReadAllBytes(cached);
    }

    /// <summary>
    /// Both inputs are endless, so "-t" sets the length. The explicit "-f mp4" is needed because
    /// ffmpeg cannot tell the format from a name ending in ".part", and "-y" overwrites one left
    /// behind.
    /// </summary>
    private static List<string> Arguments(Settings s)
    {
        // A culture with decimal commas would otherwise write 2.5 as "2,5".
        string F(double v) => v.ToString(CultureInfo.InvariantCulture);
        return
        [
            "-hide_banner", "-loglevel", "error", "-y",
            "-f", "lavfi", "-i", $"testsrc2=size={s.Width}x{s.Height}:rate={s.Rate}",
            "-f", "lavfi", "-i", $"sine=frequency={s.Tone}:sample_rate=44100",
            "-t", F(s.Seconds), "-c:v", "libx264", "-preset", "veryfast", "-crf", "38", "-pix_fmt", "yuv420p",
            "-c:a", "aac", "-b:a", "48k", "-shortest", "-fflags", "+bitexact", "-map_metadata", "-1", "-f", "mp4",
        ];
    }

    private static void Run(IEnumerable<string> args, string where)
    {
        var info = new ProcessStartInfo(VideoTools.FfmpegPath) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new PackException($"{where}: ffmpeg did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new PackException($"{where}: ffmpeg could not be run ({e.Message}); install the ffmpeg package.");
        }
        using (process)
        {
            // Both pipes are drained at the same time: if one filled up unread, ffmpeg would block
            // on it and this method would wait forever.
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new PackException($"{where}: ffmpeg failed ({process.ExitCode}): {errors.Result.Trim()}");
        }
    }

    /// <summary>
    /// Both limits are inclusive; a missing value, 2.5 or a number out of range throws.
    /// </summary>
    private static int Int(JsonElement g, string name, int min, int max, string where) =>
        g.TryGetProperty(name, out var v) && v.TryGetInt32(out int n) && n >= min && n <= max
            ? n
            : throw new PackException($"{where}: \"{Property}\".\"{name}\" must be a whole number from {min} to {max}.");

    /// <summary>
    /// The kind is tested first because GetDouble throws on anything but a number. "var d" matches
    /// whatever comes and just names the value for the range test.
    /// </summary>
    private static double Number(JsonElement g, string name, double min, double max, string where) =>
        g.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.GetDouble() is var d && d >= min && d <= max
            ? d
            : throw new PackException($"{where}: \"{Property}\".\"{name}\" must be a number from {min} to {max}.");
}

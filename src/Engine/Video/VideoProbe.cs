/*
 * Turns a video file's path into a VideoInfo by running ffprobe as a child process and reading the
 * JSON it prints. Probe checks the file, runs the program under a time limit and hands its output
 * to Parse, which picks the streams and checks size and frame rate. Missing or unreadable text
 * values mostly become 0 or empty in the small helpers, and Parse then decides whether to fall
 * back or throw. No state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Video;

/// <summary>Reads a video's length, frame rate, size and pixel layout with <c>ffprobe -print_format json</c>.</summary>
public static class VideoProbe
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(15);

    /// <summary>Probes <paramref name="path"/>; throws <see cref="VideoException"/> for a missing program or a bad file. Blocks; call off the main thread.</summary>
    public static VideoInfo Probe(string path)
    {
        if (!File.Exists(path)) throw new VideoException($"Video file '{path}' does not exist.");
        using var process = VideoTools.Start(VideoTools.FfprobePath,
            ["-v", "error", "-print_format", "json", "-show_format", "-show_streams", VideoTools.FileUrl(path)]);
        process.StandardInput.Close();
        // Both pipes are drained while the process runs; if one filled up unread, ffprobe would
        // block on writing and the wait below would run into its limit.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            VideoTools.Kill(process);
            throw new VideoException("ffprobe did not answer in time.");
        }
        string json = stdout.GetAwaiter().GetResult();
        if (process.ExitCode != 0)
            throw new VideoException("ffprobe failed: " + FirstLine(stderr.GetAwaiter().GetResult()));
        return Parse(json);
    }

    /// <summary>Reads ffprobe's JSON; throws <see cref="VideoException"/> when it has no usable video stream.</summary>
    internal static VideoInfo Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            JsonElement? video = null;
            bool hasAudio = false;
            if (root.TryGetProperty("streams", out var streams) && streams.ValueKind == JsonValueKind.Array)
            {
                // The first video stream wins and later ones are ignored, while a single audio
                // stream anywhere in the list is enough to set the flag.
                foreach (var s in streams.EnumerateArray())
                {
                    string type = s.TryGetProperty("codec_type", out var t) ? t.GetString() ?? "" : "";
                    if (type == "video" && video is null) video = s;
                    else if (type == "audio") hasAudio = true;
                }
            }
            if (video is not { } v) throw new VideoException("The file has no video stream.");

            int width = v.TryGetProperty("width", out var w) ? w.GetInt32() : 0;
            int height = v.TryGetProperty("height", out var h) ? h.GetInt32() : 0;
            if (width < 1 || height < 1 || width > VideoTools.MaxSide || height > VideoTools.MaxSide)
                throw new VideoException($"Video size {width}x{height} is not supported.");

            double rate = Rational(v, "avg_frame_rate");
            if (rate <= 0) rate = Rational(v, "r_frame_rate");
            if (rate <= 0 || rate > 240) throw new VideoException("The video has no usable frame rate.");

            // Without a "format" object the default element has kind Undefined, which Number turns
            // into 0, so the stream's own duration is tried next. If both are missing the length
            // is reported as 0, not as an error.
            double duration = Number(root.TryGetProperty("format", out var f) ? f : default, "duration");
            if (duration <= 0) duration = Number(v, "duration");
            string pixels = v.TryGetProperty("pix_fmt", out var pf) && pf.ValueKind == JsonValueKind.String ? pf.GetString() ?? "" : "";
            return new VideoInfo(Math.Max(0, duration), rate, width, height, hasAudio, pixels);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new VideoException("ffprobe output could not be read: " + e.Message, e);
        }
    }

    /// <summary>
    /// Reads a fraction or a plain number: "30000/1001" gives about 29.97 and "25" gives 25. "0/0"
    /// gives 0 because the divisor must be positive, which sends Parse on to its second rate
    /// property.
    /// </summary>
    private static double Rational(JsonElement e, string name)
    {
        string text = e.TryGetProperty(name, out var p) ? p.GetString() ?? "" : "";
        int slash = text.IndexOf('/');
        if (slash < 0) return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ? x : 0;
        return double.TryParse(text[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            && double.TryParse(text[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0
            ? n / d : 0;
    }

    /// <summary>
    /// Accepts only a JSON string holding a finite number, such as "12.5"; a bare JSON number or
    /// "N/A" gives 0.
    /// </summary>
    private static double Number(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String
        && double.TryParse(p.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && double.IsFinite(x)
            ? x : 0;

    /// <summary>
    /// Trimming the cut line also drops the '\r' of a Windows line end.
    /// </summary>
    internal static string FirstLine(string text)
    {
        text = text.Trim();
        int n = text.IndexOf('\n');
        return n < 0 ? (text.Length == 0 ? "unknown error" : text) : text[..n].Trim();
    }
}

/*
 * Feeds hand-written JSON to VideoProbe.Parse and checks the size, rate, length, audio flag and
 * pixel layout it returns, or the VideoException it throws when the input is unusable.
 */
using Engine.Video;

namespace Engine.Tests.Video;

public class VideoProbeTests
{
    /// <summary>
    /// The audio stream stands first, so the video stream has to be found by codec_type and not by
    /// position. The stream's own r_frame_rate and duration are the fallback values; both
    /// placeholders must be replaced before parsing.
    /// </summary>
    private const string Streams =
        """{"streams":[{"codec_type":"audio"},{"codec_type":"video","width":1080,"height":1920,"avg_frame_rate":"%RATE%","r_frame_rate":"30000/1001","duration":"12.5"}],"format":{"duration":"%LENGTH%"}}""";

    /// <summary>
    /// An average rate of "0/0" falls back to r_frame_rate, 30000/1001 or about 29.97; "24" without
    /// a denominator is read as 24; a format length of "N/A" falls back to the stream's 12.5.
    /// </summary>
    [Theory]
    [InlineData("25/1", "20.000000", 25.0, 20.0)]
    [InlineData("0/0", "20.5", 30000 / 1001.0, 20.5)]
    [InlineData("24", "N/A", 24.0, 12.5)]
    public void Rate_and_length_are_read_with_fallbacks(string rate, string length, double expectedRate, double expectedLength)
    {
        var info = VideoProbe.Parse(Streams.Replace("%RATE%", rate).Replace("%LENGTH%", length));
        Assert.Equal(expectedRate, info.FrameRate, 6);
        Assert.Equal(expectedLength, info.Duration, 6);
        Assert.Equal((1080, 1920, true), (info.Width, info.Height, info.HasAudio));
    }

    [Theory]
    [InlineData("yuv420p10le", "yuv420p10le")]
    [InlineData(null, "")]
    public void The_pixel_layout_is_read_when_reported(string? pixelFormat, string expected)
    {
        string json = Streams.Replace("%RATE%", "25/1").Replace("%LENGTH%", "2");
        // The key "width" occurs once in the template, so the layout lands in the video stream.
        // Null leaves pix_fmt out, and the result must then be an empty string, not null.
        if (pixelFormat is not null) json = json.Replace("\"width\"", $"\"pix_fmt\":\"{pixelFormat}\",\"width\"");
        Assert.Equal(expected, VideoProbe.Parse(json).PixelFormat);
    }

    /// <summary>
    /// The last row is valid JSON with a string where a number belongs: it must fail with the same
    /// VideoException as text that is no JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"streams":[{"codec_type":"audio"}]}""", "no video stream")]
    [InlineData("""{"streams":[{"codec_type":"video","width":99999,"height":10,"avg_frame_rate":"25/1"}]}""", "not supported")]
    [InlineData("""{"streams":[{"codec_type":"video","width":10,"height":10,"avg_frame_rate":"0/0","r_frame_rate":"x"}]}""", "frame rate")]
    [InlineData("not json", "could not be read")]
    [InlineData("""{"streams":[{"codec_type":"video","width":"wide"}]}""", "could not be read")]
    public void Unusable_output_is_a_video_error(string json, string reason)
    {
        Assert.Contains(reason, Assert.Throws<VideoException>(() => VideoProbe.Parse(json)).Message);
    }
}

/*
 * Follows a voice message from a scripted microphone through recording, upload to a local host,
 * download and playback. MicrophoneManager writes the encoded capture to iat.mp3 and posts that
 * file; the host's answer is a URL, which SoundManager.PlayChatSound downloads into the one chat
 * sound, mChatSound. That download holds the same loading slot, _loadingInProgress, as other
 * sounds, so the failure tests also check that it is given back. Network results arrive at no
 * fixed frame, so tests step frames until a condition holds.
 */
using DevHost.AssetHost;
using Engine;
using Engine.Audio;
using Shell.Core;
using Shell.Presentation.Audio;
using Shell.Tests.Core;

namespace Shell.Tests.Presentation.Audio;

public sealed class VoiceMessageTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly LogCapture _log = new();
    private readonly ICaptureBackend _previousBackend = Microphone.Backend;
    private readonly ScriptedCaptureBackend _mic = new();
    private readonly string _hostRoot = Directory.CreateTempSubdirectory("voice-host-").FullName;
    private readonly AssetHost _host;

    public VoiceMessageTests()
    {
        BuiltInAssetLoader.Source = static (_, _) => null;
        Microphone.Backend = _mic;
        _host = AssetHost.StartAsync(_hostRoot).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The timeout, backend and asset source are static and would carry over into other tests. The
    /// host is stopped before the folder it serves is deleted.
    /// </summary>
    public void Dispose()
    {
        SoundManager.ChatDownloadTimeout = 15;
        _host.Dispose();
        Directory.Delete(_hostRoot, recursive: true);
        Microphone.Backend = _previousBackend;
        BuiltInAssetLoader.Source = BuiltInAssetLoader.EngineResources;
        _log.Dispose();
        _rt.Dispose();
    }

    private static MicrophoneManager Mic => MicrophoneManager.Instance!;

    private static string RecordPath => Path.Combine(Application.PersistentDataPath, "iat.mp3");

    /// <summary>
    /// Runs frames while waiting, since a download finishes in real time and a fixed number of
    /// steps could be too few.
    /// </summary>
    private void StepUntil(Func<bool> condition) => Net.Eventually.True(condition, () => _rt.Step());

    /// <summary>Records <paramref name="samples"/> fed a tenth of a second a frame; the result of <see cref="MicrophoneManager.RecordEnd"/>.</summary>
    private int Record(short[] samples, int rate = 44100)
    {
        // The rate must be the one the device opens at, so that each block of rate / 10 samples
        // lasts as long as its 0.1 s frame. At 44100 Hz, 8820 samples go in as two blocks of 4410;
        // a last block may be shorter.
        Mic.RecordStart();
        for (int at = 0; at < samples.Length; at += rate / 10)
        {
            _mic.Feed(samples.AsSpan(at, Math.Min(rate / 10, samples.Length - at)));
            _rt.Step(0.1f);
        }
        return Mic.RecordEnd();
    }

    [Fact]
    public void A_recorded_tone_uploads_as_the_voice_form_and_plays_back_at_the_same_pitch()
    {
        _mic.AddDevice("mic");
        // The channel count reads 2 before a recording and 1 after it, so scripts should ask for
        // it once the recording is done.
        Assert.Equal(2, Mic.GetChannels());

        int size = Record(Tones.Sine(440, 8820, 44100)); // 0.2 s: five chunks of 40 ms
        // RecordEnd counts captured audio at four bytes a sample, not the encoded file: five
        // chunks of 1764 samples give 35280, while the file holds 375 bytes.
        Assert.Equal(5 * 1764 * 4, size);
        Assert.Equal(44100, _mic.LastOpenedFrequency);
        Assert.Equal(1, Mic.GetChannels());
        byte[] written = File.ReadAllBytes(RecordPath);
        Assert.Equal(5 * 75, written.Length); // two 20 ms frames of 300 bits a chunk at the default quality

        string? answer = null;
        Mic.UploadRecord(_host.UploadUrl, "1001", "r4nd", "c0de", body => answer = body);
        StepUntil(() => answer is not null);
        var upload = Assert.Single(_host.Uploads);
        Assert.Equal(new Dictionary<string, string> { ["id"] = "1001", ["rand"] = "r4nd", ["code"] = "c0de" }, upload.Fields);
        Assert.Equal("iat.mp3", upload.FormFileName);
        Assert.Equal("audio/mp3", upload.ContentType);
        Assert.Equal(written, File.ReadAllBytes(upload.StoredPath));
        Assert.StartsWith(_host.BaseUrl + "voice/", answer);
        Assert.Contains(answer, PyxDebug.mLines);

        // Asks for 8000 samples, one second, although the message decodes to only 5 * 320 = 1600.
        // The clip takes the requested length, which is why the part after sample 1600 is checked
        // for silence.
        SoundManager.PlayChatSound(answer!, 8000, 1);
        var chat = SoundManager.Instance!.mChatSound!;
        StepUntil(() => chat.Source!.Clip is not null);
        var clip = chat.Source!.Clip!;
        Assert.Equal(("chat", 8000, 1, 8000), (clip.Name, clip.Samples, clip.Channels, clip.Frequency));
        Assert.True(chat.Source.IsPlaying);
        Assert.True(chat.Source.IgnoreListenerPause);
        Assert.Equal("Chat", chat.Source.SceneObject.Name);
        var data = new float[8000];
        clip.GetData(data, 0);
        Assert.True(Tones.Dominates(data.AsSpan(400, 1200), 440, 8000), "the tone comes back at 440 Hz");
        Assert.All(data.AsSpan(1600).ToArray(), x => Assert.Equal(0f, x)); // past the message the clip is silent

        _rt.Steps(70); // played out (1 s) and retired
        Assert.Null(SoundManager.Instance!.mChatSound);
        Assert.False(chat.IsValid);
        // The chat object is destroyed when it retires, whereas ordinary sounds park theirs for
        // reuse.
        Assert.False(chat.Source);
    }

    [Fact]
    public void Scripts_record_upload_and_play_back_a_message_through_the_VM()
    {
        _mic.AddDevice("mic");
        using var lua = new LuaBinding.LuaServer();
        lua.StartBinding(null, null);
        lua.DoString("MicrophoneManager.Instance:RecordStart()");
        _mic.Feed(Tones.Sine(440, 8820, 44100));
        _rt.Step(0.1f);
        // The script turns the byte size into a clip length at 8000 Hz: 35280 / 4 is 8820 samples,
        // and 8820 * 8000 / 44100 is 1600. GetChannels is read after RecordEnd, when it gives the
        // recording's single channel.
        lua.DoString($$"""
            local size = MicrophoneManager.Instance:RecordEnd()
            MicrophoneManager.Instance:UploadRecord('{{_host.UploadUrl}}', '7', 'r', 'c', function(url)
              answer = url
              SoundManager.PlayChatSound(url, math.floor(size / 4 * 8000 / 44100), MicrophoneManager.Instance:GetChannels())
            end)
            """);
        StepUntil(() => SoundManager.Instance?.mChatSound?.Source?.Clip is not null);
        var clip = SoundManager.Instance!.mChatSound!.Source!.Clip!;
        Assert.Equal(1600, clip.Samples); // the 0.2 s the scripts asked for
        var data = new float[1600];
        clip.GetData(data, 0);
        Assert.True(Tones.Dominates(data.AsSpan(400, 1200), 440, 8000));
        Assert.Equal("7", _host.Uploads[0].Fields["id"]);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_message_longer_than_the_looping_second_keeps_its_start()
    {
        _mic.AddDevice("mic");
        // One second at 300 Hz and then 1.5 s at 1000 Hz, 110250 samples in all. That is 62.5
        // chunks; the integer division below gives 62, as the half chunk at the end is not
        // counted.
        var samples = Tones.Sine(300, 44100, 44100).Concat(Tones.Sine(1000, 66150, 44100, start: 44100)).ToArray();
        int size = Record(samples);
        int chunks = samples.Length / 1764;
        Assert.Equal(chunks * 1764 * 4, size);

        var clip = Mic.DecodeRecord(File.ReadAllBytes(RecordPath), chunks * 320, 1)!;
        var data = new float[clip.Samples];
        clip.GetData(data, 0);
        // At 8000 Hz this window covers 0.1 s to 0.6 s, inside the first tone; the next one covers
        // 1.5 s to 2.25 s, inside the second.
        Assert.True(Tones.Dominates(data.AsSpan(800, 4000), 300, 8000), "the first second is there");
        Assert.True(Tones.Dominates(data.AsSpan(12000, 6000), 1000, 8000), "and so is the end");
    }

    [Fact]
    public void Chunks_follow_the_rate_the_capture_runs_at()
    {
        // The device supports 8000 to 16000 Hz, so the recorder opens it at 16000 and a 40 ms
        // chunk becomes 640 samples. The encoded voice stays at 8000 Hz, so 0.2 s still decodes to
        // 1600 samples.
        _mic.AddDevice("mic", 8000, 16000);
        int size = Record(Tones.Sine(440, 3200, 16000), 16000); // 0.2 s at 16 kHz: five chunks of 640
        Assert.Equal(16000, _mic.LastOpenedFrequency);
        Assert.Equal(5 * 640 * 4, size);
        var clip = Mic.DecodeRecord(File.ReadAllBytes(RecordPath), 1600, 1)!;
        var data = new float[1600];
        clip.GetData(data, 0);
        Assert.True(Tones.Dominates(data.AsSpan(400, 1200), 440, 8000));
    }

    [Fact]
    public void Without_a_capture_nothing_is_written_and_a_missing_file_is_not_uploaded()
    {
        // Ending without a start returns 0 instead of throwing, as does ending a recording that
        // had no device.
        Assert.Equal(0, Mic.RecordEnd());
        Mic.RecordStart(); // no microphone: nothing captures
        Assert.Equal(0, Mic.RecordEnd());
        Assert.False(File.Exists(RecordPath));

        bool called = false;
        // With no file the callback is never run and only the log tells, unlike a request that the
        // server refuses.
        Mic.UploadRecord(_host.UploadUrl, "1", "2", "3", _ => called = true);
        _rt.Steps(3);
        Assert.False(called);
        Assert.Contains(_log.Entries, e => e.Message == "UploadRecord fail. missing iat.mp3");
    }

    [Fact]
    public void A_failed_upload_hands_its_error_text_to_the_callback()
    {
        // The content does not matter here; a file has to exist for the upload to be sent at all.
        File.WriteAllBytes(RecordPath, [1, 2, 3]);
        string? answer = null;
        Mic.UploadRecord(_host.Url("voice/upload", "status=503"), "1", "2", "3", text => answer = text);
        StepUntil(() => answer is not null);
        // The callback has one string for both outcomes, so a script receives the error text where
        // it would otherwise get the URL.
        Assert.Contains("503", answer);
        Assert.Empty(_host.Uploads);
    }

    public static TheoryData<byte[], int, int, int?> Decodes => new()
    {
        // data, sampleSize, channels, samples of the clip made (null: none)
        { new byte[] { 0xff, 0x00, 0x13, 0x77, 0x42, 0x99, 0x01 }, 8000, 1, 8000 },
        { System.Security.Cryptography.RandomNumberGenerator.GetBytes(4000), 320, 1, 320 },
        { Array.Empty<byte>(), 320, 2, 320 },
        { new byte[] { 1 }, 0, 1, null },
        { new byte[] { 1 }, -5, 1, null },
        { new byte[] { 1 }, 320, 0, null },
        { new byte[] { 1 }, 320, 99, null },
        { new byte[] { 1 }, int.MaxValue, 1, MicrophoneManager.MaxDecodedSamples },
    };

    /// <summary>
    /// Unreadable or empty data still gives a clip of the requested size, while a size of zero or
    /// less, or 0 or 99 channels, gives null. A huge size is cut to MaxDecodedSamples. The random
    /// row differs on each run, so only the clip's shape is checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Decodes))]
    public void Bad_speex_data_and_sizes_give_a_bounded_clip_or_none(byte[] data, int sampleSize, int channels, int? samples)
    {
        var clip = Mic.DecodeRecord(data, sampleSize, channels);
        Assert.Equal(samples, clip?.Samples);
        if (clip is not null) Assert.Equal(channels, clip.Channels);
    }

    [Fact]
    public void A_second_message_replaces_the_first_whose_download_stops_and_frees_the_slot()
    {
        SoundManager.ChatDownloadTimeout = 1;
        string stalled = _host.Url("voice/never.spx", "stall-after=0");
        SoundManager.PlayChatSound(stalled, 8000, 1);
        var first = SoundManager.Instance!.mChatSound!;
        _rt.Step();
        // The stalled download now holds the slot, so the second message cannot load until it is
        // released.
        Assert.True(SoundManager.Instance._loadingInProgress);

        File.WriteAllBytes(Path.Combine(_hostRoot, "m.spx"), SpeechBytes());
        SoundManager.PlayChatSound(_host.Url("m.spx"), 8000, 1);
        var second = SoundManager.Instance.mChatSound!;
        // The first handle is invalid as soon as the second play call returns, before another
        // frame runs; its object is checked only after the wait.
        Assert.False(first.IsValid);
        Assert.False(first.IsLoading);
        StepUntil(() => second.Source!.IsPlaying);
        Assert.False(first.Source);
        var t = SoundManager.Instance.Transform;
        Assert.Single(Enumerable.Range(0, t.ChildCount), i => t.GetChild(i).Name == "Chat");
    }

    [Fact]
    public void A_download_that_times_out_or_fails_is_logged_retired_and_frees_the_slot()
    {
        SoundManager.ChatDownloadTimeout = 1;
        string stalled = _host.Url("voice/never.spx", "stall-after=0");
        SoundManager.PlayChatSound(stalled, 8000, 1);
        var chat = SoundManager.Instance!.mChatSound!;
        // The timeout clears the loading state and the slot together, but mChatSound is emptied by
        // a later frame, hence the extra step below.
        StepUntil(() => !chat.IsLoading);
        Assert.False(SoundManager.Instance._loadingInProgress);
        Assert.Contains(_log.Entries, e => e.Message == "Sound not loaded: " + stalled);
        _rt.Step();
        Assert.Null(SoundManager.Instance.mChatSound);

        // A missing file takes the other failure path: the request is answered with an error
        // instead of stalling, and must end in the same log line and a free slot.
        string missing = _host.Url("voice/none.spx");
        SoundManager.PlayChatSound(missing, 8000, 1);
        StepUntil(() => _log.Entries.Any(e => e.Message == "Sound not loaded: " + missing));
        Assert.False(SoundManager.Instance._loadingInProgress);
    }

    // Two seconds of a 440 Hz tone as the recorder encodes it.
    private static byte[] SpeechBytes()
    {
        // One encoder serves the whole tone because Speex carries state from frame to frame.
        using var encoder = new Engine.Speech.SpeexEncoder();
        var tone = Tones.Sine(440, 16000, 8000);
        var all = new List<byte>();
        var buffer = new byte[1764 * 4];
        // The 16000 samples split evenly into 50 blocks of 320, so no slice runs past the end.
        // Encode returns the number of bytes written, and only that part of the oversized buffer
        // is kept, leaving the packets joined with nothing between them.
        for (int i = 0; i < tone.Length; i += 320)
            all.AddRange(buffer.AsSpan(0, encoder.Encode(tone.AsSpan(i, 320), buffer)).ToArray());
        return all.ToArray();
    }
}

using Engine.Audio;

namespace Engine.Video;

/// <summary>
/// Plays a video clip: pictures into <see cref="TargetTexture"/> (and <see cref="Texture"/>), sound straight to
/// the audio output. Decoding runs in ffmpeg child processes; probing and decoding happen off the main thread
/// and every event is raised on the main thread in the player's frame update. Playback follows real time.
/// A missing ffmpeg, a missing or bad file raise <see cref="ErrorReceived"/>.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private static readonly HashSet<VideoPlayer> s_toDraw = [];

    private readonly Queue<Action> _events = new();
    private VideoPlayerState _state;
    private Task<VideoInfo>? _probe;
    private VideoInfo? _info;
    private string _path = "";
    private VideoFrameReader? _frames;
    private byte[]? _nextFrame;
    private VideoAudioReader? _audio;
    private StreamVoice? _voice;
    private VideoTexture? _texture;
    private bool _playWhenPrepared;
    private double _time;
    private long _shownFrame = -1;

    static VideoPlayer() => Runtime.AddPhaseHook(FramePhase.Render, DrawTargets);

    // ---- Settings -------------------------------------------------------------------------------

    /// <summary>The clip to play; set it before preparing.</summary>
    public VideoClip? Clip { get; set; }

    /// <summary>Plays as soon as the player is enabled with a clip.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Starts over at the end instead of stopping.</summary>
    public bool IsLooping { get; set; }

    /// <summary>Preparation ends only once the first picture is decoded.</summary>
    public bool WaitForFirstFrame { get; set; } = true;

    /// <summary>When decoding falls behind, skips pictures to keep time; otherwise time waits for the decoder.</summary>
    public bool SkipOnDrop { get; set; } = true;

    /// <summary>Where pictures are drawn; may be none.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Also receives every picture shown; may be none.</summary>
    public IVideoFrameSink? FrameSink { get; set; }

    public VideoAudioOutputMode AudioOutputMode { get; set; } = VideoAudioOutputMode.Direct;

    // ---- Events (main thread) -------------------------------------------------------------------

    public event Action<VideoPlayer>? PrepareCompleted;

    public event Action<VideoPlayer>? Started;

    /// <summary>The end was reached (also each time a looping video starts over).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    // ---- State ----------------------------------------------------------------------------------

    public bool IsPrepared => _state is VideoPlayerState.Prepared or VideoPlayerState.Playing or VideoPlayerState.Paused;

    public bool IsPlaying => _state == VideoPlayerState.Playing;

    public bool IsPaused => _state == VideoPlayerState.Paused;

    /// <summary>Seconds played.</summary>
    public double Time => _time;

    /// <summary>Length in seconds, known once prepared.</summary>
    public double Length => _info?.Duration ?? 0;

    /// <summary>Index of the picture shown; -1 before the first.</summary>
    public long Frame => _shownFrame;

    /// <summary>The latest picture, once one was shown.</summary>
    public Texture2D? Texture => _texture?.Texture;

    // ---- Control --------------------------------------------------------------------------------

    /// <summary>Reads the clip and decodes its first picture; <see cref="PrepareCompleted"/> follows.</summary>
    public void Prepare()
    {
        if (_state is not (VideoPlayerState.Idle or VideoPlayerState.Failed)) return;
        var clip = Clip;
        if (clip is null || clip.IsDestroyed)
        {
            Fail("No video clip is set.");
            return;
        }
        _path = clip.OriginalPath;
        string path = _path;
        _state = VideoPlayerState.Preparing;
        _probe = Task.Run(() => VideoProbe.Probe(path));
    }

    /// <summary>Plays, preparing first when needed; resumes when paused.</summary>
    public void Play()
    {
        switch (_state)
        {
            case VideoPlayerState.Idle or VideoPlayerState.Failed:
                _playWhenPrepared = true;
                Prepare();
                break;
            case VideoPlayerState.Preparing:
                _playWhenPrepared = true;
                break;
            case VideoPlayerState.Prepared:
                BeginPlayback();
                break;
            case VideoPlayerState.Paused:
                _state = VideoPlayerState.Playing;
                if (_voice is not null) _voice.Paused = false;
                break;
        }
    }

    public void Pause()
    {
        if (_state != VideoPlayerState.Playing) return;
        _state = VideoPlayerState.Paused;
        if (_voice is not null) _voice.Paused = true;
    }

    /// <summary>Stops decoding and rewinds; the next play prepares again.</summary>
    public void Stop()
    {
        ReleaseDecoding();
        _state = VideoPlayerState.Idle;
        _playWhenPrepared = false;
        _time = 0;
        _shownFrame = -1;
    }

    // ---- Lifecycle ------------------------------------------------------------------------------

    /// <summary>Runs when enabled (main thread): plays with <see cref="PlayOnAwake"/> and a clip.</summary>
    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    /// <summary>Runs each frame (main thread): follows decoding and raises the events.</summary>
    protected internal override void Update()
    {
        if (_state == VideoPlayerState.Preparing) PollPreparation();
        else if (_state == VideoPlayerState.Playing) Advance(Engine.Time.UnscaledDeltaTime);
        DispatchEvents();
    }

    /// <summary>Runs when disabled (main thread): a disabled player stops.</summary>
    protected internal override void OnDisable() => Stop();

    /// <summary>Runs when destroyed (main thread): the decoding processes end.</summary>
    protected internal override void OnDestroy()
    {
        Stop();
        s_toDraw.Remove(this);
    }

    // ---- Playback -------------------------------------------------------------------------------

    private void PollPreparation()
    {
        if (_probe is { IsCompleted: true } probe)
        {
            _probe = null;
            if (!probe.IsCompletedSuccessfully)
            {
                Fail(probe.Exception?.InnerException?.Message ?? "The video could not be read.");
                return;
            }
            _info = probe.Result;
            Clip?.RememberInfo(_info);
            if (!StartFrames()) return;
            if (_texture is null || _texture.Texture.Width != _info.Width || _texture.Texture.Height != _info.Height)
                _texture = new VideoTexture(_info.Width, _info.Height);
        }
        if (_frames is null) return;

        if (WaitForFirstFrame && _nextFrame is null)
        {
            if (_frames.TryTake(out var first)) _nextFrame = first;
            else
            {
                if (_frames.IsFinished) Fail(_frames.Error ?? "The video has no pictures.");
                return;
            }
        }
        _state = VideoPlayerState.Prepared;
        _events.Enqueue(() => PrepareCompleted?.Invoke(this));
        if (_playWhenPrepared) BeginPlayback();
    }

    private bool StartFrames()
    {
        try
        {
            _frames = new VideoFrameReader(_path, _info!);
            return true;
        }
        catch (VideoException e)
        {
            Fail(e.Message);
            return false;
        }
    }

    private void BeginPlayback()
    {
        _playWhenPrepared = false;
        _state = VideoPlayerState.Playing;
        _time = 0;
        _shownFrame = -1;
        StartSound();
        ShowDueFrames();
        _events.Enqueue(() => Started?.Invoke(this));
    }

    private void Advance(float seconds)
    {
        _time += seconds;
        ShowDueFrames();
    }

    private void ShowDueFrames()
    {
        var frames = _frames!;
        double rate = _info!.FrameRate;
        long due = (long)Math.Floor(_time * rate);
        byte[]? show = null;
        int steps = SkipOnDrop ? int.MaxValue : 1;
        while (_shownFrame < due && steps-- > 0)
        {
            byte[]? next = _nextFrame;
            _nextFrame = null;
            if (next is null && !frames.TryTake(out next)) break;
            if (show is not null) frames.Return(show);
            show = next;
            _shownFrame++;
        }
        if (show is not null)
        {
            Present(show);
            frames.Return(show);
        }
        if (_shownFrame >= due) return;

        if (frames.Error is { } error) Fail(error);
        else if (frames.IsFinished && _nextFrame is null) ReachEnd();
        else if (!SkipOnDrop) _time = (_shownFrame + 1) / rate; // wait for the decoder
    }

    private void Present(byte[] rgba)
    {
        _texture!.Set(rgba);
        FrameSink?.ShowFrame(rgba, _info!.Width, _info.Height);
        if (TargetTexture is not null) s_toDraw.Add(this);
    }

    private void ReachEnd()
    {
        _events.Enqueue(() => LoopPointReached?.Invoke(this));
        ReleaseDecoding();
        if (!IsLooping)
        {
            _state = VideoPlayerState.Idle;
            return;
        }
        _time = 0;
        _shownFrame = -1;
        if (!StartFrames()) return;
        StartSound();
    }

    private void StartSound()
    {
        if (AudioOutputMode != VideoAudioOutputMode.Direct || _info is not { HasAudio: true }) return;
        var buffer = new AudioRingBuffer(AudioSystem.SampleRate * AudioMixer.Channels);
        try
        {
            _audio = new VideoAudioReader(_path, AudioSystem.SampleRate, buffer);
        }
        catch (VideoException e)
        {
            Log.Warning("Video: sound could not be decoded: " + e.Message, this);
            return;
        }
        _voice = new StreamVoice(AudioSystem.Mixer, buffer);
        _voice.Start();
    }

    private void ReleaseDecoding()
    {
        _probe = null;
        _voice?.Stop();
        _voice = null;
        _audio?.Dispose();
        _audio = null;
        _frames?.Dispose();
        _frames = null;
        _nextFrame = null;
    }

    private void Fail(string message)
    {
        ReleaseDecoding();
        _state = VideoPlayerState.Failed;
        _playWhenPrepared = false;
        _events.Enqueue(() => ErrorReceived?.Invoke(this, message));
    }

    // Handlers may call back into the player; what they queue runs in the same pass.
    private void DispatchEvents()
    {
        while (_events.TryDequeue(out var raise))
        {
            try
            {
                raise();
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }

    private static void DrawTargets()
    {
        foreach (var player in s_toDraw)
            if (!player.IsDestroyed) player._texture?.DrawInto(player.TargetTexture);
        s_toDraw.Clear();
    }
}

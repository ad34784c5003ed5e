/*
 * Calls the sound manager, its settings, sound handles and the microphone manager from Lua, to
 * check that scripts can reach these members with the argument and result types they expect. A Lua
 * server is started on top of the shared sound test bed, each test sends it chunks of script
 * through Eval, and the first returned value is compared in C#. State set by one chunk stays in
 * the server for the next one in the same test.
 */
using Engine;
using LuaBinding;
using Shell.Presentation.Audio;

namespace Shell.Tests.Presentation.Audio;

public sealed class SoundLuaSurfaceTests : SoundTestBed
{
    // Made in the constructor: field initializers run before the base class starts this test's runtime, on whichever
    // thread the last test left as the main one.
    private readonly LuaServer _server;

    public SoundLuaSurfaceTests()
    {
        _server = new LuaServer();
        _server.StartBinding(null, null);
    }

    /// <summary>
    /// The server goes first, because it was started on the runtime that the base class shuts down.
    /// </summary>
    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Gives the first value a chunk returns, or null when it returns nothing, as in chunks run
    /// only for their effect.
    /// </summary>
    private object? Eval(string chunk) => _server.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    /// <summary>
    /// Expected numbers carry the type Lua hands back: whole numbers arrive as long (128L) and
    /// fractional ones as double (2.0). The corrected sound volume is 0.5 × 0.5 = 0.25, read after
    /// saving and loading. Rows with a web address only start a request and return true without
    /// waiting for it. Chained setters work because each one returns the handle.
    /// </summary>
    [Theory]
    // SoundManager
    [InlineData("return SoundManager.Instance == SoundManager.Instance and SoundManager.IsValid()", true)]
    [InlineData("SoundManager.PlayMusic('theme_a'); SoundManager.PauseMusic(); SoundManager.UnPauseMusic(); SoundManager.StopMusic(); return true", true)]
    [InlineData("return SoundManager.PlaySound('click').IsValid", true)]
    [InlineData("return SoundManager.PlaySound('sounds/s1.zbk', 's1').Name", "s1")]
    [InlineData("return SoundManager.PlaySound(Engine.AudioClip.Create('made', 100, 1, 8000, false)).Name", "made")]
    [InlineData("return SoundManager.PlaySoundUI('click').Source.IgnoreListenerPause", true)]
    [InlineData("return SoundManager.PlaySoundUI('sounds/s1.zbk', 's1').Source.Priority", 128L)]
    [InlineData("return SoundManager.PlaySoundUI(Engine.AudioClip.Create('made', 100, 1, 8000, false)).IsValid", true)]
    [InlineData("SoundManager.PlaySoundWithDelay('sounds/s1.zbk', 's1', 0, true); return true", true)]
    [InlineData("SoundManager.LoadSound('sounds/s2.zbk', 's2'); SoundManager.UnloadSound('s2', false); return true", true)]
    [InlineData("SoundManager.Pause(); SoundManager.UnPause(); SoundManager.StopAllPausableSounds(); return true", true)]
    [InlineData("SoundManager.SetMusicVolume(0.25); return SoundManager.GetMusicVolume()", 0.25)]
    [InlineData("SoundManager.SetSoundVolume(0.75); return SoundManager.GetSoundVolume()", 0.75)]
    [InlineData("SoundManager.SetMusicMuted(true); return SoundManager.GetMusicMuted()", true)]
    [InlineData("SoundManager.SetSoundMuted(true); return SoundManager.GetSoundMuted()", true)]
    [InlineData("return SoundManager.Instance:GetSettings().MusicFadeTime", 2.0)]
    [InlineData("local s = SoundManager.PlaySound('s1'); SoundManager.Instance:Stop(s); return s.Source.IsPlaying", false)]
    [InlineData("SoundManager.Instance:OnDestroy(); return SoundManager.IsValid()", true)]
    [InlineData("SoundManager.PlayChatSound('http://127.0.0.1:1/none.spx', 8000, 1); return true", true)]
    // SoundManagerSettings
    [InlineData("local s = SoundManager.Instance:GetSettings(); s:SetMusicVolume(0.5); return s:GetMusicVolumeCorrected()", 0.5)]
    [InlineData("local s = SoundManagerSettings(); s.SoundVolumeCorrection = 0.5; s:SetSoundVolume(0.5); s:SaveSettings(); s:LoadSettings(); return s:GetSoundVolumeCorrected()", 0.25)]
    [InlineData("local s = SoundManagerSettings(); s:SetSoundMuted(true); s:SetMusicMuted(false); return s:GetSoundMuted() and not s:GetMusicMuted() and s:GetSoundVolume() == 0.5", true)]
    // SMSound
    [InlineData("local h = SMSound(); h.Name = 'x'; h.SelfVolume = 0.5; return h.Name .. h.SelfVolume .. tostring(h.IsValid)", "x0.5false")]
    [InlineData("local h = SoundManager.PlaySound('s1'); return h:SetVolume(0.5):SetLooped(true):SetPausable(false):Set3D(true):GetVolume()", 0.5)]
    [InlineData("local h = SoundManager.PlaySound('s1'):SetLooped(true):SetPausable(false):Set3D(true); return h.Source.Loop and h.Source.IgnoreListenerPause and h.Source.SpatialBlend == 1", true)]
    [InlineData("local o = Engine.SceneObject('t'); local h = SoundManager.PlaySound('s1'):AttachToObject(o.Transform); return h.IsAttachedToTransform and h.Attach == o.Transform", true)]
    [InlineData("local h = SoundManager.PlaySound('s1'):SetPosition(Engine.Vector3(1, 2, 3)); return h.Source.Transform.Position.Y", 2.0)]
    [InlineData("local h = SoundManager.PlaySound('s1'); h:Stop(); return h.Source.IsPlaying", false)]
    [InlineData("local h = SoundManager.PlaySound('s1'); return h.assetBundleName .. tostring(h.IsLoading) .. tostring(h.IsPossessedLoading) .. tostring(h.LoadingTask == nil)", "sounds/s1.zbkfalsefalsefalse")]
    // MicrophoneManager
    [InlineData("return MicrophoneManager.Instance:GetChannels()", 2L)]
    [InlineData("local m = MicrophoneManager.Instance; m:RecordStart(); return m:RecordEnd()", 0L)]
    [InlineData("return MicrophoneManager.Instance:DecodeRecord('\\1\\2\\3', 320, 1).Samples", 320L)]
    [InlineData("MicrophoneManager.Instance:UploadRecord('http://127.0.0.1:1/', '1', '2', '3', function(t) end); return true", true)]
    public void Scripts_reach_the_declared_surface(string chunk, object expected)
    {
        Assert.Equal(expected, Eval(chunk));
        // Catches failures that were logged without raising an error in the script.
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// The loop uses up the allowed number of copies without letting time pass, so they all still
    /// count when one more is asked for. The refused call returns a handle without a source rather
    /// than nil, which is why SetLooped can still be called on it.
    /// </summary>
    [Fact]
    public void A_refused_sound_reaches_the_script_as_an_invalid_handle_and_chained_calls_do_nothing()
    {
        for (int i = 0; i < SoundManager.MaxDuplicates; i++) Eval("SoundManager.PlaySound('s1')");
        Assert.Equal(true, Eval("local h = SoundManager.PlaySound('s1'):SetLooped(true); return not h.IsValid and h.Source == nil"));
        Assert.Contains(Logs.Entries, e => e.Message == "Too much duplicates for sound: s1");
    }

    [Fact]
    public void The_upload_callback_is_a_Lua_function_that_receives_the_error_text()
    {
        // The recording must be on disk before the upload is asked for, since the upload takes it
        // from there.
        File.WriteAllBytes(Path.Combine(Application.PersistentDataPath, "iat.mp3"), [1, 2, 3]);
        // The answer goes into a Lua global, so that later chunks can read it; clearing it first
        // makes sure the value seen comes from this upload.
        Eval("answer = nil; MicrophoneManager.Instance:UploadRecord('http://127.0.0.1:1/voice', '1', '2', '3', function(t) answer = t end)");
        // The callback arrives some frames later, so the runtime is stepped until the global holds
        // a string. Only the type is checked, because the wording of a connection error can differ
        // between systems.
        StepUntil(() => Eval("return answer") is string);
        Assert.IsType<string>(Eval("return answer"));
    }
}

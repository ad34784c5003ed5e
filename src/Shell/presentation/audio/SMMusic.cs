using Engine.Audio;
using LuaBinding.Exposure;

namespace Shell.Presentation.Audio;

/// <summary>The current music track: its looping source and its fade-in.</summary>
[LuaClass("SMMusic")]
public sealed class SMMusic
{
    /// <summary>The track's name; its archive reference is released when the track's fade-out ends.</summary>
    public string _name = "";
    public AudioSource? Source;
    public float Timer;
    public float FadingTime;
    public float TargetVolume;
    public bool FadingIn;
}

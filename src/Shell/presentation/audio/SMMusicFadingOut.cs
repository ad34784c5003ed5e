using Engine.Audio;
using LuaBinding.Exposure;

namespace Shell.Presentation.Audio;

/// <summary>A track fading out; at the end its object is destroyed and its archive reference released.</summary>
[LuaClass("SMMusicFadingOut")]
public sealed class SMMusicFadingOut
{
    /// <summary>The track's name, whose archive reference the end of the fade releases.</summary>
    public string _name = "";
    public AudioSource? Source;
    public float Timer;
    public float FadingTime;
    public float StartVolume;
}

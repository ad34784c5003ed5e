using Engine.Audio;
using LuaBinding.Exposure;

namespace Shell.Presentation.Audio;

/// <summary>A clip kept ready by sound name; every entry is made with level 1, and level 2 or more resists unloading.</summary>
[LuaClass("PreloadedClip")]
public record struct PreloadedClip(AudioClip clip, int level);

using Engine;
using LuaBinding.Exposure;

namespace Shell.Core.Assets;

/// <summary>A data asset holding one sprite; the scripts make it and read and write the sprite.</summary>
[LuaClass("SpriteAsset")]
public sealed class SpriteAsset : DataAsset
{
    public Sprite? sprite;
}

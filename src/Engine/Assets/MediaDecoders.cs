/*
 * Connects the media asset types to the classes that build their objects, by registering one
 * decode function per type with AssetDecoders. Textures, clips and videos are built from the
 * entry's bytes, while shaders and sprites are made from index properties alone. A sprite also
 * needs its parent texture decoded first, since it is cut from that object.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Audio;
using Engine.Video;

namespace Engine;

/// <summary>
/// Decoders for the asset types whose objects rendering, audio and video own: PNG textures, sprites (sub-assets
/// of their texture: "rect" [x, y, width, height] in pixels from the bottom-left, "pivot" [x, y] as fractions,
/// optional "pixelsPerUnit"), shaders (by "id"), WAV or Ogg clips (optional "preload", default true) and videos.
/// </summary>
internal static class MediaDecoders
{
    /// <summary>
    /// Called last in the static constructor of AssetDecoders, whose decoder table already exists
    /// by then.
    /// </summary>
    public static void RegisterAll()
    {
        AssetDecoders.Register(AssetTypeNames.Texture, typeof(Texture2D), DecodeTexture);
        AssetDecoders.Register(AssetTypeNames.Sprite, typeof(Sprite), DecodeSprite);
        AssetDecoders.Register(AssetTypeNames.Shader, typeof(Shader), static c =>
            Shader.Find(c.Entry.GetString("id") is { Length: > 0 } id ? id : throw new InvalidDataException($"{c} has no \"id\".")));
        // Only a JSON false turns preloading off; a missing property or another kind of value,
        // such as the string "false", leaves it on.
        AssetDecoders.Register(AssetTypeNames.AudioClip, typeof(AudioClip), static c =>
            AudioClip.FromBytes(c.Name, c.ReadBytes(), c.Entry.GetProperty("preload")?.ValueKind != JsonValueKind.False));
        AssetDecoders.Register(AssetTypeNames.Video, typeof(VideoClip), static c => VideoClip.FromBytes(c.Name, c.ReadBytes()));
    }

    private static Texture2D DecodeTexture(AssetDecodeContext c)
    {
        var texture = Texture2D.FromImage(c.ReadBytes()) ?? throw new InvalidDataException($"{c} is not a PNG image.");
        texture.Name = c.Name;
        return texture;
    }

    private static Sprite DecodeSprite(AssetDecodeContext c)
    {
        if (c.Parent is not Texture2D texture) throw new InvalidDataException($"{c} must be a sub-asset of a texture.");
        var rect = Numbers(c, "rect", 4) ?? throw new InvalidDataException($"{c} needs \"rect\": [x, y, width, height].");
        // A missing or malformed pivot falls back to the centre, unlike the rect, which is
        // required.
        var pivot = Numbers(c, "pivot", 2) ?? new[] { 0.5f, 0.5f };
        float ppu = c.Entry.GetProperty("pixelsPerUnit") is { ValueKind: JsonValueKind.Number } p ? p.GetSingle() : 100f;
        Sprite sprite;
        try
        {
            sprite = Sprite.Create(texture, new Rect(rect[0], rect[1], rect[2], rect[3]), new Vector2(pivot[0], pivot[1]), ppu);
        }
        catch (ArgumentException e)
        {
            // Rethrown as InvalidDataException so that the message names the sprite and its
            // archive.
            throw new InvalidDataException($"{c}: {e.Message}", e);
        }
        sprite.Name = c.Name;
        return sprite;
    }

    /// <summary>
    /// Gives null unless the property is an array of exactly the asked length holding only numbers:
    /// with count 4, [0, 0, 32] and [0, 0, 32, "8"] both give null.
    /// </summary>
    private static float[]? Numbers(AssetDecodeContext c, string property, int count)
    {
        if (c.Entry.GetProperty(property) is not { ValueKind: JsonValueKind.Array } a || a.GetArrayLength() != count) return null;
        var values = new float[count];
        int i = 0;
        foreach (var v in a.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number) return null;
            values[i++] = v.GetSingle();
        }
        return values;
    }
}

using System.Text.Json;
using Engine;
using StbImageSharp;

namespace Tools.Tests.Packer;

/// <summary>Registers decoders for the asset types whose object types other modules own, making the test stand-ins.</summary>
public static class TestDecoders
{
    public static void Register()
    {
        DataAssetRegistry.Register<TestSettings>();
        ComponentRegistry.Register(typeof(TestHolder));
        AssetDecoders.Register(AssetTypeNames.Texture, typeof(TestTexture), static c =>
        {
            var image = ImageResult.FromMemory(c.ReadBytes(), ColorComponents.RedGreenBlueAlpha);
            return new TestTexture(image.Width, image.Height);
        });
        AssetDecoders.Register(AssetTypeNames.Sprite, typeof(TestSprite), static c =>
        {
            var r = c.Entry.GetProperty("rect")!.Value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
            return new TestSprite((TestTexture)c.Parent!, new Rect(r[0], r[1], r[2], r[3]));
        });
        AssetDecoders.Register(AssetTypeNames.AudioClip, typeof(TestClip), static c => new TestClip(c.ReadBytes().Length));
        AssetDecoders.Register(AssetTypeNames.Shader, typeof(TestShader), static c => new TestShader(c.Entry.GetString("id")!));
    }
}

public sealed class TestShader(string id) : EngineObject
{
    public string Id { get; } = id;
}

using System.Text.Json;
using Engine;
using Engine.Audio;
using Packer;
using Shell.Core;
using Shell.Core.Assets;
using Shell.Presentation.Audio;
using Shell.Tests.Core;
using Shell.Tests.Core.Assets;

namespace Shell.Tests.Presentation.Audio;

/// <summary>
/// A test runtime with one archive per music track ("music/theme_a.zbk", "music/theme_b.zbk") and per sound
/// ("sounds/click.zbk", "sounds/se_ok.zbk", "sounds/boom.zbk" holding "Boom", and "sounds/s0.zbk" to
/// "sounds/s19.zbk"), packed into the shipped folder with the root manifest and opened by the archive manager.
/// The built-in settings come from <see cref="Settings"/> (none: the defaults with a warning).
/// </summary>
public abstract class SoundTestBed : AssetTestBed
{
    private protected readonly LogCapture Logs = new();

    protected SoundTestBed() : base(pack: false)
    {
        Pack(Shipped, Sounds);
        BuiltInAssetLoader.Source = (name, type) => name == SoundManagerSettings.ResourceName ? Settings : null;
        AssetBundleManager.Initialize();
    }

    /// <summary>The built-in "SoundManagerSettings" the manager finds; null for none.</summary>
    protected SoundManagerSettings? Settings { get; set; }

    /// <summary>Sound archives: (archive, clip name, seconds).</summary>
    internal static readonly (string Archive, string Clip, float Seconds)[] Sounds =
    [
        ("music/theme_a.zbk", "theme_a", 1f),
        ("music/theme_b.zbk", "theme_b", 1f),
        ("sounds/click.zbk", "click", 0.1f),
        ("sounds/se_ok.zbk", "se_ok", 0.1f),
        ("sounds/boom.zbk", "Boom", 0.5f),
        .. Enumerable.Range(0, 20).Select(i => ($"sounds/s{i}.zbk", $"s{i}", 0.5f)),
    ];

    protected static SoundManager Manager => SoundManager.Instance!;

    /// <summary>The listed sounds of the manager.</summary>
    protected static List<SMSound> Listed => (List<SMSound>)typeof(SoundManager)
        .GetField("_sounds", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(Manager)!;

    protected static SceneObject? Find(string name) => SceneObject.Find(name);

    /// <summary>Runs frames of 50 ms for <paramref name="seconds"/> (frames are capped at a third of a second).</summary>
    protected void Advance(float seconds) => Rt.Steps((int)MathF.Round(seconds / 0.05f), 0.05f);

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        BuiltInAssetLoader.Source = BuiltInAssetLoader.EngineResources;
        Logs.Dispose();
        base.Dispose();
    }

    /// <summary>Packs one archive per sound (a mono 8000 Hz WAV of a constant level) and the root archive.</summary>
    internal static void Pack(string output, IEnumerable<(string Archive, string Clip, float Seconds)> sounds)
    {
        string content = Path.Combine(Path.GetTempPath(), "sound-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            int folder = 0;
            foreach (var (archive, clip, seconds) in sounds)
            {
                string dir = Path.Combine(content, (folder++).ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
                Directory.CreateDirectory(dir);
                File.WriteAllBytes(Path.Combine(dir, clip + ".wav"), Wav(0.25f, (int)(seconds * 8000), 8000));
                File.WriteAllText(Path.Combine(dir, PackSource.FileName), JsonSerializer.Serialize(new
                {
                    archive,
                    assets = new[] { new { name = clip, type = AssetTypeNames.AudioClip, file = clip + ".wav" } },
                }));
            }
            string root = Path.Combine(content, (folder++).ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(root);
            File.WriteAllText(Path.Combine(root, PackSource.FileName),
                JsonSerializer.Serialize(new { archive = "android", output = "android/android", listed = false, rootManifest = true }));
            ContentBuilder.Build(new PackOptions
            {
                ContentFolder = content,
                OutputFolder = output,
                DevKeyFolder = Path.Combine(content, "dev-keys"),
                Report = _ => { },
            });
        }
        finally
        {
            try { Directory.Delete(content, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A mono 16-bit WAV of <paramref name="samples"/> samples at one level.</summary>
    internal static byte[] Wav(float level, int samples, int frequency)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((ushort)1); w.Write((ushort)1); w.Write(frequency);
        w.Write(frequency * 2); w.Write((ushort)2); w.Write((ushort)16);
        w.Write("data"u8); w.Write(samples * 2);
        short value = (short)(level * 32767);
        for (int i = 0; i < samples; i++) w.Write(value);
        return ms.ToArray();
    }

    /// <summary>A clip made in code, not from an archive.</summary>
    protected static AudioClip Clip(string name, int samples = 4000)
    {
        var clip = AudioClip.Create(name, samples, 1, 8000, false);
        clip.SetData(Enumerable.Repeat(0.25f, samples).ToArray(), 0);
        return clip;
    }
}

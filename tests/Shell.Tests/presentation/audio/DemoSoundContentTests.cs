/*
 * Packs the demo's content folders into archives and plays clips from them through the sound
 * manager, so a wrong name, group or clip in the shipped content shows up here. The constructor
 * copies and builds the content in a temporary folder, then starts the runtime on the result; the
 * single test uses that setup.
 */
using Engine;
using Engine.Audio;
using Packer;
using Shell.Core.Assets;
using Shell.Presentation.Audio;

namespace Shell.Tests.Presentation.Audio;

/// <summary>The demo's "music/" and "sounds/" archives and its built-in settings, packed from content/.</summary>
public sealed class DemoSoundContentTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("sound-demo-").FullName;
    private readonly TestRuntime _rt;

    public DemoSoundContentTests()
    {
        // Climbs from the test binaries to the folder that holds Shell.sln, so the tests must run
        // from somewhere below it.
        string repo = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repo, "Shell.sln"))) repo = Path.GetDirectoryName(repo)!;
        string content = Path.Combine(_root, "src"), shipped = Path.Combine(_root, "shipped");
        // The build works on a copy, and its keys and output also go under _root, which keeps the
        // repository untouched.
        foreach (var folder in new[] { "android", "resources", "music", "sounds" })
            CopyFolder(Path.Combine(repo, "content", folder), Path.Combine(content, folder));
        ContentBuilder.Build(new PackOptions
        {
            ContentFolder = content,
            OutputFolder = shipped,
            DevKeyFolder = Path.Combine(_root, "dev-keys"),
            Report = _ => { },
        });
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        // The archives must exist by now, because the runtime reads its streaming assets from the
        // folder just built.
        _rt = TestRuntime.Start(new RuntimeOptions { Clock = new ManualClock(), PersistentDataPath = data, StreamingAssetsPath = shipped });
        AssetBundleManager.Initialize();
    }

    public void Dispose()
    {
        // The runtime is stopped before the folders it works on are deleted.
        _rt.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_built_in_settings_route_music_and_sounds_through_their_groups_and_the_demo_clips_play()
    {
        var settings = SoundManager.Instance!.GetSettings();
        Assert.Equal("SoundManagerSettings", settings.Name);
        Assert.Equal("Mixer/Music", settings.MusicAudioMixerGroup?.Name);
        Assert.Equal("Mixer/Sound", settings.SoundAudioMixerGroup?.Name);

        var click = SoundManager.PlaySoundUI("click")!;
        Assert.True(click.Source!.IsPlaying); // preloaded at set-up
        Assert.Same(settings.SoundAudioMixerGroup, click.Source.OutputAudioMixerGroup);
        Assert.True(SoundManager.PlaySound("se_ok")!.Source!.IsPlaying);

        SoundManager.PlayMusic("demo_theme");
        var music = SceneObject.Find("Music: demo_theme")!.GetComponent<AudioSource>()!;
        // The theme lasts about eight seconds; the margin allows for encoding.
        Assert.InRange(music.Clip!.Length, 7.9f, 8.1f);
        Assert.Same(settings.MusicAudioMixerGroup, music.OutputAudioMixerGroup);
        Assert.True(music.IsPlaying);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

/*
 * Packs the sample content for each test, starts a test runtime, then loads the packed archives
 * through AssetArchive and compares every loaded value with its source. xUnit creates a new
 * instance for each test, so the constructor's order of pack first and runtime second runs again
 * each time. Most tests go through Open, which reads from the android output folder. Opened
 * archives are known to the engine by name until they are unloaded, which is why some tests open
 * one only for its effect on references or scenes.
 */
using System.Numerics;
using System.Text;
using Engine;
using Engine.Audio;
using Engine.Video;

namespace Tools.Tests.Packer;

[Collection(RuntimeCollection.Name)]
public sealed class ArchiveRoundTripTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the sample files are in place
    /// when Pack is called.
    /// </summary>
    private readonly PackFixture _pack = SampleContent.Build(new PackFixture());
    private readonly TestRuntime _rt;

    public ArchiveRoundTripTests()
    {
        TestDecoders.Register();
        _pack.Pack();
        _rt = TestRuntime.Start();
    }

    public void Dispose()
    {
        // Set-up in reverse: the runtime that reads the packed files ends before the fixture that
        // owns them.
        _rt.Dispose();
        _pack.Dispose();
    }

    /// <summary>
    /// Turns a null result into a failure that names the archive, so callers need no null check.
    /// Names are relative to the android folder: Open("android") reads android/android, the
    /// manifest archive.
    /// </summary>
    private AssetArchive Open(string name) =>
        AssetArchive.LoadFromFile(_pack.OutputFile("android/" + name)) ?? throw new Xunit.Sdk.XunitException($"{name} did not open");

    [Fact]
    public void EveryAssetTypeComesBackFromTheArchive()
    {
        var common = Open("common.zbk");
        Assert.Equal("common.zbk", common.Name);

        var text = common.LoadAsset<TextAsset>("greeting")!;
        // The Chinese characters take several bytes each in UTF-8, so a wrong encoding on either
        // the packing or the loading side would show here.
        Assert.Equal("你好, world", text.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("你好, world"), text.Bytes);

        var atlas = common.LoadAsset<Texture2D>("atlas")!;
        Assert.Equal((4, 2), (atlas.Width, atlas.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), atlas.GetPixels32()[0]);
        var click = common.LoadAsset<AudioClip>("click")!;
        // Samples, channels and frequency, in that order: 8 mono samples at 8000 Hz, one
        // millisecond of sound.
        Assert.Equal((8, 1, 8000), (click.Samples, click.Channels, click.Frequency));
        Assert.Equal(SampleContent.FontBytes, common.LoadAsset<Font>("face")!.Data);
        var video = common.LoadAsset<VideoClip>("intro")!;
        // A video is handed over as a path, so the file at that path must hold the packed bytes.
        Assert.Equal(SampleContent.VideoBytes, File.ReadAllBytes(video.OriginalPath));
        // The shader asset resolves to the engine's own registered shader, the same object that
        // Shader.Find returns, and not to a new one.
        Assert.Same(Shader.Find("UI/Button"), common.LoadAsset<Shader>("UIButton"));

        var settings = common.LoadAsset<TestSettings>("settings")!;
        Assert.Equal(Enumerable.Range(0, 16).Select(i => (byte)i), settings.KEY);
        Assert.Equal("7", settings.version);
        Assert.Equal(new[] { 0.5f, 1f }, settings.Volumes);
        Assert.Equal(new[] { "a", "b" }, settings.configs.Keys);
        // A reference inside a data asset must give the object already loaded from this archive,
        // not a second copy.
        Assert.Same(text, Assert.Single(settings.Texts));
        Assert.Equal("settings", settings.Name);

        // The same object on every load until the archive unloads it.
        Assert.Same(text, common.LoadAsset("greeting", typeof(EngineObject)));
    }

    [Fact]
    public void SpritesAreSubAssetsOfTheirAtlas()
    {
        var common = Open("common.zbk");
        var left = common.LoadAsset<Sprite>("left")!;
        // The atlas is 4 by 2 pixels, so a 2 by 2 rectangle at the origin is one half of it.
        Assert.Equal(new Rect(0, 0, 2, 2), left.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), left.Pivot);
        Assert.Same(common.LoadAsset<Texture2D>("atlas"), left.Texture);

        // The main asset comes first and its sprites follow. Asking for Sprite filters the same
        // list, which drops the texture.
        var withSubs = common.LoadAssetWithSubAssets("atlas", typeof(EngineObject));
        Assert.Equal(new[] { "atlas", "left", "right" }, withSubs.Select(o => o.Name));
        Assert.Equal(new[] { "left", "right" }, common.LoadAssetWithSubAssets("atlas", typeof(Sprite)).Select(o => o.Name));
        Assert.Equal(new[] { "left", "right" }, common.LoadAllAssets<Sprite>().Select(s => s.Name));
    }

    [Fact]
    public void LoadAllAssetsKeepsArchiveOrder()
    {
        // The script archive is stored encrypted, so it is decrypted here and opened from memory
        // instead of through Open.
        var lua = AssetArchive.LoadFromMemory(ScriptArchiveTests.Decrypt(File.ReadAllBytes(_pack.OutputFile("android/lua.zbk"))))!;
        var texts = lua.LoadAllAssets<TextAsset>();
        Assert.Equal(new[] { "game_ui_Main", "main" }, texts.Select(t => t.Name));
        Assert.Equal(SampleContent.UiLua, texts[0].Text);
    }

    [Fact]
    public void TemplateInstantiatesWithItsFieldsAndInnerReferences()
    {
        // The hero's Script field refers to an asset of common.zbk, so that archive is opened too
        // and the reference is checked against it below.
        var common = Open("common.zbk");
        var game = Open("game.zbk");
        var template = game.LoadAsset<SceneObject>("hero")!;
        Assert.True(template.IsTemplate);
        // Loading a template must not awaken its components; only the clone made by Instantiate is
        // awakened.
        Assert.False(template.GetComponent<TestHolder>()!.Awoken);

        var hero = EngineObject.Instantiate(template);
        Assert.Same(SceneManager.ActiveScene, hero.Scene);
        Assert.Equal(3, hero.Layer);
        Assert.Equal(new Vector3(1, 2, 3), hero.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), hero.Transform.LocalScale);
        // The 3 is the number of decimal places compared, which leaves room for floating-point
        // error in the angle.
        Assert.Equal(90f, hero.Transform.LocalEulerAngles.Y, 3);

        var h = hero.GetComponent<TestHolder>()!;
        Assert.True(h.Awoken);
        Assert.Equal((7, 1.5f, "勇者", TestMode.Fast, "s"), (h.Count, h.Speed, h.Title, h.Mode, h.Secret));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), h.Tint);
        Assert.Equal(new Vector3(1, 2, 3), h.Offset);
        Assert.Equal(new[] { 1, 2, 3 }, h.Steps);
        Assert.Equal(new[] { "a", "b" }, h.Tags);
        Assert.Equal((-1f, 1f), (h.Range.Min, h.Range.Max));
        Assert.Same(common.LoadAsset<TextAsset>("greeting"), h.Script);

        // References into the template point at the clone's own objects.
        var arm = hero.Transform.Find("arm")!;
        Assert.False(arm.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(10, 20), Assert.IsType<Engine.UI.RectTransform>(arm).SizeDelta);
        // The three kinds of inner reference are checked in turn: an object, a transform and a
        // component, each found under the clone.
        Assert.Same(arm.SceneObject, h.Child);
        Assert.Same(arm.Find("hand"), h.Target);
        Assert.Same(arm.Find("hand")!.SceneObject.GetComponent<TestHolder>(), h.Peer);
        Assert.Equal(1, h.Peer!.Count);
    }

    [Fact]
    public void ManifestListsEveryArchiveWithDependenciesAndVariants()
    {
        var root = Open("android");
        var manifest = root.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName)!;
        // Sorted before comparing, so the test sets no rule on the order of the manifest's list.
        Assert.Equal(new[] { "base.zbk", "common.zbk", "game.zbk", "ui.hd", "ui.sd" }, manifest.GetAllAssetBundles().Order());
        // The next check shows that common.zbk has no dependencies, so base.zbk cannot have been
        // reached through it.
        Assert.Equal(new[] { "base.zbk", "common.zbk" }, manifest.GetAllDependencies("game.zbk"));
        Assert.Empty(manifest.GetAllDependencies("common.zbk"));
        Assert.Equal(new[] { "ui.hd", "ui.sd" }, manifest.GetAllAssetBundlesWithVariant());
        Assert.Equal("hd", Open("ui.hd").Variant);
        Assert.Equal("sd", Open("ui.sd").LoadAsset<TextAsset>("label")!.Text);
    }

    [Fact]
    public void ArchiveOpensAsynchronouslyFromFileAndMemory()
    {
        var fromFile = AssetArchive.LoadFromFileAsync(_pack.OutputFile("android/common.zbk"));
        var fromMemory = AssetArchive.LoadFromMemoryAsync(File.ReadAllBytes(_pack.OutputFile("android/game.zbk")));
        // Holds before any step of the runtime: a caller can rely on a new request not being
        // finished when it is returned.
        Assert.False(fromFile.IsDone);
        _rt.StepUntil(() => fromFile.IsDone && fromMemory.IsDone, "both open requests");
        Assert.Equal("common.zbk", fromFile.Archive!.Name);
        Assert.Equal("game.zbk", fromMemory.Archive!.Name);
        Assert.Equal(1f, fromFile.Progress);

        var load = fromFile.Archive.LoadAssetAsync("greeting", typeof(TextAsset));
        Assert.False(load.IsDone);
        // Loading from an open archive takes exactly one step, whereas opening one is only waited
        // for until it is done.
        _rt.Step();
        Assert.True(load.IsDone);
        Assert.Equal("greeting", load.Asset!.Name);
    }

    [Fact]
    public void SceneFromAnArchiveReplacesTheActiveScene()
    {
        // Created in the active scene so that its destruction proves the old scene was cleared.
        var old = new SceneObject("old");
        // The result is not needed: having the archive open is what lets LoadSceneAsync find
        // "level1".
        Open("game.zbk");
        var op = SceneManager.LoadSceneAsync("level1");
        _rt.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.True(old.IsDestroyed);
        Assert.Equal("level1", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "ground", "sky" }, SceneManager.ActiveScene.GetRootObjects().Select(o => o.Name));
        Assert.NotNull(SceneObject.Find("/sky/sun"));
    }

    [Fact]
    public void UnloadWithObjectsDestroysThemAndWithoutKeepsThem()
    {
        var common = Open("common.zbk");
        var kept = common.LoadAsset<TextAsset>("greeting")!;
        common.Unload(false);
        // Compared with == because the variable still holds a reference; the type's own equality
        // reports an unloaded archive as null, which Assert.Null would not see.
        Assert.True(common == null);
        Assert.False(kept.IsDestroyed);
        Assert.Null(AssetArchive.GetLoaded("common.zbk"));

        var again = Open("common.zbk");
        var dropped = again.LoadAsset<TextAsset>("greeting")!;
        // Opening the archive again starts with no loaded objects, so the text kept from the first
        // opening is not reused.
        Assert.NotSame(kept, dropped);
        var video = again.LoadAsset<VideoClip>("intro")!;
        again.Unload(true);
        Assert.True(dropped.IsDestroyed);
        Assert.True(video.IsDestroyed);
        // Unload(true) also removes the clip's file from disk, and its path can still be read
        // after the clip is destroyed.
        Assert.False(File.Exists(video.OriginalPath));
    }

    [Fact]
    public void SecondArchiveOfTheSameNameIsRefused()
    {
        // Stays open for the whole test, which is what makes the two later attempts fail.
        Open("common.zbk");
        using var log = new LogCapture();
        Assert.Null(AssetArchive.LoadFromFile(_pack.OutputFile("android/common.zbk")));
        Assert.Contains(log.Errors, e => e.Contains("already open"));

        // The asynchronous form gives its reason through the request's Error, where the direct
        // call above writes it to the log.
        var request = AssetArchive.LoadFromFileAsync(_pack.OutputFile("android/common.zbk"));
        _rt.StepUntil(() => request.IsDone, "the refused open request");
        Assert.Null(request.Archive);
        Assert.Contains("an archive named 'common.zbk' is already open", request.Error);
    }
}

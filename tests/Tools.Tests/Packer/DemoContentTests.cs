/*
 * Builds the repository's real content folder into a temporary output and loads the results with
 * the engine, so a mistake in the demo content fails here. The constructor registers the data and
 * component types, runs ContentBuilder, starts the runtime and then points Resources at the packed
 * built-in archive. Tests reach content by two roads: AssetArchive for files in the android folder
 * and Resources.Load for the built-in ones. Resources.ArchivePath is static, so Dispose has to
 * clear it.
 */
using Engine;
using Engine.UI;
using Packer;

namespace Tools.Tests.Packer;

/// <summary>The repository's demo content packs, and every archive of it opens as the program will open it.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class DemoContentTests : IDisposable
{
    /// <summary>
    /// No sample content is added; the fixture lends only its folders and its signing key.
    /// </summary>
    private readonly PackFixture _pack = new();
    private readonly TestRuntime _rt;
    private readonly string _content = Path.Combine(RepositoryRoot(), "content");

    public DemoContentTests()
    {
        DataAssetRegistry.Register<Demo.GameConfig>();
        // The program registers the shell's components; the demo templates name some of them.
        ComponentRegistry.RegisterAssembly(typeof(Shell.LuaHost.LuaBehaviour).Assembly);
        // Development keys go below the fixture's root, which keeps the build from writing them
        // into the repository. Report discards the progress lines.
        ContentBuilder.Build(new PackOptions
        {
            ContentFolder = _content, OutputFolder = _pack.Output, SigningKeyFile = _pack.KeyFile,
            DevKeyFolder = Path.Combine(_pack.Root, "dev-keys"), Report = _ => { },
        });
        _rt = TestRuntime.Start();
        Resources.ArchivePath = _pack.OutputFile(Resources.ArchiveFileName);
    }

    public void Dispose()
    {
        _rt.Dispose();
        // Left set, the path would carry over into the tests that run after this one.
        Resources.ArchivePath = null;
        _pack.Dispose();
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries until a folder holds Shell.sln. Parent is
        // null at the drive's root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Shell.sln) was not found above the test folder.");
    }

    [Fact]
    public void RootManifestListsTheBootstrapArchiveWhoseTemplateInstantiates()
    {
        var root = AssetArchive.LoadFromFile(_pack.OutputFile("android/android/android"))!;
        var manifest = root.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName)!;
        Assert.Contains("bootstrap/bootstrap.zbk", manifest.GetAllAssetBundles());
        root.Unload(false);

        var bootstrap = AssetArchive.LoadFromFile(_pack.OutputFile("android/bootstrap/bootstrap.zbk"))!;
        var clone = EngineObject.Instantiate(bootstrap.LoadAsset<SceneObject>("bootstrap")!);
        // The objects the start-up road finds by path under its screen.
        foreach (var path in new[] { "bottom", "logo", "loginTipVi", "loginTip12", "Image", "bottom/bar", "bottom/bar/progress", "bottom/bar/Text", "bottom/VersionText" })
            Assert.True(clone.Transform.Find(path) is not null, path);
        var dialog = EngineObject.Instantiate(bootstrap.LoadAsset<SceneObject>("UpdateDialog")!);
        // The path is also the assertion's message, so a failure names the missing child.
        foreach (var path in new[] { "Text", "ButtonOK", "ButtonCancel" })
            Assert.True(dialog.Transform.Find(path) is not null, path);
        Assert.NotNull(bootstrap.LoadAsset<Sprite>("bg_loading2_day"));
    }

    [Fact]
    public void ScriptArchiveIsSignedForTheConfigKeyAndDecryptsWithTheKeyMaterial()
    {
        // Started before the first load, so an error at any stage from config to script fails the
        // last assertion.
        using var log = new LogCapture();
        var config = Resources.Load<Demo.GameConfig>("config")!;
        Assert.Equal("official", config.m_platform);
        Assert.Equal(PackFixture.PublicKey, config.m_scriptSigningKey);

        var file = File.ReadAllBytes(_pack.OutputFile("android/lua.zbk"));
        // The signature covers the encrypted file, so it is checked on the bytes as stored, before
        // decryption.
        Assert.True(ArchiveSignature.Verify(file, File.ReadAllBytes(_pack.OutputFile("android/lua.zbk.sig")), config.m_scriptSigningKey));

        // The key is read from the source folder, which shows that the packer encrypted with that
        // same material.
        var material = KeyMaterial.Read(Path.Combine(_content, "resources/des.json"));
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = material.Key;
        var lua = AssetArchive.LoadFromMemory(aes.DecryptCbc(file, material.IV))!;
        // Compared with the source as bytes, so a change of encoding or line endings would be
        // caught.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_content, "lua/src/main.lua")), lua.LoadAsset<TextAsset>("main")!.Bytes);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void CanvasMouldClonesWithItsCameraWired()
    {
        var mould = Resources.Load<SceneObject>("Moulds/Canvas")!;
        var canvas = EngineObject.Instantiate(mould);
        Assert.IsType<RectTransform>(canvas.Transform);
        var camera = canvas.Transform.Find("UICamera")!.SceneObject.GetComponent<Camera>()!;
        // The canvas must refer to the camera inside the clone; a reference still pointing into
        // the mould would fail Same.
        Assert.Same(camera, canvas.GetComponent<Canvas>()!.WorldCamera);
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.GetComponent<Canvas>()!.RenderMode);
        Assert.Equal(5, canvas.Layer);
        Assert.Contains(camera, Camera.AllCameras);
    }

    [Fact]
    public void BuiltInSpriteLoadsAndAMissingResourceIsNullWithoutALogLine()
    {
        using var log = new LogCapture();
        var marker = Resources.Load<Sprite>("loading/progress_marker")!;
        Assert.Equal(16, marker.Texture.Width);
        // A missing resource is a quiet null, unlike a missing asset of an archive, which logs an
        // error.
        Assert.Null(Resources.Load<SceneObject>("Moulds/Nothing"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void DemoScreenShowsChineseTextButtonsAndALaidOutScrollingList()
    {
        var archive = AssetArchive.LoadFromFile(_pack.OutputFile("android/uidemo.zbk"))!;
        var screen = EngineObject.Instantiate(archive.LoadAsset<SceneObject>("DemoScreen")!);
        // The runtime is stepped before the list is measured, so that its layout has been worked
        // out.
        _rt.Steps(2);

        Assert.Contains("地牢", screen.Transform.Find("Panel/Title")!.SceneObject.GetComponent<Text>()!.text);
        Assert.Equal(2, screen.GetComponentsInChildren<Button>().Length);
        var scroll = screen.GetComponentInChildren<ScrollRect>()!;
        var content = (RectTransform)screen.Transform.Find("Panel/Scroll/Content")!;
        Assert.Same(content, scroll.Content);
        // 24 rows of 30 with 23 gaps of 2 between them and 4 at each end: 4 + 720 + 46 + 4 = 774.
        // Changing the number of rows in the demo changes this sum.
        Assert.Equal(4 + 24 * 30 + 23 * 2 + 4, content.Size.Y);
        Assert.NotNull(screen.GetComponent<Canvas>()!.WorldCamera);
    }
}

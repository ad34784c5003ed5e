using TestSupport;
using System.Diagnostics;
using System.Text.Json.Nodes;
using DevHost.AssetHost;
using Engine;
using Engine.UI;
using JavaSide;
using Shell.Core;
using Shell.Core.Assets;
using Shell.Dungeon.TileMap;
using Shell.LuaHost;
using Shell.Presentation.UI;
using Shell.Startup;

namespace Shell.Tests.Startup;

/// <summary>
/// One headless run of the start-up road: the packed content as the shipped folder, a fresh data folder, a copy of
/// the host tree served by the asset host in this process, the built-in scene "start" with the bootstrap object.
/// </summary>
internal sealed class StartupRoad : IDisposable
{
    private readonly string _folder;
    private readonly Action<LogEntry> _onLog;

    // The shared flags the road writes, put back after the run so that other tests see their defaults.
    private readonly (string Host, int Port, bool Alias, bool HotFix, bool Reviewing, string? Url) _flags =
        (GameUtil.loginServer, GameUtil.loginServerPort, GameUtil.isAlias, GameUtil.isopenhotfix, GameUtil.isreviewing, GameUtil.version_cfg_url);

    /// <param name="dataLeft">A data folder left by an earlier run (say, one killed midway), copied in before start.</param>
    /// <param name="hostPort">The asset host's port, so that a later run sees the URLs of an earlier one; 0 picks one.</param>
    public StartupRoad(PackedContent content, JavaSideSettings? java = null, string? platform = null, string? dataLeft = null, int hostPort = 0)
    {
        _folder = Path.Combine(content.Root, "run-" + Guid.NewGuid().ToString("N"));
        HostRoot = Path.Combine(_folder, "host");
        CopyTree(content.HostTree, HostRoot);
        string data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        if (dataLeft is not null) CopyTree(dataLeft, data);
        Host = AssetHost.StartAsync(HostRoot, hostPort).GetAwaiter().GetResult();
        Runtime = TestRuntime.Start(new RuntimeOptions
        {
            Clock = new ManualClock(),
            PersistentDataPath = data,
            StreamingAssetsPath = content.Output,
            ScreenWidth = 1280,
            ScreenHeight = 720,
        });
        GameConfig.m_localConfig = null;
        KeyVData.m_instance = null;
        GameUtil.isDebug = false;
        DataAssetRegistry.Register<TileSheet>();
        GameConfig.localConfig!.assetDomain = Host.BaseUrl;
        if (platform is not null) GameConfig.localConfig.platform = platform;
        Java = JavaSideClasses.Install(java);
        _onLog = e => { lock (Logged) Logged.Add(e); };
        Log.MessageLogged += _onLog;
        SceneManager.RegisterBuiltInScene(AssetBundleManager.StartSceneName, Build);
        SceneManager.RegisterBuiltInScene(AssetBundleManager.EmptySceneName, static _ => { });
    }

    public string HostRoot { get; }

    public AssetHost Host { get; }

    public TestRuntime Runtime { get; }

    public MainActivity Java { get; }

    public List<LogEntry> Logged { get; } = new();

    public string DataFolder => Runtime.PersistentDataPath;

    public IReadOnlyList<string> Messages
    {
        get { lock (Logged) return Logged.Select(e => e.Message).ToList(); }
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (Logged) return Logged.Where(e => e.Level is Engine.LogLevel.Error or Engine.LogLevel.Exception).Select(e => e.Message).ToList(); }
    }

    /// <summary>The live start-up controller, or the last one seen once the scripts removed the screen.</summary>
    public GameStartController? Controller
    {
        get
        {
            if (SceneObject.Find("/Bootstrap/bootstrap")?.GetComponent<GameStartController>() is { } live) _lastController = live;
            return _lastController;
        }
    }

    private GameStartController? _lastController;

    public string Tip => Controller?.m_tickText?.text ?? "";

    /// <summary>The message of the start-up dialog shown, or null.</summary>
    public string? DialogText => ShownDialog?.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.text;

    /// <summary>The start-up dialog on the screen (the last one while one hides and the next shows), or null.</summary>
    public UpdateDialogController? ShownDialog =>
        Dialog.isShow
            ? SceneManager.GetLoadedScenes().Append(SceneManager.PersistentScene)
                .SelectMany(scene => scene.GetRootObjects())
                .SelectMany(root => root.GetComponentsInChildren<UpdateDialogController>())
                .LastOrDefault(d => d.SceneObject.ActiveInHierarchy)
            : null;

    /// <summary>Rewrites the served "config.json" through <paramref name="edit"/>.</summary>
    public void EditConfig(Action<JsonObject> edit)
    {
        string path = Path.Combine(HostRoot, "config.json");
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>The section of every platform the served config has.</summary>
    public void EditSections(Action<JsonObject> edit) => EditConfig(root =>
    {
        foreach (var (_, section) in root)
            if (section is JsonObject keys) edit(keys);
    });

    public void Start() => SceneManager.LoadScene(AssetBundleManager.StartSceneName);

    /// <summary>Runs frames, the clock following the wall clock, until <paramref name="done"/> or 30 s.</summary>
    public bool StepUntil(Func<bool> done, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!done() && watch.Elapsed.TotalSeconds < seconds)
        {
            _ = Controller;
            Thread.Sleep(1);
            var now = watch.Elapsed;
            Runtime.Step((float)Math.Min(0.1, (now - last).TotalSeconds));
            last = now;
        }
        return done();
    }

    /// <summary>Runs frames of a fixed game time each, for waits that only count game or real seconds.</summary>
    public bool StepFrames(Func<bool> done, int frames, float delta = 0.05f)
    {
        for (int i = 0; i < frames && !done(); i++)
        {
            _ = Controller;
            Thread.Sleep(1);
            Runtime.Step(delta);
        }
        return done();
    }

    public bool LuaRunning => PyxLuaManager.luaIsReady && Messages.Contains("main: demo scripts loaded");

    public void CloseDialog(DialogState state) => Dialog.Hide(state, null);

    public void Dispose()
    {
        Log.MessageLogged -= _onLog;
        (GameUtil.loginServer, GameUtil.loginServerPort, GameUtil.isAlias, GameUtil.isopenhotfix, GameUtil.isreviewing, GameUtil.version_cfg_url) = _flags;
        GameConfig.ResetConfig();
        Runtime.Dispose();
        JavaSideClasses.Uninstall();
        Host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static void Build(Scene scene)
    {
        var bootstrap = new SceneObject("Bootstrap") { Layer = GameUtil.UILayer };
        bootstrap.AddComponent<RectTransform>();
        bootstrap.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        bootstrap.AddComponent<GameBootstrap>();
    }

    internal static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using System.Diagnostics;
using Engine;
using Shell.Core;
using Shell.Core.Assets;
using Shell.Dungeon.TileMap;
using Shell.LuaHost;
using Shell.Startup;

namespace Bench.Startup;

/// <summary>
/// Cold start, headless, no patch: from a fresh runtime in a fresh process (one timed run per launch) to the demo's
/// "main" running. "start-up road": the scene "start" with the bootstrap object (screen, remote config from the local
/// asset host announcing no patch, manifest, Lua host). "temporary road": what the program's first scene did before
/// the start-up road replaced it (manifest, Lua host, the demo screen), kept here as the baseline. Frames are stepped
/// back to back on both, the clock following the wall clock. The asset host runs as its own process, as `./run`
/// starts it, and has answered one request before (a server is warm), so its start-up is not counted as the
/// client's. Goal: the start-up road within 1.3 x the baseline.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 8, warmupCount: 0, iterationCount: 1)]
public class ColdStartBench
{
    private string _root = "";
    private string _shipped = "";
    private Process _host = null!;
    private string _hostUrl = "";
    private string _data = "";
    private ManualClock _clock = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("coldstart-bench-").FullName;
        _shipped = Path.Combine(_root, "content");
        BenchRepository.PackAnnouncingNoPatch(Path.Combine(BenchRepository.Root(), "content"), _shipped, Path.Combine(_root, "keys"));
        _host = StartHost(Path.Combine(_shipped, "host"), out _hostUrl);
        Log.EchoToConsole = false;
        DataAssetRegistry.Register<TileSheet>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Kill();
        _host.WaitForExit();
        _host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    [IterationSetup]
    public void StartRuntime()
    {
        _data = Directory.CreateDirectory(Path.Combine(_root, "data-" + Guid.NewGuid().ToString("N"))).FullName;
        _clock = new ManualClock();
        Runtime.Start(new RuntimeOptions { Clock = _clock, PersistentDataPath = _data, StreamingAssetsPath = _shipped });
        SceneManager.RegisterBuiltInScene("temporary", BuildTemporaryRoad);
        SceneManager.RegisterBuiltInScene(AssetBundleManager.StartSceneName, BuildStartScene);
        SceneManager.RegisterBuiltInScene(AssetBundleManager.EmptySceneName, static _ => { });
    }

    [IterationCleanup]
    public void StopRuntime() => Runtime.Shutdown();

    [Benchmark(Baseline = true, Description = "temporary road")]
    public void TemporaryRoad() => RunUntilMain("temporary");

    [Benchmark(Description = "start-up road")]
    public void StartupRoad()
    {
        GameConfig.m_localConfig = null;
        GameConfig.localConfig!.assetDomain = _hostUrl;
        RunUntilMain(AssetBundleManager.StartSceneName);
    }

    private void RunUntilMain(string scene)
    {
        bool main = false;
        void OnLog(LogEntry e) => main |= e.Message == "main: demo scripts loaded";
        Log.MessageLogged += OnLog;
        try
        {
            SceneManager.LoadScene(scene);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var last = TimeSpan.Zero;
            while (!main)
            {
                if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("\"main\" did not run on the " + scene + " road.");
                var now = watch.Elapsed;
                _clock.Advance((float)(now - last).TotalSeconds);
                last = now;
                Runtime.Frame();
            }
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
    }

    private static void BuildStartScene(Scene scene)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
        var bootstrap = new SceneObject("Bootstrap") { Layer = GameUtil.UILayer };
        bootstrap.AddComponent<Engine.UI.RectTransform>();
        bootstrap.AddComponent<Engine.UI.Canvas>().RenderMode = Engine.UI.RenderMode.ScreenSpaceOverlay;
        bootstrap.AddComponent<GameBootstrap>();
    }

    // The program's first scene before the start-up road: the root manifest, the demo screen, the Lua host.
    private static void BuildTemporaryRoad(Scene scene)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
        var archive = AssetArchive.LoadFromFile(Path.Combine(Application.StreamingAssetsPath, "android", "uidemo.zbk"));
        if (archive?.LoadAsset<SceneObject>("DemoScreen") is { } template) EngineObject.Instantiate(template);
        var manifest = AssetBundleManager.Initialize();
        if (!manifest.IsSuccessful) throw new InvalidOperationException(manifest.Error);
        PyxLuaManager.Instance!.Init(null);
    }

    /// <summary>Starts tools/DevHost's asset host on a free port and has curl fetch its config once.</summary>
    private static Process StartHost(string root, out string url)
    {
        string devHost = Path.Combine(AppContext.BaseDirectory, "DevHost.dll");
        var host = Process.Start(new ProcessStartInfo("dotnet", [devHost, "--asset-port", "0", "--asset-root", root])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("DevHost did not start.");
        const string Ready = "DevHost: asset host on ";
        string? line;
        while ((line = host.StandardOutput.ReadLine()) is not null && !line.StartsWith(Ready, StringComparison.Ordinal)) { }
        if (line is null) throw new InvalidOperationException("DevHost ended before its asset host was up.");
        url = line[Ready.Length..line.IndexOf(' ', Ready.Length)];
        using var warm = Process.Start("curl", ["-s", "-o", "/dev/null", url + "config.json"]);
        warm.WaitForExit();
        return host;
    }
}

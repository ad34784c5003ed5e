using TestSupport;
using System.Text.Json.Nodes;
using DevHost.AssetHost;
using Engine;
using Shell.Core;

namespace Desktop.Tests;

/// <summary>
/// The program's start-up road in this process: the demo content's host tree served by the asset host, with the
/// remote config's login server pointed at the test's game server, and the built-in scenes registered. Start it
/// after the runtime.
/// </summary>
internal sealed class DemoRoad : IDisposable
{
    private readonly string _root;

    public DemoRoad(PackedContent content, int gameServerPort)
    {
        _root = Path.Combine(content.Root, "host-" + Guid.NewGuid().ToString("N"));
        string tree = Path.Combine(content.Output, "host");
        foreach (var file in Directory.EnumerateFiles(tree, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_root, Path.GetRelativePath(tree, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        string config = Path.Combine(_root, "config.json");
        var root = JsonNode.Parse(File.ReadAllText(config))!.AsObject();
        root["domain"] = "127.0.0.1";
        root["port"] = gameServerPort;
        File.WriteAllText(config, root.ToJsonString());
        Host = AssetHost.StartAsync(_root).GetAwaiter().GetResult();
    }

    public AssetHost Host { get; }

    /// <summary>Loads the scene "start" with the built-in config's asset domain at this host, asking for
    /// <paramref name="faults"/> on every request when given.</summary>
    public void Start(int gameServerPort, params string[] faults)
    {
        GameConfig.m_localConfig = null;
        GameConfig.localConfig!.assetDomain = Host.Url("", faults);
        StartScene.Register(new DesktopSettings { GameServerHost = "127.0.0.1", GameServerPort = gameServerPort });
        SceneManager.LoadScene(StartScene.Name);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}

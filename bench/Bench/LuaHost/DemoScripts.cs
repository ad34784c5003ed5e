using Engine;
using Packer;

namespace Bench.LuaHost;

/// <summary>
/// A headless run whose shipped folder holds the demo's built-in resources and script archive, packed from the
/// repository's content folder (plus any extra modules, or other content folders when named), with a throwaway signing key.
/// </summary>
internal sealed class DemoScripts : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "luahost-bench-" + Guid.NewGuid().ToString("N"));

    public DemoScripts(IReadOnlyDictionary<string, string>? extraModules = null, string[]? contentFolders = null)
    {
        string shipped = Path.Combine(_folder, "shipped");
        string content = Path.Combine(_folder, "content");
        foreach (var folder in contentFolders ?? ["resources", "lua"])
            BenchRepository.CopyTree(Path.Combine(BenchRepository.Root(), "content", folder), Path.Combine(content, folder));
        foreach (var (module, source) in extraModules ?? new Dictionary<string, string>())
        {
            string file = Path.Combine(content, "lua", "src", module.Replace('.', '/') + ".lua");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, source);
        }
        ContentBuilder.Build(new PackOptions
        {
            ContentFolder = content,
            OutputFolder = shipped,
            DevKeyFolder = Path.Combine(_folder, "keys"),
            Report = _ => { },
        });
        Log.EchoToConsole = false;
        Runtime.Start(new RuntimeOptions { Clock = new ManualClock(), PersistentDataPath = _folder, StreamingAssetsPath = shipped });
        ArchivePath = Path.Combine(shipped, "android", "lua.zbk");
    }

    /// <summary>The packed, encrypted "lua.zbk".</summary>
    public string ArchivePath { get; }

    /// <summary>Starts the Lua host and runs frames until "main" has run.</summary>
    public Shell.LuaHost.PyxLuaManager StartHost()
    {
        var host = Shell.LuaHost.PyxLuaManager.Instance!;
        host.Init(null);
        var until = DateTime.UtcNow.AddSeconds(10);
        // The host gets ready while frames run, so they are driven here, for ten seconds at most.
        while (!host.isReady && DateTime.UtcNow < until)
        {
            Runtime.Frame();
            Thread.Sleep(1);
        }
        // The loop also ends on the deadline, so readiness is tested again.
        if (!host.isReady) throw new InvalidOperationException("The Lua host did not become ready on the demo archive.");
        return host;
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}

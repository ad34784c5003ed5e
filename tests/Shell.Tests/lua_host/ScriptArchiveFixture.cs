using System.Security.Cryptography;
using System.Text;
using Engine;
using Packer;
using Shell.Core;
using Shell.LuaHost;

namespace Shell.Tests.LuaHost;

/// <summary>
/// A headless run with built-in resources ("config", "des") and a script archive "lua.zbk" made by the packer in
/// the shipped folder, signed with a throwaway key whose public half the built-in config carries.
/// </summary>
internal sealed class ScriptArchiveFixture : IDisposable
{
    public const string DemoKey = "zpvYrr1qqV9kHs1gO7AS3g==";
    public const string DemoIv = "iDcZwwOD/tk0LNeqkFh+zw==";

    private static readonly Lazy<string> s_signingPem = new(() =>
    {
        using var rsa = RSA.Create(2048);
        return rsa.ExportPkcs8PrivateKeyPem();
    });

    private readonly string _work;
    private readonly PyxLuaManager.ReadyChangedEvent _onReady;

    /// <param name="withScreens">Also packs the canvas template and "uibase.zbk" with the root manifest, for dialogs.</param>
    public ScriptArchiveFixture(IReadOnlyDictionary<string, string> modules, bool withKeyMaterial = true, string platform = "rudge", bool withScreens = false)
    {
        Runtime = TestRuntime.Start();
        GameConfig.m_localConfig = null;
        KeyVData.m_instance = null;
        _work = Path.Combine(Runtime.PersistentDataPath, "_pack");
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(_work).FullName, "signing.pem"), s_signingPem.Value);
        WriteResources(withKeyMaterial, platform, withScreens);
        Pack(modules, Application.StreamingAssetsPath);
        _onReady = () => ReadyEvents.Add(PyxLuaManager.luaIsReady);
        PyxLuaManager.ReadyChanged += _onReady;
        Log.MessageLogged += OnLogged;
    }

    public TestRuntime Runtime { get; }

    /// <summary>The ready flag seen at each ReadyChanged.</summary>
    public List<bool> ReadyEvents { get; } = new();

    public List<LogEntry> Logged { get; } = new();

    public IEnumerable<string> Errors => Logged.Where(e => e.Level is Engine.LogLevel.Error or Engine.LogLevel.Exception).Select(e => e.Message);

    public IEnumerable<string> Warnings => Logged.Where(e => e.Level == Engine.LogLevel.Warning).Select(e => e.Message);

    /// <summary>The demo's Lua modules, read from the repository's content/lua/src.</summary>
    public static Dictionary<string, string> DemoModules()
    {
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Shell.sln"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("Shell.sln not found above the test folder.");
        string src = Path.Combine(root, "content", "lua", "src");
        return Directory.EnumerateFiles(src, "*.lua", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(src, f)[..^".lua".Length].Replace(Path.DirectorySeparatorChar, '.'),
            File.ReadAllText);
    }

    public static string ShippedArchive => Path.Combine(Application.StreamingAssetsPath, "android", "lua.zbk");

    public static string PatchArchive => Path.Combine(PathUtil.AssetLocalPath, "android", "lua.zbk");

    /// <summary>Packs <paramref name="modules"/> (module path to source) into "android/lua.zbk" below <paramref name="outputFolder"/>.</summary>
    public void Pack(IReadOnlyDictionary<string, string> modules, string outputFolder, string key = DemoKey)
    {
        string content = Path.Combine(_work, "content-" + Guid.NewGuid().ToString("N"));
        string lua = Path.Combine(content, "lua");
        Directory.CreateDirectory(Path.Combine(lua, "src"));
        File.WriteAllText(Path.Combine(lua, "des.json"), $$"""{ "KEY": "{{key}}", "IV": "{{DemoIv}}" }""");
        File.WriteAllText(Path.Combine(lua, "pack.json"), """{ "archive": "lua.zbk", "listed": false, "scripts": "src", "encryptWith": "des.json" }""");
        foreach (var (module, source) in modules)
        {
            string file = Path.Combine(lua, "src", module.Replace('.', '/') + ".lua");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, source, Encoding.UTF8);
        }
        Build(content, outputFolder);
    }

    /// <summary>Packs the modules as a patch: the copy in the folder of applied patches, with its signature.</summary>
    public void PackPatch(IReadOnlyDictionary<string, string> modules, string key = DemoKey)
    {
        string output = Path.Combine(_work, "patch-" + Guid.NewGuid().ToString("N"));
        Pack(modules, output, key);
        Directory.CreateDirectory(Path.GetDirectoryName(PatchArchive)!);
        File.Copy(Path.Combine(output, "android", "lua.zbk"), PatchArchive, overwrite: true);
        File.Copy(Path.Combine(output, "android", "lua.zbk.sig"), PatchArchive + ".sig", overwrite: true);
    }

    /// <summary>Replaces the patch copy by <paramref name="bytes"/> with a valid signature, as a trusted but broken patch would be.</summary>
    public static void WriteSignedPatch(byte[] bytes)
    {
        using var rsa = RSA.Create();
        rsa.ImportFromPem(s_signingPem.Value);
        Directory.CreateDirectory(Path.GetDirectoryName(PatchArchive)!);
        File.WriteAllBytes(PatchArchive, bytes);
        File.WriteAllBytes(PatchArchive + ".sig", ArchiveSignature.Sign(bytes, rsa));
    }

    /// <summary>Packs one template (its JSON) into the archive "templates.zbk"; gives the archive file.</summary>
    public string PackTemplate(string name, string json)
    {
        string content = Path.Combine(_work, "templates-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "template.json"), json);
        File.WriteAllText(Path.Combine(content, "pack.json"),
            $$"""{ "archive": "templates.zbk", "listed": false, "assets": [ { "name": "{{name}}", "type": "template", "file": "template.json" } ] }""");
        string output = Path.Combine(content, "out");
        Build(content, output);
        return Path.Combine(output, "android", "templates.zbk");
    }

    /// <summary>Runs the packer over <paramref name="content"/> with the throwaway signing key.</summary>
    private void Build(string content, string output) => ContentBuilder.Build(new PackOptions
    {
        ContentFolder = content,
        OutputFolder = output,
        SigningKeyFile = Path.Combine(_work, "signing.pem"),
        DevKeyFolder = Path.Combine(_work, "dev-keys"),
        Report = _ => { },
    });

    /// <summary>Starts the host and runs frames until it is ready, or until nothing more can happen.</summary>
    public PyxLuaManager Start(Action<int>? tick = null)
    {
        var host = PyxLuaManager.Instance!;
        host.Init(tick);
        RunUntil(() => PyxLuaManager.luaIsReady || HostFailed());
        return host;
    }

    /// <summary>
    /// Steps frames (letting the worker decrypt) until <paramref name="done"/> or about thirty seconds: a loaded
    /// machine can hold the worker up for seconds, and the bound only stops a hung test.
    /// </summary>
    public void RunUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < until)
        {
            Runtime.Step();
            if (!done()) Thread.Sleep(1);
        }
    }

    public bool HostFailed() => Errors.Any(e => e.StartsWith("Lua bundle", StringComparison.Ordinal));

    /// <summary>A global of the main VM, read through a chunk.</summary>
    public static object? Global(string name) => PyxLuaManager.Instance!.DoString("return " + name);

    public void Dispose()
    {
        Log.MessageLogged -= OnLogged;
        PyxLuaManager.ReadyChanged -= _onReady;
        Runtime.Dispose();
        GameConfig.m_localConfig = null;
        KeyVData.m_instance = null;
    }

    private void OnLogged(LogEntry entry)
    {
        lock (Logged) Logged.Add(entry);
    }

    private void WriteResources(bool withKeyMaterial, string platform, bool withScreens)
    {
        string content = Path.Combine(_work, "resources-content");
        string folder = Path.Combine(content, "resources");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "config.json"), $$"""{ "m_subVersion": "0", "m_resVersion": "0", "m_platform": "{{platform}}" }""");
        File.WriteAllText(Path.Combine(folder, "des.json"), $$"""{ "KEY": "{{DemoKey}}", "IV": "{{DemoIv}}", "version": "1" }""");
        File.WriteAllText(Path.Combine(folder, "Localization.json"), """{ "m_selectedLanguage": 40 }""");
        string des = withKeyMaterial
            ? """{ "name": "des", "type": "data", "file": "des.json", "properties": { "dataType": "KeyVData" } },"""
            : "";
        string canvas = "";
        if (withScreens)
        {
            string repo = Presentation.UI.ScreenTestBed.RepositoryRoot();
            Directory.CreateDirectory(Path.Combine(folder, "Moulds"));
            File.Copy(Path.Combine(repo, "content", "resources", "Moulds", "Canvas.json"), Path.Combine(folder, "Moulds", "Canvas.json"));
            canvas = """{ "name": "Moulds/Canvas", "type": "template", "file": "Moulds/Canvas.json" },""";
            foreach (var pack in new[] { "android", "uibase" })
                foreach (var file in Directory.EnumerateFiles(Path.Combine(repo, "content", pack)))
                    File.Copy(file, Path.Combine(Directory.CreateDirectory(Path.Combine(content, pack)).FullName, Path.GetFileName(file)));
        }
        File.WriteAllText(Path.Combine(folder, "pack.json"), $$"""
            {
              "archive": "resources", "output": "resources.zbk", "listed": false,
              "signingKeyField": { "asset": "config", "field": "m_scriptSigningKey" },
              "assets": [
                {{des}}
                {{canvas}}
                { "name": "config", "type": "data", "file": "config.json", "properties": { "dataType": "GameConfig" } },
                { "name": "Localization", "type": "data", "file": "Localization.json", "properties": { "dataType": "Localization" } }
              ]
            }
            """);
        Build(content, Application.StreamingAssetsPath);
    }
}

using BenchmarkDotNet.Attributes;
using Engine;
using Shell.Core.Assets;

namespace Bench.Assets;

/// <summary>
/// Loading an archive of 1,000 templates, cloning each once through the archive manager (one reference per clone)
/// and releasing them all (the last release unloads the archive), beside the same work on the engine's archive
/// directly, without reference counts. Both sides destroy as the game does (at the end of the frame) and step that
/// frame inside the operation, so released clones and archives never pile up between iterations.
/// </summary>
[MemoryDiagnoser]
public class ArchiveManagerBench
{
    private const int Templates = 1000;
    private readonly string[] _names = Enumerable.Range(0, Templates).Select(i => "t" + i).ToArray();
    private readonly SceneObject[] _clones = new SceneObject[Templates];
    private TestRuntime? _runtime;
    private string _path = "";

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Start();
        _path = BenchArchive.Write(_names, childrenEach: 3);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime?.Dispose();

    [Benchmark]
    public int ManagerLoadCloneRelease()
    {
        for (int i = 0; i < Templates; i++) _clones[i] = AssetBundleManager.InstantiateSceneObject(BenchArchive.Name, _names[i])!;
        foreach (var clone in _clones) EngineObject.Destroy(clone);
        _runtime!.Step();
        return AssetBundleManager.GetLoadedAssetBundle(BenchArchive.Name) is null ? 0 : 1;
    }

    [Benchmark(Baseline = true)]
    public int EngineLoadCloneUnload()
    {
        var archive = AssetArchive.LoadFromFile(_path)!;
        for (int i = 0; i < Templates; i++) _clones[i] = EngineObject.Instantiate(archive.LoadAsset<SceneObject>(_names[i])!);
        foreach (var clone in _clones) EngineObject.Destroy(clone);
        _runtime!.Step();
        archive.Unload(true);
        return _clones.Length;
    }
}

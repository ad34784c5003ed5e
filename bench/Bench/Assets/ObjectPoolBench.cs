using BenchmarkDotNet.Attributes;
using Engine;
using Shell.Core.Assets;

namespace Bench.Assets;

/// <summary>
/// 10,000 objects of one template (a root with 10 children) taken and given back in rounds of 16, the pool's
/// limit per kind: spawned and recycled through the pool, beside plain instantiate and destroy of the same template.
/// Each round steps a frame on both sides, so whatever either side leaves to the frame (deferred destroys, archive
/// releases) is paid inside the measurement and nothing piles up between iterations.
/// </summary>
[MemoryDiagnoser]
public class ObjectPoolBench
{
    private const int Total = 10_000;
    private const int Round = 16;
    private const string Template = "pooled";
    private readonly SceneObject[] _batch = new SceneObject[Round];
    private TestRuntime? _runtime;
    private SceneObject? _template;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Start();
        BenchArchive.Write([Template], childrenEach: 10);
        _template = (SceneObject)AssetBundleManager.LoadAsset(BenchArchive.Name, Template, typeof(SceneObject))!;
        // Fill the pool once so every spawn below reuses a parked object.
        for (int i = 0; i < Round; i++) _batch[i] = ObjectPool.Spawn(BenchArchive.Name, Template)!;
        foreach (var o in _batch) ObjectPool.Recycle(o);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime?.Dispose();

    [Benchmark]
    public int PoolSpawnRecycle()
    {
        for (int done = 0; done < Total; done += Round)
        {
            for (int i = 0; i < Round; i++) _batch[i] = ObjectPool.Spawn(BenchArchive.Name, Template)!;
            for (int i = 0; i < Round; i++) ObjectPool.Recycle(_batch[i]);
            _runtime!.Step();
        }
        return ObjectPool.Instance.Transform.ChildCount;
    }

    [Benchmark(Baseline = true)]
    public int InstantiateDestroy()
    {
        for (int done = 0; done < Total; done += Round)
        {
            for (int i = 0; i < Round; i++) _batch[i] = EngineObject.Instantiate(_template!);
            for (int i = 0; i < Round; i++) EngineObject.Destroy(_batch[i]);
            _runtime!.Step();
        }
        return _batch.Length;
    }
}

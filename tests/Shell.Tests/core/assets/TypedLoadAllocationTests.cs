using LuaBinding;
using Shell.Core;
using Shell.Core.Assets;
using TestSupport;

namespace Shell.Tests.Core.Assets;

/// <summary>A typed load of an asset that is already loaded, called from Lua, allocates no managed memory.</summary>
public sealed class TypedLoadAllocationTests : AssetTestBed
{
    private readonly LuaServer _server;

    public TypedLoadAllocationTests()
    {
        BuiltInAssetLoader.Source = static (_, _) => null;
        _server = new LuaServer();
        _server.StartBinding(null, null);
    }

    public override void Dispose()
    {
        BuiltInAssetLoader.Source = BuiltInAssetLoader.EngineResources;
        _server.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loaded_asset_loads_again_without_allocating(bool withRootManifest)
    {
        if (withRootManifest) AssetBundleManager.Initialize();
        var load = (LuaFunction)_server.DoString(
            "local M, T = AssetBundleManager, Engine.SceneObject " +
            "return function(n) local a for i = 1, n do a = M.LoadAsset('solo.zbk', 'box', T, false) end return a.Name end")![0]!;
        Assert.Equal("box", load.CallFirst(1000));
        // One call's bytes (its argument and results) are what ten thousand loads may allocate.
        long baseline = SteadyAllocation.Measure(() => load.Call(1));
        long allocated = SteadyAllocation.Measure(() => load.Call(10_000), baseline);
        Assert.Equal(baseline, allocated);
    }
}

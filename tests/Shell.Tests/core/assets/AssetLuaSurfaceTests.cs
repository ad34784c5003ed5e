/*
 * Drives the asset classes from Lua chunks and checks what comes back in C#. The base class starts
 * a runtime and packs the archives, the constructor binds a LuaServer on top of them, and Eval
 * passes each chunk to that server. State that must outlive a chunk, such as a pending operation,
 * sits in a Lua global, so that a later Eval can poll it while StepUntil advances frames. Most
 * tests finish by requiring an empty error log, so a chunk that gives the right value but logs an
 * error still fails.
 */
using LuaBinding;
using Shell.Core;
using Shell.Core.Assets;
using Shell.Tests.Core;

namespace Shell.Tests.Core.Assets;

public sealed class AssetLuaSurfaceTests : AssetTestBed
{
    // Made in the constructor: field initializers run before the base class starts this test's runtime, on whichever
    // thread the last test left as the main one.
    private readonly LuaServer _server;
    private readonly LogCapture _log = new();

    /// <summary>
    /// The base constructor has already run here, so the server is created with this test's runtime
    /// in place. The asset source replaced here is static and would outlast the test, which is why
    /// Dispose has to put it back.
    /// </summary>
    public AssetLuaSurfaceTests()
    {
        // No built-in config: the archive search then takes the patch folder into account without logging its absence.
        BuiltInAssetLoader.Source = static (_, _) => null;
        _server = new LuaServer();
        _server.StartBinding(null, null);
    }

    /// <summary>
    /// Tears down in reverse: the server was created after the runtime, so it goes before
    /// base.Dispose ends that runtime.
    /// </summary>
    public override void Dispose()
    {
        BuiltInAssetLoader.Source = BuiltInAssetLoader.EngineResources;
        _log.Dispose();
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Gives only the first returned value. A chunk that returns nothing and one that returns nil
    /// both give null, so a null alone doesn't show which of the two happened.
    /// </summary>
    private object? Eval(string chunk) => _server.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    /// <summary>
    /// Every row runs on a fresh instance, so no row sees archives or globals left by another.
    /// Lua's "and" yields its last operand when the earlier ones are truthy, so a row expecting
    /// true from "x and y" needs both parts to hold. Lua integers arrive as long, hence 1L. The
    /// rows for 'solo.zbk' name the wanted type both as a class table and through typeof, and both
    /// forms must be accepted.
    /// </summary>
    [Theory]
    [InlineData("local op = AssetBundleManager.Initialize(); return op:IsDone() and op.IsSuccessful and op.Error == nil", true)]
    [InlineData("AssetBundleManager.Initialize('android'); AssetBundleManager.ActiveVariants = { 'hd' }; return AssetBundleManager.InstantiateSceneObject('ui', 'label').Name", "label(Clone)")]
    [InlineData("AssetBundleManager.LoadAtlas('atlas.zbk'); return AssetBundleManager.GetLoadedAssetBundle('atlas.zbk').needUnload", false)]
    [InlineData("AssetBundleManager.LoadAtlas('atlas.zbk'); return AssetBundleManager.UnloadAssetBundle('atlas.zbk', true, 'lua') and AssetBundleManager.UnloadAssetBundle('atlas.zbk', false)", true)]
    [InlineData("local r = LoadedAssetBundle(nil, 'x', true); r:Dispose(true); return r.m_ReferencedCount", 1L)]
    [InlineData("local op = AssetBundleLoadManifestOperation('nowhere.manifest'); op:MarkFailed(nil); return op:IsDone() and op.Error", "AssetBundleManifest load failed.")]
    [InlineData("local op = AssetBundleLoadLevelOperation('level.zbk', 'level1'); return op:Update() and not op:IsDone() and op:MoveNext()", true)]
    [InlineData("local o = ObjectPool.Spawn(); ObjectPool.Recycle(o); return ObjectPool.IsValid() and ObjectPool.Spawn() == o", true)]
    [InlineData("ObjectPool.SetPoolMaxCount(4); ObjectPool.Instance:OnDestroy(); return ObjectPool.IsValid()", false)]
    [InlineData("local a = SpriteAsset(); return a.sprite == nil", true)]
    [InlineData("AssetBundleManager.Initialize(); return AssetBundleManager.LoadAsset('solo.zbk', 'box', Engine.SceneObject).Name", "box")]
    [InlineData("AssetBundleManager.Initialize(); return AssetBundleManager.LoadAsset('solo.zbk', 'box', typeof(Engine.SceneObject)).Name", "box")]
    [InlineData("AssetBundleManager.Initialize(); return AssetBundleManager.LoadAsset('solo.zbk', 'box', Engine.SceneObject, false).Name", "box")]
    [InlineData("AssetBundleManager.Initialize(); return #AssetBundleManager.LoadAllAssets('solo.zbk', Engine.SceneObject)", 1L)]
    [InlineData("AssetBundleManager.Initialize(); return AssetBundleManager.LoadAssetAsync('solo.zbk', 'box', typeof(Engine.SceneObject)) ~= nil", true)]
    [InlineData("return AssetBundleLoadAssetOperationFull('solo.zbk', 'box', Engine.SceneObject):IsDone()", false)]
    [InlineData("return AssetBundleLoadManifestOperation('solo.zbk', 'box', typeof(Engine.SceneObject)):IsDone()", false)]
    public void Scripts_reach_the_declared_surface(string chunk, object expected)
    {
        Assert.Equal(expected, Eval(chunk));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// "op" is assigned without "local" so that the following Eval calls, each a chunk of its own,
    /// can still reach it.
    /// </summary>
    [Fact]
    public void An_asynchronous_load_named_by_class_table_gives_the_asset()
    {
        AssetBundleManager.Initialize();
        Eval("op = AssetBundleManager.LoadAssetAsync('solo.zbk', 'box', Engine.SceneObject)");
        StepUntil(() => Eval("return op:IsDone()") is true);
        Assert.Equal("box", Eval("return op:GetAsset().Name"));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Eval can give null for several reasons, so the logged message is what pins this one down.
    /// Lua counts arguments from 1, which makes the empty table #3.
    /// </summary>
    [Fact]
    public void A_table_that_names_no_class_is_refused_as_a_type()
    {
        AssetBundleManager.Initialize();
        Assert.Null(Eval("return AssetBundleManager.LoadAsset('solo.zbk', 'box', {})"));
        Assert.Contains(_log.Errors, e => e.Contains("AssetBundleManager.LoadAsset: bad argument #3 (class table or type expected", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows write files of 0, 1, 3 and 4 bytes. Four bytes are still too few and give nil,
    /// while the empty file gives an empty string and not nil. None of these cases may log an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a", null)]
    [InlineData("abc", null)]
    [InlineData("abcd", null)]
    public void A_file_too_short_to_hold_a_length_decrypts_to_nil_and_an_empty_one_to_empty(string content, string? expected)
    {
        string path = Path.Combine(Rt.PersistentDataPath, "short.zbk");
        File.WriteAllText(path, content);
        // Handed over as a global instead of being spliced into the chunk, where backslashes in a
        // path would be read as Lua escapes.
        _server.SetGlobal("path", path);

        Assert.Equal(expected, Eval("return AssetBundleManager.DecryptAssetBundle(path)"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_file_encrypted_under_the_pack_key_decrypts_to_its_bytes()
    {
        string path = Path.Combine(Rt.PersistentDataPath, "pack.zbk");
        File.WriteAllBytes(path, XXTEA.Encrypt("hello pack"u8.ToArray(), GameUtil.assetbundleKey));
        _server.SetGlobal("path", path);

        Assert.Equal("hello pack", Eval("return AssetBundleManager.DecryptAssetBundle(path)"));
    }

    /// <summary>
    /// The script builds the operation itself, and the poll is what calls its Update. StepUntil
    /// evaluates its condition again after it first holds, so Update has to go on returning false
    /// once the operation is done.
    /// </summary>
    [Fact]
    public void A_script_loads_the_root_manifest_naming_the_manifest_type()
    {
        AssetBundleManager.LoadAssetBundle("android", true, true);
        Eval("op = AssetBundleLoadManifestOperation('android', 'AssetBundleManifest', Engine.ArchiveManifest)");
        StepUntil(() => Eval("return op:Update()") is false);

        Assert.Equal(true, Eval("return op:IsDone() and op.IsSuccessful"));
        // The dependencies are transitive: a.zbk names only b.zbk, and c.zbk comes in through
        // b.zbk. The result is a C# array, so its indices start at 0 even in Lua.
        Assert.Equal("b.zbk,c.zbk", Eval("local d = op:GetAsset():GetAllDependencies('a.zbk'); return #d == 2 and d[0] .. ',' .. d[1]"));
        // The two archives with a variant are ui.sd and ui.hd. The script also assigns the
        // manifest to the manager, which checks that the property can be written from Lua.
        Assert.Equal(true, Eval("""
            local m = AssetBundleManager.LoadAsset('android', 'AssetBundleManifest', typeof(Engine.ArchiveManifest))
            AssetBundleManager.AssetBundleManifestObject = m
            return #m:GetAllAssetBundlesWithVariant() == 2
            """));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_level_callback_can_be_a_Lua_function()
    {
        AssetBundleManager.Initialize();
        Eval("loaded = false; AssetBundleManager.LoadLevel('level.zbk', 'level1', function() loaded = true end)");
        StepUntil(() => Eval("return loaded") is true);
        Assert.Equal("level.zbk", AssetBundleManager.m_instance!.m_currentLevel);
    }

    /// <summary>
    /// "solo.zbk" is used under its own name, while "ui" has to be resolved to its "hd" variant on
    /// each call, so the second row shows that the remapping allocates nothing either.
    /// </summary>
    [Theory]
    [InlineData("solo.zbk")]
    [InlineData("ui")]
    public void A_typed_load_of_a_loaded_asset_from_Lua_allocates_nothing(string archive)
    {
        AssetBundleManager.Initialize("android");
        AssetBundleManager.ActiveVariants = ["hd"];
        string asset = archive == "ui" ? "label" : "box";
        // M and T are locals outside the returned function, so the loop doesn't look up globals or
        // build the type argument again. Only the last asset is returned, which keeps the result
        // the same size for any n.
        var load = (LuaFunction)_server.DoString(
            $"local M, T = AssetBundleManager, Engine.SceneObject return function(n) local a for i = 1, n do a = M.LoadAsset('{archive}', '{asset}', T, false) end return a end")![0]!;
        // This call also loads the archive and the asset, so the measurements below see only
        // repeated loads.
        Assert.IsType<Engine.SceneObject>(Assert.Single(load.Call(100)!));

        // One call's own bytes (the loop's arguments and results) are what a thousand loads may allocate.
        long baseline = TestSupport.SteadyAllocation.Measure(() => load.Call(1));
        long allocated = TestSupport.SteadyAllocation.Measure(() => load.Call(1000), baseline);
        // If a load took 24 bytes, the second figure would exceed the first by 999 * 24 = 23,976,
        // so even a small cost per load shows.
        Assert.Equal(baseline, allocated);
        Assert.Empty(_log.Errors);
    }
}

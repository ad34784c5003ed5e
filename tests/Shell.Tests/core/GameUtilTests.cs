/*
 * Checks the scene, component, encoding and settings helpers of GameUtil. Each test builds small
 * object trees inside a fresh TestRuntime, calls a helper and reads the engine objects back. Time
 * moves only when a test calls Step or Steps, which matters wherever destruction is delayed. The
 * debug switch and the sprite colour cache are static, so the tests that use them depend on the
 * order of their reads, writes and clears.
 */
using Engine;
using Shell.Core;

namespace Shell.Tests.Core;

public sealed class GameUtilTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// A real component class that is not in GameUtil's registry: lookups by Type find it, lookups
    /// by name do not.
    /// </summary>
    public sealed class Marker : ScriptBehaviour;

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    [Fact]
    public void SetLayer_reaches_every_descendant()
    {
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var b = Child(a, "b");
        var c = Child(root, "c");
        GameUtil.SetLayer(root.Transform, GameUtil.HideLayer);
        Assert.All(new[] { root, a, b, c }, o => Assert.Equal(8, o.Layer));
        // Only a and its child b change. Root and c keep 8, so the walk goes down and not up or
        // sideways.
        GameUtil.SetLayer(a.Transform, 5);
        Assert.Equal(new[] { 8, 5, 5, 8 }, new[] { root, a, b, c }.Select(o => o.Layer));
    }

    /// <summary>
    /// C# uses only the low five bits of a shift count for an int, so layers wrap at 32: 37 becomes
    /// 5, -27 becomes 5, -32 becomes 0 and -1 becomes 31, the sign bit.
    /// </summary>
    [Theory]
    [InlineData(5, 1 << 5)]
    [InlineData(37, 1 << 5)]
    [InlineData(0, 1)]
    [InlineData(31, int.MinValue)]
    [InlineData(-1, int.MinValue)]
    [InlineData(-27, 1 << 5)]
    [InlineData(-32, 1)]
    public void CullingMask_shows_one_layer(int layer, int mask)
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        GameUtil.CullingMask(camera, layer);
        Assert.Equal(mask, camera.CullingMask);
    }

    [Fact]
    public void CullingMask_of_two_layers()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        // Both arguments wrap in the same way: -24 + 32 is 8.
        GameUtil.CullingMask(camera, 5, -24);
        Assert.Equal((1 << 5) | (1 << 8), camera.CullingMask);
    }

    [Fact]
    public void FindChild_follows_a_path()
    {
        var root = new SceneObject("root");
        var b = Child(Child(root, "a"), "b");
        Assert.Same(b.Transform, GameUtil.FindChild(root.Transform, "a/b"));
        Assert.Null(GameUtil.FindChild(root.Transform, "a/x"));
        Assert.Null(GameUtil.FindChild(null, "a"));
    }

    [Fact]
    public void FindInParents_looks_at_the_object_then_up()
    {
        var root = new SceneObject("root");
        var mid = Child(root, "mid");
        var leaf = Child(mid, "leaf");
        // Placed in the middle so that the search can be seen from below, from the object itself
        // and from above. From root it must find nothing, because children are not searched.
        var onMid = mid.AddComponent<Marker>();
        Assert.Same(onMid, GameUtil.FindInParents(leaf, typeof(Marker)));
        Assert.Same(onMid, GameUtil.FindInParents(mid, typeof(Marker)));
        Assert.Null(GameUtil.FindInParents(root, typeof(Marker)));
        Assert.Null(GameUtil.FindInParents(null, typeof(Marker)));
    }

    [Fact]
    public void Components_by_class_name_go_through_the_registry()
    {
        var o = new SceneObject("o");
        const string name = "Shell.Core.AbLanguageManager";
        Assert.Equal(typeof(AbLanguageManager), GameUtil.GetType(name));
        Assert.Null(GameUtil.GetType(""));
        Assert.Null(GameUtil.GetType(null));
        // The class exists in .NET but is not registered, so its name gives null. The same holds
        // for Marker on the next line.
        Assert.Null(GameUtil.GetType("System.IO.File"));
        Assert.Null(GameUtil.GetType(typeof(Marker).FullName));
        Assert.Null(GameUtil.GetComponent(o, name));

        var added = GameUtil.AddComponent(o, name);
        Assert.IsType<AbLanguageManager>(added);
        // Adding a type that is already present returns the existing component, by name or by
        // Type, which is why only one is counted below.
        Assert.Same(added, GameUtil.AddComponent(o, name));
        Assert.Same(added, GameUtil.AddComponent(o, typeof(AbLanguageManager)));
        Assert.Single(o.GetComponents<AbLanguageManager>());
        Assert.Same(added, GameUtil.GetComponent(o, name));
        Assert.Same(added, GameUtil.GetComponent(o, typeof(AbLanguageManager)));

        // An unknown name gives null from GetType but throws here. Only a missing object makes
        // AddComponent return null.
        Assert.Throws<ArgumentException>(() => GameUtil.AddComponent(o, "Shell.Core.NoSuchComponent"));
        Assert.Throws<ArgumentException>(() => GameUtil.AddComponent(o, "System.Object"));
        Assert.Null(GameUtil.AddComponent(null, name));

        GameUtil.RemoveComponent(o, name);
        // Removal is deferred: the component is still there until the runtime takes its next step.
        Assert.NotNull(o.GetComponent<AbLanguageManager>());
        _rt.Step();
        Assert.Null(o.GetComponent<AbLanguageManager>());
    }

    [Fact]
    public void Destroy_and_clone()
    {
        var o = new SceneObject("o");
        var copy = (SceneObject)GameUtil.Instantiate(o)!;
        Assert.NotSame(o, copy);
        Assert.Null(GameUtil.Instantiate(null));
        GameUtil.Destroy(o, 1f);
        _rt.Step(0.5f);
        // Half of the one-second delay has passed. The object is tested as a bool because a
        // destroyed one converts to false while the reference itself is not null.
        Assert.True(o);
        // Three steps of 0.25 bring the total to 1.25 seconds, past the delay.
        _rt.Steps(3, 0.25f);
        Assert.False(o);
        GameUtil.DestroyImmediate(copy, true);
        Assert.False(copy);
    }

    /// <summary>
    /// One byte needs two padding signs. The three Chinese characters take three bytes each in
    /// UTF-8, so nine bytes give twelve characters without padding.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a", "YQ==")]
    [InlineData("多字节", "5aSa5a2X6IqC")]
    public void Base64_over_utf8(string text, string encoded)
    {
        Assert.Equal(encoded, GameUtil.Base64Encode(text));
        Assert.Equal(text, GameUtil.Base64Decode(encoded));
    }

    [Fact]
    public void Base64Decode_passes_none_and_refuses_non_base64()
    {
        Assert.Null(GameUtil.Base64Decode(null));
        Assert.Throws<FormatException>(() => GameUtil.Base64Decode("%%%"));
    }

    [Fact]
    public void Debug_switch_is_read_once_and_written_through()
    {
        Assert.False(GameUtil.isDebug);
        // Written behind the property's back after its first read, so the unchanged answer shows
        // that the value is cached.
        Preferences.SetInt("pyxdebug_local", 1);
        Assert.False(GameUtil.isDebug);
        GameUtil.isDebug = true;
        Assert.True(GameUtil.isDebug);
        GameUtil.isDebug = false;
        // The default of -5 would show up if the key were missing, so 0 proves that the setter
        // stored it.
        Assert.Equal(0, Preferences.GetInt("pyxdebug_local", -5));
    }

    [Fact]
    public void The_switch_of_a_new_run_comes_from_its_preferences()
    {
        Preferences.SetInt("pyxdebug_local", 1);
        // Saved before the second runtime opens on the same data folder, so that the stored 1 is
        // there for it to load.
        Preferences.Save();
        _ = GameUtil.isDebug;
        using var next = TestRuntime.Start(new RuntimeOptions { Clock = new ManualClock(), PersistentDataPath = _rt.PersistentDataPath });
        Assert.True(GameUtil.isDebug);
        GameUtil.isDebug = false;
    }

    [Fact]
    public void Sprite_pixels_are_cached_by_name()
    {
        // Another test may have cached pixels under the same name.
        GameUtil.ClearSpriteColors();
        var texture = new Texture2D(4, 4);
        texture.SetPixel(1, 2, Color.Red);
        // Fractions are cut off, not rounded: the area starts at (1, 2) and is 2 wide and 1 high,
        // giving two pixels with the red one first. Rounding would give four.
        var sprite = Sprite.Create(texture, new Rect(1.7f, 2.2f, 2.2f, 1.5f), new System.Numerics.Vector2(0.5f, 0.5f));
        sprite.Name = "s";

        var colors = GameUtil.GetSpriteColors(sprite);
        Assert.Equal(2, colors.Length);
        Assert.Equal(Color.Red, colors[0]);

        var other = Sprite.Create(texture, new Rect(0, 0, 4, 4), System.Numerics.Vector2.Zero);
        other.Name = "s";
        // The name alone is the cache key, so a different sprite with the same name gets the first
        // one's array. After a clear, its own 4 by 4 area gives 16.
        Assert.Same(colors, GameUtil.GetSpriteColors(other));
        GameUtil.ClearSpriteColors();
        Assert.Equal(16, GameUtil.GetSpriteColors(other).Length);
    }

    [Fact]
    public void Flags_and_hashes()
    {
        Assert.Equal(Engine.Effects.Animator.StringToHash("Idle"), GameUtil.StringToHash("Idle"));
        Assert.Equal(11101, GameUtil.loginServerPort);
        Assert.Equal((0, 5, 8, 9, 10), (GameUtil.DefaultLayer, GameUtil.UILayer, GameUtil.HideLayer, GameUtil.MapLayer, GameUtil.BattleLayer));
        Assert.False(GameUtil.isOpenLanguage);
        Assert.True(GameUtil.IsMobileInput);
        GameUtil.isBattleDebug = true;
        Assert.False(GameUtil.isBattleDebug);
        // Only the local network counts as wifi, and the property follows each change at once.
        Application.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.False(GameUtil.isWifi);
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(GameUtil.isWifi);
        GameUtil.versioncfgurl = "http://127.0.0.1/config.json";
        Assert.Equal("http://127.0.0.1/config.json", GameUtil.GetVersionCfgUrl);
        Assert.Equal("Android", GameUtil.CurrentPlatform);
    }
}

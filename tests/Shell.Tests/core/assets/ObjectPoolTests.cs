/*
 * Exercises the pool that parks recycled scene objects under a hidden root and hands them out
 * again instead of cloning. Spawn takes a parked object of the requested kind or makes a new one;
 * Recycle parks the object, or destroys it when its kind is full, unknown to the pool, or the pool
 * is no longer valid. Each live clone holds a reference on its archive, so the counts show whether
 * an object was reused, cloned or destroyed. The pool lives in a scene and ends with it.
 */
using System.Numerics;
using Engine;
using Shell.Core;
using Shell.Core.Assets;
using Shell.Tests.Core;
using TestSupport;

namespace Shell.Tests.Core.Assets;

public sealed class ObjectPoolTests : AssetTestBed
{
    [Fact]
    public void Seventeen_recycled_objects_park_sixteen_and_destroy_the_last()
    {
        var objects = Enumerable.Range(0, 17).Select(_ => ObjectPool.Spawn("solo.zbk", "box")!).ToArray();
        // Every clone takes its own reference, so 17 spawns count 17 even though they share one
        // archive.
        Assert.Equal(17, Count("solo.zbk"));

        foreach (var o in objects) ObjectPool.Recycle(o);
        Rt.Step();

        var pool = ObjectPool.Instance;
        Assert.Equal(16, pool.Transform.ChildCount);
        Assert.All(objects.Take(16), o => Assert.True(o && o.Transform.Parent == pool.Transform && o.Layer == GameUtil.HideLayer));
        // A scene object converts to false once it is destroyed, which is how these tests tell a
        // destroyed object from a parked one.
        Assert.False(objects[16]);
        // Only the destroyed object gave its reference back, 17 - 1 = 16; parked ones keep theirs
        // so the archive stays loaded for reuse.
        Assert.Equal(16, Count("solo.zbk"));

        // Spawning again reuses parked objects without cloning or loading.
        var again = ObjectPool.Spawn("solo.zbk", "box");
        // The object parked first is the first to come out.
        Assert.Same(objects[0], again);
        Assert.Null(again!.Transform.Parent);
        Assert.Equal(16, Count("solo.zbk"));
    }

    [Fact]
    public void The_limit_is_shared_and_ignores_values_below_one()
    {
        // Zero and negative limits are ignored, so the limit stays at 16 and the pool cannot be
        // switched off this way.
        ObjectPool.SetPoolMaxCount(0);
        ObjectPool.SetPoolMaxCount(-3);
        Assert.Equal(16, ObjectPool.MaxCount);
        ObjectPool.SetPoolMaxCount(2);
        var spawned = Enumerable.Range(0, 3).Select(_ => ObjectPool.Spawn()).ToArray();
        foreach (var o in spawned) ObjectPool.Recycle(o);
        Rt.Step();
        Assert.Equal(new[] { true, true, false }, spawned.Select(o => (bool)o));
    }

    [Fact]
    public void A_respawned_empty_object_comes_back_with_its_layer_detached_at_zero()
    {
        var parent = new SceneObject("parent");
        var o = ObjectPool.Spawn();
        Assert.Equal(ObjectPool.emptyObjectKey, o.GetComponent<PoolController>()!.key);
        var child = new SceneObject("child");
        child.Transform.SetParent(o.Transform);
        o.Transform.SetParent(parent.Transform);
        o.Transform.LocalPosition = new Vector3(3, 4, 5);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        // The layer is set on the whole subtree, so the child moves to layer 3 with its parent.
        GameUtil.SetLayer(o.Transform, 3);

        ObjectPool.Recycle(o);
        // Parking moves parent and child to the hidden layer 8 and resets the position. The
        // earlier layer 3 has to be remembered meanwhile, because the respawn below restores it.
        Assert.Equal((8, 8), (o.Layer, child.Layer));
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        var back = ObjectPool.Spawn();

        Assert.Same(o, back);
        Assert.Null(back.Transform.Parent);
        Assert.Equal(Vector3.Zero, back.Transform.LocalPosition);
        Assert.Equal(Vector3.One, back.Transform.LocalScale);
        Assert.Equal((3, 3), (back.Layer, child.Layer));
    }

    [Fact]
    public void Objects_the_pool_cannot_park_are_destroyed()
    {
        var stranger = new SceneObject("stranger");
        // The stranger has no PoolController, so the pool cannot tell its kind and destroys it. A
        // null is accepted and does nothing.
        ObjectPool.Recycle(stranger);
        ObjectPool.Recycle(null);

        var kept = ObjectPool.Spawn("solo.zbk", "box")!;
        // After DestroyAll the pool no longer has a place for this kind, so an object that was out
        // at the time is destroyed on its return and its archive's count falls to 0.
        ObjectPool.DestroyAll();
        ObjectPool.Recycle(kept);
        Rt.Step();

        Assert.False(stranger);
        Assert.False(kept);
        Assert.Equal(0, Count("solo.zbk"));
        Assert.Null(ObjectPool.Spawn("missing.zbk", "box"));
    }

    [Fact]
    public void Recycling_a_parked_object_again_is_ignored_with_a_warning()
    {
        var o = ObjectPool.Spawn();
        ObjectPool.Recycle(o);
        using var log = new LogCapture();
        ObjectPool.Recycle(o);
        Rt.Step();
        Assert.True(o);
        // A second entry for the same object would let two later spawns hand it to two owners; the
        // two Spawn calls below check that this does not happen.
        Assert.Single(ObjectPool.Instance.objPool[PoolKind.Empty]);
        Assert.Contains(log.Entries, e => e.Level == Engine.LogLevel.Warning);
        Assert.Same(o, ObjectPool.Spawn());
        Assert.NotSame(o, ObjectPool.Spawn());
    }

    [Fact]
    public void Kinds_with_the_same_joined_name_stay_apart()
    {
        // Archive and asset names are joined with an underscore, so "k_a.zbk" with "box" and "k"
        // with "a.zbk_box" both give "k_a.zbk_box" and the same key. The pool therefore has to
        // tell kinds apart by more than the key.
        using (var content = new ArchiveFixture().Archive("k_a.zbk", templates: ["box"]).Archive("k", templates: ["a.zbk_box"])) content.PackInto(Shipped);
        var first = ObjectPool.Spawn("k_a.zbk", "box")!;
        var second = ObjectPool.Spawn("k", "a.zbk_box")!;
        Assert.Equal(first.GetComponent<PoolController>()!.key, second.GetComponent<PoolController>()!.key);

        ObjectPool.Recycle(first);

        Assert.NotSame(first, ObjectPool.Spawn("k", "a.zbk_box"));
        Assert.Same(first, ObjectPool.Spawn("k_a.zbk", "box"));
    }

    [Fact]
    public void A_scene_change_destroys_the_pool_and_the_next_spawn_makes_a_new_one()
    {
        var parked = ObjectPool.Spawn("solo.zbk", "box")!;
        ObjectPool.Recycle(parked);
        var oldPool = ObjectPool.Instance;
        Assert.Equal(new Vector3(1000, 1000, 0), oldPool.Transform.Position);
        Assert.Equal(8, oldPool.SceneObject.Layer);

        // The pool and its parked objects belong to the scene being left, so they go with it and
        // release the archive.
        SceneManager.LoadScene("empty");
        Rt.Step();

        Assert.False(oldPool);
        Assert.False(parked);
        Assert.Equal(0, Count("solo.zbk"));
        Assert.False(ObjectPool.IsValid());
        var loose = new SceneObject("loose");
        loose.AddComponent<PoolController>();
        // Having a PoolController is not enough while no valid pool exists: the object is
        // destroyed, and Recycle does not make a pool to hold it.
        ObjectPool.Recycle(loose);
        Rt.Step();
        Assert.False(loose);

        var fresh = ObjectPool.Spawn();
        Assert.True(ObjectPool.IsValid());
        Assert.NotSame(oldPool, ObjectPool.Instance);
        Assert.Equal(new Vector3(1000, 1000, 0), ObjectPool.Instance.Transform.Position);
        Assert.True(fresh);
    }

    [Fact]
    public void The_scripts_destroy_step_makes_the_pool_not_valid()
    {
        var pool = ObjectPool.Instance;
        // Calls the destroy step directly, as a script can, which clears the static instance while
        // the component itself stays in the scene.
        pool.OnDestroy();
        Assert.False(ObjectPool.IsValid());
        Assert.Null(ObjectPool.m_instance);
        // The component is still there: the next use finds it, but only a new pool makes the pool valid again.
        Assert.Same(pool, ObjectPool.Instance);
        Assert.False(ObjectPool.IsValid());
        var spawned = ObjectPool.Spawn();
        ObjectPool.Recycle(spawned);
        Rt.Step();
        // An object recycled into a pool that is not valid is destroyed, even though Spawn still
        // worked.
        Assert.False(spawned);
    }

    [Fact]
    public void An_object_carrying_only_its_key_is_parked_in_its_kind()
    {
        // Parks one object first so that the pool already knows this kind; the outside object then
        // becomes the second entry.
        ObjectPool.Recycle(ObjectPool.Spawn("solo.zbk", "box"));
        var outside = AssetBundleManager.InstantiateSceneObject("solo.zbk", "box")!;
        // The key is the hash of the joined archive and asset names, the only link between this
        // object and its kind, since the pool did not spawn it.
        outside.AddComponent<PoolController>().key = GameUtil.StringToHash("solo.zbk_box");

        ObjectPool.Recycle(outside);
        Rt.Step();

        Assert.True(outside);
        Assert.Same(ObjectPool.Instance.Transform, outside.Transform.Parent);
        Assert.Equal(2, ObjectPool.Instance.objPool[PoolKind.Of("solo.zbk", "box")].Count);
    }

    [Fact]
    public void Spawning_and_recycling_parked_objects_allocates_nothing()
    {
        var template = ObjectPool.Spawn("solo.zbk", "box")!;
        // The children make recycling walk a subtree when it changes layers, so that walk is
        // measured too.
        for (int i = 0; i < 3; i++) new SceneObject("child" + i).Transform.SetParent(template.Transform);
        ObjectPool.Recycle(template);
        ObjectPool.Recycle(ObjectPool.Spawn());
        void Round()
        {
            ObjectPool.Recycle(ObjectPool.Spawn("solo.zbk", "box"));
            ObjectPool.Recycle(ObjectPool.Spawn());
        }
        // Warm-up rounds take the one-time costs, such as compilation and growing collections, out
        // of the measurement.
        for (int i = 0; i < 10; i++) Round();

        // Both kinds are spawned and recycled 10,000 times, so even one small allocation per round
        // would show in the total.
        Assert.Equal(0, SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 10_000; i++) Round();
        }));
    }
}

/*
 * Checks the component properties of CacheBehaviour, both from C# and from Lua. One table drives
 * the tests, and a reflection check keeps it in step with the class: a property added there needs
 * a row here. The test runner creates the class anew for each case, so each row gets a fresh
 * runtime.
 */
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.Physics;
using Shell.Core;

namespace Shell.Tests.Core;

public sealed class CacheBehaviourTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// An empty subclass, so that whatever the tests read comes from the base class.
    /// </summary>
    public sealed class Probe : CacheBehaviour;

    /// <summary>Each property, the component kind it names (a concrete one where the kind is abstract) and its reader.</summary>
    public static TheoryData<string, Type, Func<Probe, Component?>> Properties => new()
    {
        { "animation", typeof(Animation), p => p.animation },
        { "audio", typeof(AudioSource), p => p.audio },
        { "camera", typeof(Camera), p => p.camera },
        { "collider", typeof(BoxCollider), p => p.collider },
        { "collider2D", typeof(PolygonCollider2D), p => p.collider2D },
        { "constantForce", typeof(ConstantForce), p => p.constantForce },
        { "guiText", typeof(Engine.UI.Text), p => p.guiText },
        { "guiTexture", typeof(Engine.UI.Image), p => p.guiTexture },
        { "hingeJoint", typeof(HingeJoint), p => p.hingeJoint },
        { "light", typeof(Light), p => p.light },
        { "particleSystem", typeof(ParticleSystem), p => p.particleSystem },
        { "renderer", typeof(SpriteRenderer), p => p.renderer },
        { "rigidbody", typeof(Rigidbody), p => p.rigidbody },
        { "rigidbody2D", typeof(Rigidbody2D), p => p.rigidbody2D },
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void Each_property_holds_what_it_found_and_retries_what_it_did_not(string name, Type kind, Func<Probe, Component?> read)
    {
        var o = new SceneObject(name);
        var probe = o.AddComponent<Probe>();
        // This first read finds nothing, and that miss must not be cached, or the component added
        // next would stay hidden.
        Assert.Null(read(probe));

        var first = o.AddComponent(kind);
        Assert.Same(first, read(probe));
        Assert.Same(first, read(probe));

        // DestroyImmediate removes the component at once, without waiting for a frame. The held
        // reference is now dead, and the property has to notice that and search again.
        EngineObject.DestroyImmediate(first);
        Assert.Null(read(probe));
        var second = o.AddComponent(kind);
        Assert.Same(second, read(probe));
    }

    [Theory]
    [MemberData(nameof(Properties))]
    public void Each_property_is_read_from_Lua_on_a_subclass(string name, Type kind, Func<Probe, Component?> read)
    {
        var o = new SceneObject(name);
        var probe = o.AddComponent<Probe>();
        using var server = new LuaBinding.LuaServer();
        server.StartBinding(null, null);
        // Lua looks the property up by the row's name, so the text in the table must match the C#
        // property exactly.
        server.SetGlobal("probe", probe);
        Assert.Equal(true, server.DoString($"return probe.{name} == nil")?[0]);

        var added = o.AddComponent(kind);
        Assert.Same(added, read(probe));
        Assert.Same(added, server.DoString($"return probe.{name}")?[0]);
        // The scene object was named after the property, so following the component back to its
        // owner must give that name.
        Assert.Equal(name, server.DoString($"return probe.{name}.SceneObject.Name")?[0]);
    }

    [Fact]
    public void There_is_one_property_per_kind()
    {
        // Inherited properties are filtered out by declaring type; both lists are sorted because
        // reflection promises no order.
        var names = typeof(CacheBehaviour).GetProperties().Where(p => p.DeclaringType == typeof(CacheBehaviour)).Select(p => p.Name);
        Assert.Equal(Properties.Select(row => (string)row[0]).Order(), names.Order());
    }
}

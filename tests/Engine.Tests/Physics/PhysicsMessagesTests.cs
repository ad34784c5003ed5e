/*
 * Tests how PhysicsMessages.Report turns a pair of colliders and a contact phase into handler
 * calls. Body puts a collider and a recording Listener on one scene object, the test reports a
 * contact directly without any simulation, and the recorded strings show who was told what. The
 * last test covers the collider shapes alone.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class PhysicsMessagesTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Implements only some of the handler methods; the rest fall back to the interfaces' default
    /// bodies and record nothing.
    /// </summary>
    public sealed class Listener : ScriptBehaviour, IPhysicsMessageHandler, IPhysics2DMessageHandler
    {
        public List<string> Calls { get; } = [];

        public void OnTriggerEnter(Collider other) => Calls.Add("trigger-enter:" + other.SceneObject.Name);

        public void OnTriggerExit(Collider other) => Calls.Add("trigger-exit:" + other.SceneObject.Name);

        public void OnCollisionStay(Collision collision) => Calls.Add("collision-stay:" + collision.SceneObject.Name);

        public void OnTriggerEnter2D(Collider2D other) => Calls.Add("trigger2d-enter:" + other.SceneObject.Name);

        /// <summary>
        /// Records both colliders, because their order depends on the receiver: Collider is the
        /// other side and OtherCollider its own, so "a" logs "b/a".
        /// </summary>
        public void OnCollisionExit2D(Collision2D collision) =>
            Calls.Add("collision2d-exit:" + collision.Collider.SceneObject.Name + "/" + collision.OtherCollider.SceneObject.Name);
    }

    private static (T Collider, Listener Listener) Body<T>(string name) where T : Component, new()
    {
        var obj = new SceneObject(name);
        return (obj.AddComponent<T>(), obj.AddComponent<Listener>());
    }

    /// <summary>
    /// One trigger on either side is enough for both objects to get trigger messages; a collision
    /// needs neither to be one.
    /// </summary>
    [Theory]
    [InlineData(true, false, ContactPhase.Enter, "trigger-enter")]
    [InlineData(false, true, ContactPhase.Exit, "trigger-exit")]
    [InlineData(false, false, ContactPhase.Stay, "collision-stay")]
    public void Contacts_reach_both_sides_as_trigger_or_collision(bool aTrigger, bool bTrigger, ContactPhase phase, string message)
    {
        var a = Body<BoxCollider>("a");
        var b = Body<BoxCollider>("b");
        a.Collider.IsTrigger = aTrigger;
        b.Collider.IsTrigger = bTrigger;
        PhysicsMessages.Report(a.Collider, b.Collider, phase);
        // Each side is told about the other, so a's entry names b and b's entry names a.
        Assert.Equal([message + ":b"], a.Listener.Calls);
        Assert.Equal([message + ":a"], b.Listener.Calls);
    }

    [Fact]
    public void Two_d_messages_name_both_colliders_and_unhandled_ones_are_skipped()
    {
        var a = Body<PolygonCollider2D>("a");
        var b = Body<PolygonCollider2D>("b");
        PhysicsMessages.Report(a.Collider, b.Collider, ContactPhase.Exit);
        PhysicsMessages.Report(a.Collider, b.Collider, ContactPhase.Stay); // not handled: default no-op
        // Set between two reports, which shows that the choice between trigger and collision is
        // made anew for each report.
        b.Collider.IsTrigger = true;
        PhysicsMessages.Report(a.Collider, b.Collider, ContactPhase.Enter);
        Assert.Equal(["collision2d-exit:b/a", "trigger2d-enter:b"], a.Listener.Calls);
    }

    [Fact]
    public void Inactive_objects_get_nothing_but_disabled_components_do()
    {
        var a = Body<BoxCollider>("a");
        var b = Body<BoxCollider>("b");
        a.Collider.IsTrigger = true;
        // The two sides are switched off in different ways: a has only its listener component
        // disabled, while b's whole object is inactive.
        a.Listener.Enabled = false;
        b.Collider.SceneObject.SetActive(false);
        PhysicsMessages.Report(a.Collider, b.Collider, ContactPhase.Enter);
        // The disabled listener still hears of the contact, even though the object on the other
        // side is inactive.
        Assert.Single(a.Listener.Calls);
        Assert.Empty(b.Listener.Calls);
    }

    [Fact]
    public void Collider_shapes_are_plain_data()
    {
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        // A new box has size 1 on each axis until it is set.
        Assert.Equal(Vector3.One, box.Size);
        box.Center = new Vector3(0, 50, 0);
        box.Size = new Vector3(100, 100, 0);
        Assert.Equal((new Vector3(0, 50, 0), new Vector3(100, 100, 0)), (box.Center, box.Size));

        var polygon = new SceneObject("poly").AddComponent<PolygonCollider2D>();
        Vector2[] triangle = [new(0, 0), new(10, 0), new(0, 10)];
        polygon.Points = triangle;
        // Changes the caller's array after the assignment. The polygon still reports (0, 0), so it
        // keeps its own copy of the points.
        triangle[0] = new Vector2(5, 5);
        Assert.Equal(new Vector2(0, 0), polygon.Points[0]);
        Assert.Equal(3, polygon.PointCount);
    }
}

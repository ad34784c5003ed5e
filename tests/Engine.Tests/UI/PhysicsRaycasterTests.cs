/*
 * Casts pointer rays from a camera into a scene of box colliders and checks which boxes are
 * reported, in what order and at which point. The constructor puts the camera at z = -10 looking
 * towards positive z, and switches off input reading so only explicit raycasts run. Tests place
 * boxes with Box and query them with HitsAt, which turns a world point into a screen position and
 * raycasts there.
 */
using System.Numerics;
using Engine.Physics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The world raycaster: boxes seen through its camera, the world point of each hit, after every UI hit.</summary>
public sealed class PhysicsRaycasterTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly Camera _camera;
    private readonly EventSystem _events;

    public PhysicsRaycasterTests()
    {
        var eye = new SceneObject("eye");
        eye.Transform.Position = new Vector3(0, 0, -10);
        _camera = eye.AddComponent<Camera>();
        _camera.OrthographicSize = 10;
        eye.AddComponent<PhysicsRaycaster>();
        _events = new SceneObject("events").AddComponent<EventSystem>();
        _events.ReadsInput = false;
    }

    public void Dispose() => _rt.Dispose();

    private static BoxCollider Box(string name, Vector3 at, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// The world point only selects a pixel; its depth does not limit the ray, so boxes in front of
    /// or behind the point are found as well.
    /// </summary>
    private List<RaycastResult> HitsAt(Vector3 world)
    {
        var s = _camera.WorldToScreenPoint(world);
        var hits = new List<RaycastResult>();
        _events.RaycastAll(new PointerEventData(_events) { Position = new Vector2(s.X, s.Y) }, hits);
        return hits;
    }

    [Fact]
    public void Boxes_under_the_pointer_are_hit_nearest_first_with_the_point_where_the_ray_enters()
    {
        // The far box is created first, so the expected order cannot come from creation order.
        Box("far", new Vector3(1, 1, 5), new Vector3(4, 4, 2));
        Box("near", new Vector3(2, 1, 0), new Vector3(4, 4, 2));
        Box("aside", new Vector3(8, 8, 0), Vector3.One);

        var hits = HitsAt(new Vector3(1.5f, 1.25f, 0));
        Assert.Equal(["near", "far"], hits.Select(h => h.SceneObject!.Name));
        // The ray enters through the face towards the camera: 0 - 1 = -1 for the near box and 5 -
        // 1 = 4 for the far one. x and y are equal at both depths because the rays run parallel.
        Assert.True(Vector3.Distance(new Vector3(1.5f, 1.25f, -1), hits[0].WorldPosition) < 1e-3f, hits[0].WorldPosition.ToString());
        Assert.True(Vector3.Distance(new Vector3(1.5f, 1.25f, 4), hits[1].WorldPosition) < 1e-3f, hits[1].WorldPosition.ToString());
        Assert.True(hits[0].Distance < hits[1].Distance);
        Assert.Empty(HitsAt(new Vector3(-6, -6, 0)));
    }

    [Fact]
    public void Rotated_scaled_disabled_and_culled_boxes_are_hit_as_they_stand()
    {
        var turned = Box("turned", Vector3.Zero, new Vector3(1, 6, 1));
        // A quarter turn about z lays the 6-unit side along x, so the box reaches 3 units sideways
        // but only 0.5 up. That is why 2.5 hits on x and misses on y.
        turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.Single(HitsAt(new Vector3(2.5f, 0, 0)));
        Assert.Empty(HitsAt(new Vector3(0, 2.5f, 0)));

        // The scale applies to the box's own y axis, which now points along x, so the reach
        // doubles from 3 to 6 and 5.5 is a hit.
        turned.Transform.LocalScale = new Vector3(1, 2, 1);
        Assert.Single(HitsAt(new Vector3(5.5f, 0, 0)));
        turned.Enabled = false;
        Assert.Empty(HitsAt(new Vector3(0, 0, 0)));

        Box("hidden", Vector3.Zero, Vector3.One, layer: 8);
        // Clears only bit 8 of the mask. The turned box is still disabled, so the hidden one is
        // the only candidate, and it appears once -1 sets every bit again.
        _camera.CullingMask = ~(1 << 8);
        Assert.Empty(HitsAt(Vector3.Zero));
        _camera.CullingMask = -1;
        Assert.Single(HitsAt(Vector3.Zero));
    }

    [Fact]
    public void Behind_the_camera_or_past_its_far_plane_nothing_is_hit()
    {
        // One box is 10 units behind the camera and the other 2,010 units ahead, past the default
        // far plane. Both lie on the line of the ray, so only depth excludes them.
        Box("behind", new Vector3(0, 0, -20), Vector3.One);
        Box("beyond", new Vector3(0, 0, 2000), Vector3.One);
        Assert.Empty(HitsAt(Vector3.Zero));
    }
}

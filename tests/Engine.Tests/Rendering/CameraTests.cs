/*
 * Checks how Camera converts between world, screen and viewport points, and how cameras enter and
 * leave the static lists behind Camera.Main and Camera.AllCameras. Each test opens its own
 * RenderTestScene, which swaps in a 1280 x 720 recording backend and restores the old one on
 * disposal. No test here renders a frame: the conversions work from the camera's transform, size,
 * rectangle and target alone.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    private const float Tolerance = 1e-3f;

    [Theory]
    // camera x, y, rotation about z (degrees), viewport x, world x, y -> screen x, y
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 640f, 360f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 2f, 712f, 504f)]
    [InlineData(3f, 1f, 0f, 0f, 3f, 1f, 640f, 360f)]
    [InlineData(0f, 0f, 90f, 0f, 1f, 0f, 640f, 288f)]
    [InlineData(0f, 0f, 0f, 0.5f, 0f, 0f, 960f, 360f)]
    [InlineData(0f, 0f, 0f, 0.5f, -1f, 5f, 888f, 720f)]
    public void World_points_map_to_screen_pixels_from_the_bottom_left(
        float cameraX, float cameraY, float rotation, float viewportX, float worldX, float worldY, float screenX, float screenY)
    {
        using var scene = new RenderTestScene();
        Camera camera = scene.AddCamera(position: new Vector3(cameraX, cameraY, -10f));
        // Turning the camera by 90 degrees makes its right axis point along world +Y, so world (1,
        // 0) falls one unit below the centre: 360 - 72 = 288.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * MathF.PI / 180f);
        // With viewport x at 0.5 the picture covers pixels 640 to 1280, so its centre is 960, and
        // world (-1, 5) lands at 960 - 72 = 888 and 360 + 5 * 72 = 720.
        camera.Rect = new Rect(viewportX, 0f, 1f - viewportX, 1f);

        Vector3 screen = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0f));

        Assert.Equal(screenX, screen.X, Tolerance);
        Assert.Equal(screenY, screen.Y, Tolerance);
        // Screen z is the distance in front of the camera, from z = -10 to the plane z = 0, and
        // not a 0..1 depth.
        Assert.Equal(10f, screen.Z, Tolerance);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(4.5f, -3.25f, 2f)]
    [InlineData(-8f, 4.9f, 30f)]
    public void Conversions_round_trip_through_screen_and_viewport(float x, float y, float z)
    {
        using var scene = new RenderTestScene();
        Camera camera = scene.AddCamera(position: new Vector3(1f, -2f, -10f));
        camera.OrthographicSize = 3f;
        // The rectangle is off-centre and not full size, so a conversion that forgot its offset or
        // scale would fail. The point (-8, 4.9) lies 6.9 units above the camera, beyond the half
        // height of 3, which shows that results are not clamped to the view.
        camera.Rect = new Rect(0.25f, 0.1f, 0.5f, 0.8f);
        var world = new Vector3(x, y, z);

        Vector3 viaScreen = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world));
        Vector3 viaViewport = camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world));
        Vector3 screen = camera.WorldToScreenPoint(world);
        Vector3 viewportFromScreen = camera.ScreenToViewportPoint(screen);

        Assert.True(Vector3.Distance(world, viaScreen) < Tolerance, $"{viaScreen}");
        Assert.True(Vector3.Distance(world, viaViewport) < Tolerance, $"{viaViewport}");
        Assert.True(Vector3.Distance(camera.WorldToViewportPoint(world), viewportFromScreen) < Tolerance);
        Assert.True(Vector3.Distance(screen, camera.ViewportToScreenPoint(viewportFromScreen)) < Tolerance);
    }

    [Fact]
    public void Viewport_corners_are_the_edges_of_the_view()
    {
        using var scene = new RenderTestScene();
        Camera camera = scene.AddCamera();

        // The z of 10 is the distance from the camera, which puts the corners on the world plane z
        // = 0.
        Vector3 bottomLeft = camera.ViewportToWorldPoint(new Vector3(0f, 0f, 10f));
        Vector3 topRight = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 10f));

        // The half height is 5 and the aspect is 16 / 9, so the half width is about 8.89.
        Assert.Equal(-5f * 16f / 9f, bottomLeft.X, Tolerance);
        Assert.Equal(-5f, bottomLeft.Y, Tolerance);
        Assert.Equal(0f, bottomLeft.Z, Tolerance);
        Assert.Equal(5f * 16f / 9f, topRight.X, Tolerance);
        Assert.Equal(5f, topRight.Y, Tolerance);
        Assert.Equal(new Rect(0, 0, 1280, 720), camera.PixelRect);
    }

    [Fact]
    public void A_camera_into_a_render_texture_measures_the_texture()
    {
        using var scene = new RenderTestScene();
        Camera camera = scene.AddCamera();
        camera.TargetTexture = new RenderTexture(200, 100, 0);

        Assert.Equal(new Rect(0, 0, 200, 100), camera.PixelRect);
        Assert.Equal(2f, camera.Aspect, Tolerance);
        Assert.Equal(new Vector3(100f, 50f, 10f), camera.WorldToScreenPoint(Vector3.Zero));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void The_orthographic_size_must_be_positive(float size)
    {
        using var scene = new RenderTestScene();
        Camera camera = scene.AddCamera();

        // NaN fails every ordered comparison, so a guard written as size <= 0 would let it
        // through. The refused value must also leave the default of 5 in place.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = size);
        Assert.Equal(5f, camera.OrthographicSize);
    }

    [Fact]
    public void Main_is_the_lowest_depth_enabled_screen_camera()
    {
        using var scene = new RenderTestScene();
        Camera ui = scene.AddCamera("UI", depth: 5f);
        Camera world = scene.AddCamera("World", depth: -1f);
        Camera offscreen = scene.AddCamera("Offscreen", depth: -10f);
        // This camera has the lowest depth of the three, but drawing into a texture rules it out
        // as Main.
        offscreen.TargetTexture = new RenderTexture(16, 16, 0);

        Assert.Same(world, Camera.Main);
        world.Enabled = false;
        Assert.Same(ui, Camera.Main);
        ui.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        // Disabling a camera or deactivating its object takes it off the list, while a camera with
        // a target texture stays on it.
        Assert.Equal([offscreen], Camera.AllCameras);
    }

    [Fact]
    public void Cloned_and_destroyed_cameras_join_and_leave_the_camera_list()
    {
        using var scene = new RenderTestScene();
        Camera original = scene.AddCamera();

        Camera clone = EngineObject.Instantiate(original);
        Assert.Equal(2, Camera.AllCamerasCount);
        // The clone outlives this call because it sits on a scene object of its own.
        EngineObject.DestroyImmediate(original.SceneObject);

        Assert.Equal([clone], Camera.AllCameras);
    }
}

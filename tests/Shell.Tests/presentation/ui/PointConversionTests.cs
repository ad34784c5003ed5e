/*
 * Checks the conversions in GameUtil between world, screen and UI points, both from C# and from
 * Lua. WorldCamera gives a known scale on a 1280 x 720 screen, so the expected pixels can be
 * worked out by hand. Reading Manager builds the UI canvas and its camera; without that step the
 * conversions answer zero, which the first test relies on.
 */
using System.Numerics;
using Engine;
using LuaBinding;
using Shell.Core;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

public sealed class PointConversionTests : ScreenTestBed
{
    private static Camera WorldCamera()
    {
        var camera = new SceneObject("Main").AddComponent<Camera>();
        // The orthographic size is half the visible height, so one world unit covers 720 / 10 = 72
        // pixels.
        camera.OrthographicSize = 5; // 10 world units over 720 pixels
        camera.Depth = -1;
        return camera;
    }

    [Fact]
    public void Without_a_canvas_or_a_camera_every_conversion_gives_zero()
    {
        Assert.Equal(Vector3.Zero, GameUtil.WorldToScreenPoint(new Vector3(1, 1, 0)));
        var camera = WorldCamera();
        Assert.Equal(Vector3.Zero, GameUtil.WorldToScreenPoint(new Vector3(1, 1, 0), camera));
        Assert.Equal(Vector3.Zero, GameUtil.WorldToUIPoint(new Vector3(1, 1, 0), camera));
        Assert.Equal(Vector3.Zero, GameUtil.ScreenToUIPoint(new Vector3(10, 10, 0), camera));
        // Looks at the field directly, because reading Instance would itself build the manager.
        Assert.Null(UIManager.m_instance); // asking built no canvas
    }

    [Fact]
    public void World_points_map_to_the_screen_and_onto_the_UI_camera_and_screen_points_into_the_canvas()
    {
        var manager = Manager;
        Rt.Step();
        var camera = WorldCamera();
        var world = new Vector3(1, 0, 0);
        var screen = GameUtil.WorldToScreenPoint(world);
        Assert.Equal(camera.WorldToScreenPoint(world), screen);
        // World x = 0 lies at the middle, pixel 640, and one unit to the right adds 72, giving
        // 712.
        Assert.Equal(640 + 72, screen.X, 2);

        var ui = GameUtil.WorldToUIPoint(world, camera);
        Assert.Equal(0f, ui.Z);
        // The UI point has z = 0, so for the way back it is placed 100 units in front of the UI
        // camera. It must land on the same screen x as the world point.
        var back = manager.uiCamera!.WorldToScreenPoint(ui with { Z = manager.uiCamera.Transform.Position.Z + 100 });
        Assert.Equal(screen.X, back.X, 1);

        // The centre of the screen is the canvas's centre; a point to its right is right of it in canvas units.
        Assert.Equal(Vector3.Zero, GameUtil.ScreenToUIPoint(new Vector3(640, 360, 7)));
        var right = GameUtil.ScreenToUIPoint(new Vector3(1280, 360, 0), camera);
        // Pixel 1280 is the right edge, half a canvas width from the centre, whatever scale the
        // canvas uses.
        Assert.Equal(manager.size.X / 2, right.X, 1);
        Assert.Equal((0f, 0f), (right.Y, right.Z));
    }

    [Fact]
    public void Scripts_convert_points_through_GameUtil()
    {
        using var server = new LuaServer();
        server.StartBinding(null, null);
        _ = Manager;
        WorldCamera();
        Rt.Step();
        var r = server.DoString("""
            local s = GameUtil.WorldToScreenPoint(Engine.Vector3(0, 0, 0))
            local u = GameUtil.WorldToUIPoint(Engine.Vector3(0, 0, 0), nil)
            local c = GameUtil.ScreenToUIPoint(Engine.Vector3(640, 360, 0))
            return s.X, u.Z, c.X
            """)!;
        // The numbers are converted to double and rounded to three places, so neither their Lua
        // number type nor float noise matters.
        Assert.Equal(new object?[] { 640.0, 0.0, 0.0 }, r.Select(v => (object?)Math.Round(Convert.ToDouble(v), 3)).ToArray());
        Assert.Empty(Logs.Errors);
    }
}

/*
 * Sends pointer presses through the event system to a small map and reads what its click handler
 * received. A test turns cells into screen points with the camera, hands a press and a release to
 * ProcessPointer, and the raycaster finds the map under them. The handler is a Lua function that
 * appends each cell to the global table clicks, which Clicks joins into one string. Because that
 * table is never emptied within a test, later checks see the earlier clicks as well.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding;
using Shell.Core;
using Shell.Dungeon.Map;
using Shell.Tests.Core;

namespace Shell.Tests.Dungeon.Map;

/// <summary>Presses on the map through the event system and the world raycaster, reaching the scripts' click callback.</summary>
public sealed class TiledMapClickTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the runtime is up before the Lua server is
    /// made.
    /// </summary>
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly LuaServer _server = new();
    private readonly LogCapture _log = new();
    private readonly TiledMap _map;
    private readonly Camera _camera;
    private readonly EventSystem _events;

    public TiledMapClickTests()
    {
        BuiltInAssetLoader.Source = static (_, _) => null;
        _server.StartBinding(null, null);
        _map = MapFixture.Place("....", ".~~.", "....");
        var eye = new SceneObject("eye");
        // The middle of the map: 4 cells of 32 are 128 wide and 3 are 96 high, so 64 across and 48
        // down.
        eye.Transform.Position = new Vector3(64, -48, -10);
        _camera = eye.AddComponent<Camera>();
        _camera.OrthographicSize = 60;
        eye.AddComponent<PhysicsRaycaster>();
        _events = new SceneObject("events").AddComponent<EventSystem>();
        // With its own input reading off, the event system sees only the presses that the tests
        // pass in.
        _events.ReadsInput = false;
        _server.SetGlobal("map", _map);
        _server.DoString("clicks = {} map.clickHandler = function(pt) clicks[#clicks + 1] = string.format('%d,%d', pt.X, pt.Y) end");
    }

    public void Dispose()
    {
        _log.Dispose();
        // The source is static, so it is restored for whichever test runs next; the runtime is
        // disposed last.
        BuiltInAssetLoader.Source = BuiltInAssetLoader.EngineResources;
        _server.Dispose();
        _rt.Dispose();
    }

    private Vector2 ScreenOf(float worldX, float worldY)
    {
        var s = _camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
        return new Vector2(s.X, s.Y);
    }

    private Vector2 ScreenOfCell(int x, int y)
    {
        var w = _map.GetWorldPositionByPoint(x, y);
        return ScreenOf(w.X, w.Y);
    }

    /// <summary>
    /// Both calls use the same pointer id, which is what ties the release to its press.
    /// </summary>
    private void Press(Vector2 down, Vector2 up)
    {
        _events.ProcessPointer(-1, down, pressed: true, released: false);
        _events.ProcessPointer(-1, up, pressed: false, released: true);
    }

    private string Clicks() => (string)_server.DoString("return table.concat(clicks, ' ')")![0]!;

    [Fact]
    public void A_press_and_release_on_one_cell_calls_the_scripts_once_with_that_cell()
    {
        // The release is a few pixels off, as with a real hand; what counts is that it falls in
        // the same cell.
        Press(ScreenOfCell(2, 1), ScreenOfCell(2, 1) + new Vector2(3, -2));
        Assert.Equal("2,1", Clicks());
        Press(ScreenOfCell(3, 2), ScreenOfCell(3, 2));
        Assert.Equal("2,1 3,2", Clicks());
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_release_on_another_cell_or_without_a_press_on_the_map_calls_nothing()
    {
        Press(ScreenOfCell(0, 0), ScreenOfCell(1, 0));
        // A release handed straight to the map with no press outstanding must be ignored too.
        _map.OnPointerUp(new PointerEventData(_events));
        // Pressed beside the map, released on it: the press never reached the map.
        Press(ScreenOf(-40, 20), ScreenOfCell(0, 0));
        Assert.Equal("", Clicks());
        Assert.False(_map.mPointerDown);
    }

    [Fact]
    public void A_panel_over_the_map_takes_the_press_first()
    {
        var canvasObject = new SceneObject("ui", typeof(RectTransform));
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvasObject.AddComponent<GraphicRaycaster>();
        var panel = new SceneObject("panel", typeof(RectTransform));
        panel.Transform.SetParent(canvasObject.Transform, false);
        // The image gives the raycaster something to hit. Anchors from zero to one with no size
        // delta stretch it over the whole canvas, so it covers whichever cell is pressed.
        panel.AddComponent<Image>();
        ((RectTransform)panel.Transform).AnchorMin = Vector2.Zero;
        ((RectTransform)panel.Transform).AnchorMax = Vector2.One;
        ((RectTransform)panel.Transform).SizeDelta = Vector2.Zero;
        _rt.Step();

        var hits = new List<RaycastResult>();
        _events.RaycastAll(new PointerEventData(_events) { Position = ScreenOfCell(1, 1) }, hits);
        // The map is still hit, but second; the press goes to the first hit, so the handler stays
        // silent.
        Assert.Equal(["panel", "Map(Clone)"], hits.Select(h => h.SceneObject!.Name));
        Press(ScreenOfCell(1, 1), ScreenOfCell(1, 1));
        Assert.Equal("", Clicks());
    }
}

/*
 * Draws the demo's outdoor map through a real window backend and judges it by pixel colours. One
 * shot is taken before the building labels are shown and one after, so a label's panel is tested
 * as a darkening of the same pixel. Screen positions come from the map camera for cells and from
 * the UI camera for labels.
 */
using TestSupport;
using System.Numerics;
using Engine;
using Shell.Core;
using Shell.Core.Assets;
using Shell.Dungeon.Map;
using Shell.Presentation.UI;

namespace Desktop.Tests;

/// <summary>The demo's island map in a real window: its sea and land drawn, and the buildings' labels over them.</summary>
public sealed class MapWindowTests : IClassFixture<PackedContent>
{
    private readonly PackedContent _content;

    public MapWindowTests(PackedContent content) => _content = content;

    [WindowFact]
    public void The_island_map_shows_its_sea_and_land_and_a_dark_label_over_each_building()
    {
        using var runtime = WindowShot.StartRuntime(_content);
        using var backend = new RaylibRenderBackend(1280, 720, "Shell map test", targetFps: 0);
        RenderPipeline.Backend = backend;
        RenderPipeline.AttachToFrameLoop();
        try
        {
            _ = UIManager.Instance;
            var map = AssetBundleManager.InstantiateSceneObject("map/outdoor.zbk", "OutdoorMap")!;
            var eye = new SceneObject("MapCamera");
            // The map is 768 x 416 units, so this is its centre, with y running downwards. The
            // size of 220 is a little over the 208 units from the centre to the top or bottom
            // edge.
            eye.Transform.Position = new Vector3(384, -208, -10);
            var camera = eye.AddComponent<Camera>();
            camera.OrthographicSize = 220;
            camera.Depth = -10;
            camera.CullingMask = 1 << GameUtil.MapLayer;
            runtime.Steps(10);

            Vector2 ScreenOfCell(int x, int y)
            {
                var s = camera.WorldToScreenPoint(map.GetComponent<TiledMap>()!.GetWorldPositionByPoint(x, y));
                return new Vector2(s.X, s.Y);
            }
            var shot = WindowShot.Next(runtime, backend);
            Color32 before(Vector2 p) => shot((int)p.X, (int)p.Y);
            var sea = before(ScreenOfCell(11, 6));
            var land = before(ScreenOfCell(2, 10));
            Assert.True(sea.B > sea.G && sea.B > sea.R + 60, $"sea {sea}");
            Assert.True(land.G > land.R && land.G > land.B, $"land {land}");

            var labels = new[] { "Village", "Harbour" }.Select(n => map.Transform.Find(n)!.GetComponent<TileBuildingLabel>()!).ToArray();
            foreach (var l in labels) l.SetLabelVisible(true);
            runtime.Steps(20);
            // The first shot's reader stays in use below, so both frames can be read at the same
            // point.
            var shotAfter = WindowShot.Next(runtime, backend);
            Color32 after(Vector2 p) => shotAfter((int)p.X, (int)p.Y);
            var ui = UIManager.Instance.uiCamera!;
            foreach (var l in labels)
            {
                var at = ui.WorldToScreenPoint(l.LabelObject!.Transform.Position);
                // Beside the label's centre, clear of its vertical text: the panel darkens what was there.
                var p = new Vector2(at.X + 30, at.Y);
                var was = before(p);
                var now = after(p);
                // The channel sum has to fall below 60 percent of its old value: a spot that
                // summed to 300 must now be under 180.
                Assert.True(now.R + now.G + now.B < (was.R + was.G + was.B) * 0.6, $"{l.Name}: {was} -> {now}");
            }
        }
        finally
        {
            RenderPipeline.DetachFromFrameLoop();
        }
    }
}

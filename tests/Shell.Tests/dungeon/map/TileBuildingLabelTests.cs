/*
 * Drives the labels of two buildings in the demo map from both C# and Lua. The constructor copies
 * the content, starts the Lua server, attaches drawing to the frame loop, and only then
 * instantiates the map and a camera over it. SetLabelVisible merely states a wish: the label
 * object is made by a later frame, when the building is in view, so the tests step time before
 * they read LabelObject. The last test leaves labels aside and walks the map's boat route.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding;
using Shell.Core;
using Shell.Core.Assets;
using Shell.Dungeon.Map;
using Shell.Presentation.UI;
using Shell.Tests.Presentation.UI;

namespace Shell.Tests.Dungeon.Map;

/// <summary>The demo map's buildings and their labels, headless with drawing on, through a camera over the map.</summary>
public sealed class TileBuildingLabelTests : ScreenTestBed
{
    // Made in the constructor, after the base has started the runtime on this thread: a Lua VM is made only there.
    private readonly LuaServer _server;
    private readonly SceneObject _map;
    private readonly TileBuildingLabel _village;
    private readonly TileBuildingLabel _harbour;

    /// <summary>
    /// The callback receives the runtime's content folder and copies in the two folders that the
    /// map needs, before the constructor body loads from them.
    /// </summary>
    public TileBuildingLabelTests() : base(static content =>
    {
        foreach (var folder in new[] { "map", "buildingicon" })
            CopyFolder(Path.Combine(RepositoryRoot(), "content", folder), Path.Combine(content, folder));
    })
    {
        _server = new LuaServer();
        _ = Manager;
        // This source is static and outlives the test, so Dispose has to put EngineResources back.
        BuiltInAssetLoader.Source = static (_, _) => null;
        _server.StartBinding(null, null);
        RenderPipeline.AttachToFrameLoop();
        _map = AssetBundleManager.InstantiateSceneObject("map/outdoor.zbk", "OutdoorMap")!;
        var eye = new SceneObject("eye");
        // Map rows run towards negative y, hence the camera's negative height.
        eye.Transform.Position = new Vector3(384, -208, -10);
        var camera = eye.AddComponent<Camera>();
        camera.OrthographicSize = 220;
        camera.Depth = -10;
        _village = _map.Transform.Find("Village")!.GetComponent<TileBuildingLabel>()!;
        _harbour = _map.Transform.Find("Harbour")!.GetComponent<TileBuildingLabel>()!;
        // Lua gets the same component instances that the C# side checks, so a call from either
        // side acts on one label.
        _server.SetGlobal("village", _village);
        _server.SetGlobal("harbour", _harbour);
    }

    public override void Dispose()
    {
        // Drawing is detached and the static source restored while the VM still lives. The base
        // goes last because it started the runtime that the rest depends on.
        RenderPipeline.DetachFromFrameLoop();
        BuiltInAssetLoader.Source = BuiltInAssetLoader.EngineResources;
        _server.Dispose();
        base.Dispose();
    }

    private static string TextOf(SceneObject label) => label.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void Labels_appear_one_at_a_time_once_wanted_and_in_view_and_follow_their_building()
    {
        Run(0.2f);
        Assert.Null(_village.LabelObject);                       // in view, but not wanted yet
        Assert.Equal(GameUtil.MapLayer, _village.SceneObject.Layer);

        // Both labels are asked for in one script call, so only the pacing between labels can keep
        // them apart.
        _server.DoString("village:SetLabelVisible(true) harbour:SetLabelVisible(true)");
        // Two steps of 0.02 s make 0.04 s, still inside the 0.05 s that separates two labels.
        Rt.Step(0.02f);
        Rt.Step(0.02f);
        // Which building is served first is left open; the test requires only that one has its
        // label and the other does not.
        var first = _village.LabelObject ?? _harbour.LabelObject;
        Assert.NotNull(first);
        Assert.False(_village.LabelObject is not null && _harbour.LabelObject is not null, "two labels inside 0.05 s");
        Run(0.1f, 0.02f);
        var village = _village.LabelObject!;
        Assert.NotNull(_harbour.LabelObject);

        // The label hangs under the HUD root and not under its building, so it does not move with
        // the building by itself and its position must be updated by frames.
        Assert.Same(Manager.HUD4BuildingRoot, village.Transform.Parent);
        Assert.Equal((GameUtil.UILayer, Vector3.One), (village.Layer, village.Transform.LocalScale));
        // Without a call to SetLabelText the text is written down, one character to a line.
        Assert.Equal("渔\n村", TextOf(village));
        Assert.Equal("港\n口", TextOf(_harbour.LabelObject!));
        AssertFollows(_village);

        // One frame after the move must be enough for the label to catch up.
        _village.Transform.Position += new Vector3(64, -32, 0);
        Rt.Step(0.02f);
        AssertFollows(_village);
    }

    private static void AssertFollows(TileBuildingLabel label)
    {
        // LabelOffset is in the building's own space, so it goes through the building's transform,
        // scale included, before the conversion to UI coordinates.
        var expected = GameUtil.WorldToUIPoint(label.Transform.TransformPoint(label.LabelOffset));
        Assert.True(Vector3.Distance(expected, label.LabelObject!.Transform.Position) < 1e-3f, $"{expected} vs {label.LabelObject.Transform.Position}");
    }

    [Fact]
    public void Texts_are_written_across_or_down_and_place_the_label_beside_the_building()
    {
        _village.SetLabelVisible(true);
        // The text is read from the label object, so frames must run until it exists.
        Run(0.1f, 0.02f);
        _server.DoString("village:SetLabelText('AB', false)");
        Assert.Equal("A\nB", TextOf(_village.LabelObject!));
        // The line breaks belong to the label only; GetLabelText returns the text as it was given.
        Assert.Equal("AB", (string)_server.DoString("return village:GetLabelText()")![0]!);
        var sprite = _village.GetComponentInChildren<Renderer>()!;
        float extent = sprite.Bounds.Extents.X;
        // Down: beside the right edge (the building is not mirrored), the height of the sprite's own point.
        Assert.Equal(5 + 2 * extent, _village.LabelOffset.X, 3);

        _village.SetLabelText("渔村", true);
        Assert.Equal("渔村", TextOf(_village.LabelObject!));
        // Text written across uses a fixed offset that does not depend on the sprite's width.
        Assert.Equal((5f, 50f), (_village.LabelOffset.X, _village.LabelOffset.Y));

        // Mirrored, the label moves to the other side; the offset is read in the mirrored sprite's own space.
        _village.Transform.LocalScale = new Vector3(-1, 1, 1);
        _village.SetLabelText("渔村", true);
        // Only the gap of 5 changes its sign: an extent of 40 would give -5 + 80 = 75, which the
        // scale of -1 then turns into 75 to the left.
        Assert.Equal(-5 + 2 * sprite.Bounds.Extents.X, _village.LabelOffset.X, 3);
    }

    [Fact]
    public void Hidden_labels_hide_and_a_destroyed_building_gives_its_label_back_to_the_pool()
    {
        _village.SetLabelVisible(true);
        Run(0.1f, 0.02f);
        var label = _village.LabelObject!;
        // Hiding switches the existing object off and showing switches the same one on again, at
        // once and with no frame between.
        _village.SetLabelVisible(false);
        Assert.False(label.ActiveSelf);
        _village.SetLabelVisible(true);
        Assert.True(label.ActiveSelf);

        // Destruction is carried out by the next step, and only then is the label released.
        EngineObject.Destroy(_village.SceneObject);
        Rt.Step(0.02f);
        // An engine object converts to false once destroyed, so this says that the label outlived
        // its building.
        Assert.True(label);
        Assert.Equal(GameUtil.HideLayer, label.Layer);
        Assert.NotSame(Manager.HUD4BuildingRoot, label.Transform.Parent);
        // Getting the very same instance from a spawn proves that the label went into the pool and
        // was not just hidden.
        Assert.Same(label, ObjectPool.Spawn(TileBuildingLabel.LabelArchive, TileBuildingLabel.LabelAsset));
    }

    [Fact]
    public void Buildings_out_of_view_get_no_label()
    {
        _harbour.SetLabelVisible(true);
        // Moved away before any frame runs, so no label can have been made while the harbour was
        // still in view.
        _harbour.Transform.Position = new Vector3(5000, 0, 0);
        Run(0.3f, 0.02f);
        Assert.False(_harbour.GetComponent<TileObject>()!.visible);
        Assert.Equal(GameUtil.HideLayer, _harbour.SceneObject.Layer);
        // The label was wanted for 0.3 s, far longer than the pacing needs, so being out of view
        // is what holds it back.
        Assert.Null(_harbour.LabelObject);
    }

    [Fact]
    public void The_demo_maps_boat_route_carries_a_walker_from_the_village_to_the_harbour()
    {
        var map = _map.GetComponent<TiledMap>()!;
        // Turns a marker object in the map into the cell it stands on; the coordinates are whole
        // numbers held as floats, hence the casts below.
        Vector2 CellOf(string path) => map.GetPointByWorldPosition(_map.Transform.Find(path)!.Position);
        Vector2 village = CellOf("Village"), harbour = CellOf("Harbour"), start = CellOf("BoatRoute/Start"), landing = CellOf("BoatRoute/Landing");
        Assert.True(map.GetNodeSea((int)start.X, (int)start.Y) && map.GetNodeSea((int)landing.X, (int)landing.Y));
        // Taken before the boat is placed, this shows that the path found later depends on the
        // boat.
        Assert.Null(map.FindPath(village, harbour));

        map.UpdateBoatPosition(true, (int)start.X, (int)start.Y);
        var path = map.FindPath(village, harbour)!;
        Assert.Contains(path, n => n.x == (int)start.X && n.y == (int)start.Y);
        Assert.Equal(((int)harbour.X, (int)harbour.Y), (path[^1].x, path[^1].y));
        // The two buildings stand in different areas, so the path is a real crossing and not a
        // walk round the water.
        Assert.NotEqual(map.polygons!.PolygonIdOf((int)village.X, (int)village.Y), map.polygons.PolygonIdOf((int)harbour.X, (int)harbour.Y));
    }
}

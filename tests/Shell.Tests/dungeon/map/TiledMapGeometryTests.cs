/*
 * Checks the arithmetic between world points, cells and pixel sizes on a map moved away from the
 * origin, so that a forgotten offset shows up. Columns run to the right and rows run down, so a
 * row grows as world y falls. Two scales take part: the transform's, parents included, and the
 * map's own ExportScale; the scaled sizes multiply by both.
 */
using System.Numerics;
using Engine;
using Shell.Dungeon.Map;

namespace Shell.Tests.Dungeon.Map;

/// <summary>Sizes and conversions of a 4 x 3 map of 32-pixel cells whose top-left corner stands at (100, 50).</summary>
public sealed class TiledMapGeometryTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly TiledMap _map;

    public TiledMapGeometryTests()
    {
        _map = MapFixture.Place("....", "....", "....");
        _map.Transform.Position = new Vector3(100, 50, 0);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The column is (x - 100) / 32 and the row (50 - y) / 32, rounded down and clamped. For (227,
    /// -45) that is 127 / 32 = 3.97 and 95 / 32 = 2.97, so cell (3, 2).
    /// </summary>
    public static TheoryData<float, float, int, int> WorldPoints => new()
    {
        { 100, 50, 0, 0 },
        { 131.9f, 18.1f, 0, 0 },
        { 132, 18, 1, 1 },
        { 227, -45, 3, 2 },
        { 40, -20, 0, 2 },       // left of the map
        { 150, 90, 1, 0 },       // above the map: row 0, not a mirrored row
        { 150, 500, 1, 0 },
        { 900, -900, 3, 2 },     // beyond the far edges
        { float.NaN, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void World_points_give_their_cell_clamped_to_the_map(float x, float y, int cx, int cy)
    {
        // The z of 3 lies off the map's plane and must make no difference.
        Assert.Equal(new Vector2(cx, cy), _map.GetPointByWorldPosition(new Vector3(x, y, 3)));
    }

    [Fact]
    public void Cells_give_their_centre_and_scale_moves_it()
    {
        // Centres lie half a cell in: 1.5 * 32 = 48 across and 2.5 * 32 = 80 down.
        Assert.Equal(new Vector3(100 + 48, 50 - 80, 0), _map.GetWorldPositionByPoint(1, 2));
        _map.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        _map.ExportScale = 0.5f;
        // Width is 32 * 2 * 0.5 = 32 and height 32 * 0.5 * 0.5 = 8, so the centre of row 2 is now
        // 2.5 * 8 = 20 down.
        Assert.Equal((32f, 8f), (_map.TileWidthInPixelScaled(), _map.TileHeightInPixelScaled()));
        Assert.Equal(new Vector3(100 + 48, 50 - 20, 0), _map.GetWorldPositionByPoint(1, 2));
        // In the scaled map the local point of a cell's centre is still that cell.
        Assert.Equal(new Vector2(1, 2), _map.GetPointByWorldPosition(_map.Transform.TransformPoint(new Vector3(48 / 0.5f, -80 / 0.5f, 0) * 0.5f)));
    }

    [Fact]
    public void The_map_rectangles_start_at_its_bottom_left_corner()
    {
        Assert.Equal((128, 96), (_map.MapWidthInPixels, _map.MapHeightInPixels));
        Assert.Equal(new Rect(100, 50 - 96, 128, 96), _map.GetMapRect());
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 3, 1);
        // Keeping the local values lets the parent's scale act on the map: 128 * 2 * 0.5 = 128
        // wide and 96 * 3 * 0.5 = 144 high.
        _map.Transform.SetParent(parent.Transform, worldPositionStays: false);
        _map.ExportScale = 0.5f;
        Assert.Equal((128f, 144f), (_map.GetMapWidthInPixelsScaled(), _map.GetMapHeightInPixelsScaled()));
        // Read again because the new parent moved the map: local (100, 50) is now scaled by 2 and
        // 3.
        var p = _map.Transform.Position;
        Assert.Equal(new Rect(p.X, p.Y - 144, 128, 144), _map.GetMapRectInPixelsScaled());
    }

    [Theory]
    [InlineData(MapOrientation.Orthogonal, false)]
    [InlineData(MapOrientation.Isometric, false)]
    [InlineData(MapOrientation.Staggered, true)]
    [InlineData(MapOrientation.Hexagonal, true)]
    public void Staggered_and_hexagonal_maps_have_staggered_tiles(MapOrientation orientation, bool staggered)
    {
        _map.Orientation = orientation;
        Assert.Equal(staggered, _map.AreTilesStaggered());
    }
}

/*
 * Pins the behaviour of the tile map and its chunk child "Mesh@0,0" in both mesh modes. With a
 * single quad, tiles are pixel blocks written into one texture owned by the chunk; with a quad
 * grid, each tile has its own quad whose UVs point into the sprites' shared texture. Tests make a
 * map through NewMap, change it through the map's methods, then inspect the chunk's texture or
 * mesh. Writes are held back until the late step of a frame, so tests that look at uploads or UVs
 * must step the runtime first.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Shell.Core;
using Shell.Dungeon.TileMap;
using Shell.Tests.Core;

namespace Shell.Tests.Dungeon.TileMap;

public sealed class TileMapTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly LogCapture _log = new();

    /// <summary>
    /// The colours cleared here are held statically by GameUtil, so they are cleared before and
    /// after each test to keep one test's sprites from affecting the next.
    /// </summary>
    public TileMapTests() => GameUtil.ClearSpriteColors();

    public void Dispose()
    {
        _log.Dispose();
        GameUtil.ClearSpriteColors();
        _rt.Dispose();
    }

    /// <summary>
    /// Without settings the map keeps the ones it makes for itself, which the first test relies on.
    /// </summary>
    private static TileMapBehaviour NewMap(TileMeshSettings? settings = null)
    {
        var map = new SceneObject("map").AddComponent<TileMapBehaviour>();
        if (settings is not null) map.MeshSettings = settings;
        return map;
    }

    /// <summary>
    /// IsType demands the exact type, so this also fails when the chunk is of the quad grid kind.
    /// </summary>
    private static TileMeshSingleQuadBehaviour SingleQuad(TileMapBehaviour map) =>
        Assert.IsType<TileMeshSingleQuadBehaviour>(map.Transform.Find("Mesh@0,0")!.GetComponent<TileMeshBehaviour>());

    /// <summary>
    /// Goes through the MeshFilter and so works for a chunk of either mode.
    /// </summary>
    private static Mesh ChunkMesh(TileMapBehaviour map) => map.Transform.Find("Mesh@0,0")!.GetComponent<MeshFilter>()!.Mesh!;

    /// <summary>
    /// Reads a non-public property by reflection; if Revision is renamed, this fails at run time
    /// and not when compiling.
    /// </summary>
    private static int Revision(Texture texture) =>
        (int)typeof(Texture).GetProperty("Revision", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(texture)!;

    [Fact]
    public void A_new_map_is_two_by_two_tiles_of_sixteen_pixels_on_one_quad()
    {
        var map = NewMap();
        var chunk = SingleQuad(map);
        Texture2D texture = chunk.Texture!;

        // Two tiles of 16 pixels give 32 a side.
        Assert.Equal((32, 32, TextureFormat.RGBA32, FilterMode.Point, TextureWrapMode.Clamp, "TileMapTexture"),
            (texture.Width, texture.Height, texture.Format, texture.FilterMode, texture.WrapMode, texture.Name));
        Mesh mesh = ChunkMesh(map);
        Assert.Equal("TileMapMesh", mesh.Name);
        // Corners run lower left, lower right, upper left, upper right. The triangles and UVs
        // below depend on this order: 0, 2, 3 and 0, 3, 1 share the diagonal from 0 to 3.
        Assert.Equal(new Vector3[] { new(0, 0, 0), new(2, 0, 0), new(0, 2, 0), new(2, 2, 0) }, mesh.Vertices);
        Assert.Equal(new[] { 0, 2, 3, 0, 3, 1 }, mesh.Triangles);
        Assert.Equal(new Vector2[] { new(0, 0), new(1, 0), new(0, 1), new(1, 1) }, mesh.Uv);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
        var meshRenderer = chunk.GetComponent<MeshRenderer>()!;
        Assert.Same(texture, meshRenderer.Material!.MainTexture);
        Assert.Equal(-2, meshRenderer.SortingOrder);
        Assert.Equal(Shader.SpritesDefault, meshRenderer.Material.Shader.Name);
        Assert.True(map.HasMesh);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(0, 1, 2)]
    [InlineData(2, 1, 3)]
    [InlineData(1, 1, 1)]
    public void A_single_quad_tile_write_lands_in_its_pixel_block(int x, int y, int spriteIndex)
    {
        var sheet = new TileSheetFixture(2);
        var map = NewMap(new TileMeshSettings(3, 2, 2));
        map.SetTile(x, y, sheet.Sprites[spriteIndex]);
        Texture2D texture = SingleQuad(map).Texture!;

        for (int py = 0; py < texture.Height; py++)
            for (int px = 0; px < texture.Width; px++)
            {
                // Integer division turns a pixel into its tile: for tile (2, 1) with 2-pixel
                // tiles, the block is x 4 to 5 and y 2 to 3. Pixels outside it must still be
                // transparent, so a write that spills over is caught.
                bool inside = px / 2 == x && py / 2 == y;
                Color32 expected = inside ? TileSheetFixture.Colors[spriteIndex] : default;
                Assert.Equal(expected, (Color32)texture.GetPixel(px, py));
            }
        Assert.Equal(1, map.TileCount);
    }

    [Fact]
    public void Tile_writes_of_one_frame_are_uploaded_once_in_the_late_step()
    {
        var sheet = new TileSheetFixture(2);
        var map = NewMap(new TileMeshSettings(4, 4, 2));
        Texture2D texture = SingleQuad(map).Texture!;
        // This step lets any upload left from making the chunk happen before the revision is
        // noted.
        _rt.Step();
        int before = Revision(texture);

        // i % 4 and i / 4 visit all 16 tiles; with the paint below that makes 17 writes, which
        // together may raise the revision by just one.
        for (int i = 0; i < 16; i++) map.SetTile(i % 4, i / 4, sheet.Sprites[i % 4]);
        map.PaintTile(0, 0, Color.White);
        Assert.Equal(before, Revision(texture));
        _rt.Step();
        Assert.Equal(before + 1, Revision(texture));
        // A frame without writes must not upload again.
        _rt.Step();
        Assert.Equal(before + 1, Revision(texture));
    }

    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(2, 0, 0)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 1, 1)]
    public void A_quad_grid_tile_points_its_quad_at_the_sprite(int x, int y, int spriteIndex)
    {
        var sheet = new TileSheetFixture(4);
        var map = NewMap(new TileMeshSettings(3, 2, 4, 0.5f, MeshMode.QuadGrid));
        map.SetTile(x, y, sheet.Sprites[spriteIndex]);
        Mesh mesh = ChunkMesh(map);

        // Cached until the frame's late step.
        Assert.All(mesh.Uv, uv => Assert.Equal(Vector2.Zero, uv));
        _rt.Step();

        // The sheet is 2 by 2 sprites, so each covers half of the UV range; sprite 3 starts at
        // (0.5, 0.5).
        float u0 = (spriteIndex % 2) * 0.5f, v0 = (spriteIndex / 2) * 0.5f;
        Vector2[] uv = mesh.Uv;
        // Quads are numbered row by row: tile (2, 1) on a map 3 wide is quad 5, with vertices 20
        // to 23 and triangle indices 30 to 35.
        int q = x + y * 3;
        Assert.Equal(new Vector2[] { new(u0, v0), new(u0 + 0.5f, v0), new(u0, v0 + 0.5f), new(u0 + 0.5f, v0 + 0.5f) }, uv[(4 * q)..(4 * q + 4)]);
        // Tiles never set keep all four UVs at zero.
        for (int i = 0; i < uv.Length; i++)
            if (i / 4 != q) Assert.Equal(Vector2.Zero, uv[i]);
        Vector3[] v = mesh.Vertices;
        Assert.Equal(new Vector3[] { new(x * 0.5f, y * 0.5f, 0), new(x * 0.5f + 0.5f, y * 0.5f, 0), new(x * 0.5f, y * 0.5f + 0.5f, 0), new(x * 0.5f + 0.5f, y * 0.5f + 0.5f, 0) },
            v[(4 * q)..(4 * q + 4)]);
        Assert.Equal(new[] { 4 * q, 4 * q + 2, 4 * q + 3, 4 * q, 4 * q + 3, 4 * q + 1 }, mesh.Triangles[(6 * q)..(6 * q + 6)]);
        // The renderer uses the sprites' own texture, not a copy.
        Assert.Same(sheet.Texture, map.Transform.Find("Mesh@0,0")!.GetComponent<MeshRenderer>()!.Material!.MainTexture);
    }

    /// <summary>
    /// Pairs settings with the exact message they must give. The limits depend on the mode: a
    /// single quad is bound by its texture, where 1025 tiles of 16 pixels make 16400, while a quad
    /// grid is bound by its tile count, so 16385 tiles fail even at 1 pixel each.
    /// </summary>
    public static TheoryData<TileMeshSettings, string> BadSettings => new()
    {
        { new TileMeshSettings(-1, 2), "TilesX cannot be less than zero" },
        { new TileMeshSettings(2, -1), "TilesY cannot be less than zero" },
        { new TileMeshSettings(2, 2, -4), "TilesResolution cannot be less than zero" },
        { new TileMeshSettings(2, 2, 16, -1f), "TileSize cannot be less than zero" },
        { new TileMeshSettings(0, 2), "TilesX cannot be zero" },
        { new TileMeshSettings(2, 0), "TilesY cannot be zero" },
        { new TileMeshSettings(2, 2, 0), "TileResolution cannot be zero" },
        { new TileMeshSettings(1025, 4, 16), "The map's texture would be 16400x64 pixels; a texture holds at most 16384 a side" },
        { new TileMeshSettings(4, 16385, 1, 1f, MeshMode.QuadGrid), "A map of 4x16385 tiles is larger than 16384 tiles a side" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Settings_no_chunk_can_be_built_from_are_argument_errors_and_change_nothing(TileMeshSettings settings, string message)
    {
        var map = NewMap(new TileMeshSettings(3, 3, 2));
        Texture2D texture = SingleQuad(map).Texture!;

        // The check has to come before any change: after the throw, the old settings and the very
        // same texture must still be in place.
        var e = Assert.Throws<ArgumentException>(() => map.MeshSettings = settings);
        Assert.Equal(message, e.Message);
        Assert.Equal(3, map.MeshSettings!.TilesX);
        Assert.Same(texture, SingleQuad(map).Texture);
        // The chunk's own setter refuses the settings too, so going round the map does not avoid
        // the check.
        Assert.Throws<ArgumentException>(() => SingleQuad(map).Settings = settings);
    }

    [Fact]
    public void A_sprite_whose_size_is_not_the_tile_resolution_is_an_argument_error()
    {
        var sheet = new TileSheetFixture(4);
        var map = NewMap(new TileMeshSettings(2, 2, 2));
        var e = Assert.Throws<ArgumentException>(() => map.SetTile(0, 0, sheet.Sprites[0]));
        // StartsWith leaves room for the parameter name that ArgumentException adds to its message
        // when it is given one.
        Assert.StartsWith("Sprite 'tile0' is 4x4 pixels; this map's tiles are 2x2.", e.Message);
        // A tile of 2 by 2 pixels needs four colours, so a block of three is refused.
        Assert.Throws<ArgumentException>(() => SingleQuad(map).SetTile(0, 0, new Color[3]));
    }

    [Fact]
    public void Writes_outside_the_map_are_errors_of_the_texture_and_mesh_writes()
    {
        var sheet = new TileSheetFixture(2);
        var single = NewMap(new TileMeshSettings(2, 2, 2));
        // The texture is 4 pixels wide and tile 2 would start at pixel 4, just past its edge.
        Assert.Throws<ArgumentException>(() => single.SetTile(2, 0, sheet.Sprites[0]));
        // A write that failed must not leave its sprite counted.
        Assert.Equal(0, single.TileCount);

        var grid = NewMap(new TileMeshSettings(2, 2, 2, 1f, MeshMode.QuadGrid));
        // (2, 0) would otherwise alias tile (0, 1).
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.SetTile(2, 0, sheet.Sprites[0]));
    }

    [Fact]
    public void Quad_grid_sprites_must_share_one_texture_and_cannot_be_painted()
    {
        var a = new TileSheetFixture(2, "a");
        var b = new TileSheetFixture(2, "b");
        var map = NewMap(new TileMeshSettings(2, 2, 2, 1f, MeshMode.QuadGrid));
        // The first sprite settles which texture the map uses; sprite b0 below has the same size
        // and fails only because its texture is another one.
        map.SetTile(0, 0, a.Sprites[0]);

        var e = Assert.Throws<ArgumentException>(() => map.SetTile(1, 0, b.Sprites[0]));
        Assert.StartsWith("Sprites from different textures is not supported in QuadGrid mode.", e.Message);
        // A paint colour needs pixels of the map's own to go into, and a quad grid only shows the
        // sprites' texture.
        var paint = Assert.Throws<InvalidOperationException>(() => map.PaintTile(0, 0, Color.Red));
        Assert.Equal("Painting tiles is only supported in SingleQuad MeshMode", paint.Message);
    }

    [Fact]
    public void Changing_the_resolution_forgets_sprites_and_starts_an_empty_texture()
    {
        var sheet = new TileSheetFixture(2);
        var map = NewMap(new TileMeshSettings(2, 2, 2));
        map.SetTile(1, 1, sheet.Sprites[0]);

        // The stored sprite is 2 pixels wide and no longer fits a 4-pixel tile, so the count drops
        // to 0 and no old pixels are carried over. The new texture is 2 * 4 = 8 pixels a side.
        map.MeshSettings = new TileMeshSettings(2, 2, 4);
        Texture2D texture = SingleQuad(map).Texture!;
        Assert.Equal((8, 8), (texture.Width, texture.Height));
        Assert.All(texture.GetPixels(), c => Assert.Equal(Color.Clear, c));
        Assert.Equal(0, map.TileCount);

        // The empty block follows the new resolution.
        map.PaintTile(1, 1, Color.Red);
        map.PaintEmptyTile(1, 1);
        Assert.All(texture.GetPixels(), c => Assert.Equal(Color.Clear, c));
    }

    [Fact]
    public void Keeping_the_resolution_copies_the_old_pixels_into_the_lower_left_corner()
    {
        var map = NewMap(new TileMeshSettings(2, 2, 2));
        map.PaintTile(0, 0, Color.Red);
        map.PaintTile(1, 1, Color.Blue);

        // Going from 2 by 2 to 3 by 1 tiles keeps the red tile (0, 0), cuts off the row with the
        // blue tile (1, 1) and adds an empty column.
        map.MeshSettings = new TileMeshSettings(3, 1, 2);
        Texture2D texture = SingleQuad(map).Texture!;
        Assert.Equal((6, 2), (texture.Width, texture.Height));
        Assert.Equal(Color.Red, texture.GetPixel(1, 1));
        // Pixel (3, 1) lies in tile (1, 0), which was never painted, and pixel (5, 0) in the new
        // tile (2, 0).
        Assert.Equal(Color.Clear, texture.GetPixel(3, 1));
        Assert.Equal(Color.Clear, texture.GetPixel(5, 0));
        // Vertex 3 is the upper right corner, so it shows that the quad was resized along with the
        // texture.
        Assert.Equal(new Vector3(3, 1, 0), ChunkMesh(map).Vertices[3]);
    }

    [Fact]
    public void Settings_that_differ_only_in_filter_or_are_the_same_object_keep_the_chunk()
    {
        var settings = new TileMeshSettings(2, 2, 2);
        var map = NewMap(settings);
        Texture2D texture = SingleQuad(map).Texture!;

        // A change of filter alone needs no new texture, so the chunk must keep the one it has.
        map.MeshSettings = new TileMeshSettings(2, 2, 2) { TextureFilterMode = FilterMode.Bilinear };
        Assert.Same(texture, SingleQuad(map).Texture);

        map.MeshSettings = settings;
        // Setting the same object again counts as no change even after it was edited. The chunk
        // keeps its texture, while IsInBounds reads the live settings and already accepts x = 4.
        settings.TilesX = 5;
        map.MeshSettings = settings;
        Assert.Same(texture, SingleQuad(map).Texture);
        Assert.True(map.IsInBounds(4, 1));
    }

    [Fact]
    public void Changing_the_mesh_mode_remakes_the_chunk_of_the_other_kind()
    {
        var sheet = new TileSheetFixture(2);
        var map = NewMap(new TileMeshSettings(2, 2, 2));
        map.MeshSettings = new TileMeshSettings(2, 2, 2, 1f, MeshMode.QuadGrid);

        // Single shows that the old chunk is gone at once and does not linger beside the new one.
        var chunks = map.GetComponentsInChildren<TileMeshBehaviour>();
        Assert.IsType<TileMeshQuadGridBehaviour>(Assert.Single(chunks));
        map.SetTile(1, 1, sheet.Sprites[2]);
        _rt.Step();
        // Tile (1, 1) on a map 2 wide is quad 3, whose first vertex is 12; sprite 2 sits at the
        // upper left of the sheet, hence (0, 0.5).
        Assert.Equal(new Vector2(0, 0.5f), ChunkMesh(map).Uv[12]);
    }

    [Fact]
    public void Create_mesh_draws_every_stored_sprite_again()
    {
        var sheet = new TileSheetFixture(2);
        var map = NewMap(new TileMeshSettings(2, 2, 2));
        map.SetTile(0, 1, sheet.Sprites[1]);
        map.SetTile(1, 0, sheet.Sprites[3]);
        Assert.Equal(2, map.TileCount);

        // Destroying the mesh drops the texture but not the sprites the map has stored, and
        // CreateMesh draws from those.
        map.DestroyMesh();
        Assert.Null(map.Transform.Find("Mesh@0,0"));
        map.CreateMesh();
        Texture2D texture = SingleQuad(map).Texture!;
        // Pixel (0, 2) belongs to tile (0, 1) and pixel (3, 1) to tile (1, 0).
        Assert.Equal(TileSheetFixture.Colors[1], (Color32)texture.GetPixel(0, 2));
        Assert.Equal(TileSheetFixture.Colors[3], (Color32)texture.GetPixel(3, 1));
        Assert.Equal(2, map.TileCount);
    }

    [Fact]
    public void Delete_all_chunks_removes_every_child_named_mesh()
    {
        var map = NewMap(new TileMeshSettings(2, 2, 2));
        // The map did not make this child; it is removed because of its name, while "Marker"
        // stays.
        var extra = new SceneObject("Mesh@1,0");
        extra.Transform.SetParent(map.Transform);
        var other = new SceneObject("Marker");
        other.Transform.SetParent(map.Transform);

        map.DestroyMesh();
        // No step comes in between, so the children must have left the transform by the time
        // DestroyMesh returns.
        Assert.Equal(1, map.Transform.ChildCount);
        Assert.Equal("Marker", map.Transform.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void Bounds_are_tile_rectangles_moved_by_the_chunk()
    {
        var map = NewMap(new TileMeshSettings(4, 4, 2, 0.5f));
        map.Transform.Position = new Vector3(10, 20, 0);
        // Tile (2, 3) at size 0.5 starts at (1, 1.5); the world rectangle adds the map's position
        // (10, 20).
        Assert.Equal(new Rect(1f, 1.5f, 0.5f, 0.5f), map.GetTileBoundsLocal(2, 3));
        Assert.Equal(new Rect(11f, 21.5f, 0.5f, 0.5f), map.GetTileBoundsWorld(2, 3));
    }

    [Fact]
    public void A_chunk_child_without_a_renderer_is_logged_and_gives_no_mesh()
    {
        var map = NewMap();
        // The real chunk must go first, so that the lookup by name can find nothing but the
        // impostor.
        map.DestroyMesh();
        var impostor = new SceneObject("Mesh@0,0");
        impostor.Transform.SetParent(map.Transform);

        // The lookup reports the bad child in the log and answers false; an exception comes only
        // from PaintTile, which cannot work without a chunk.
        Assert.False(map.HasMesh);
        Assert.Contains("Child 'Mesh@0,0' was found but didn't have a TileMeshBehaviour", _log.Errors);
        var e = Assert.Throws<InvalidOperationException>(() => map.PaintTile(0, 0, Color.Red));
        Assert.Equal("MeshGrid has not yet been created.", e.Message);
    }

    [Fact]
    public void The_chunk_manager_is_initialised_once()
    {
        var map = NewMap();
        var manager = new TileChunkManager();
        // Before Initialize the size reads as zero, but setting Settings throws. Initialize then
        // takes the size from the tile counts, here 3 by 5, and refuses a second call.
        Assert.Equal(Vector2.Zero, manager.ChunkSize);
        var notReady = Assert.Throws<InvalidOperationException>(() => manager.Settings = new TileMeshSettings(2, 2));
        Assert.Equal("The TileMeshGrid needs to be initialized before applying settings", notReady.Message);
        manager.Initialize(map, new TileMeshSettings(3, 5));
        Assert.Equal(new Vector2(3, 5), manager.ChunkSize);
        var again = Assert.Throws<InvalidOperationException>(() => manager.Initialize(map, new TileMeshSettings(2, 2)));
        Assert.Equal("Already initialized", again.Message);
    }

    [Fact]
    public void Destroying_the_map_takes_its_chunk_and_texture()
    {
        var map = NewMap();
        var chunk = SingleQuad(map);
        Texture2D texture = chunk.Texture!;
        EngineObject.Destroy(map.SceneObject);
        // The step gives deferred destruction time to run. The texture is neither a child nor a
        // component, so it has to be destroyed along with the chunk explicitly.
        _rt.Step();
        Assert.True(chunk.IsDestroyed);
        Assert.True(texture.IsDestroyed);
        Assert.Empty(_log.Errors);
    }
}

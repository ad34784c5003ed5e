using System.Globalization;
using System.Numerics;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Dungeon.TileMap;

/// <summary>
/// A chunk of one quad per tile, each quad's texture coordinates pointing at its tile's sprite; all sprites
/// come from one texture. Coordinate changes are kept here and given to the mesh once per frame while the
/// game runs.
/// </summary>
[LuaClass("TileMap.TileMeshQuadGridBehaviour")]
public sealed class TileMeshQuadGridBehaviour : TileMeshBehaviour
{
    private Vector2[] _uv = [];

    // Tiles

    /// <summary>Points tile (x, y)'s quad at the sprite's rectangle of its texture.</summary>
    public override void SetTile(int x, int y, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var s = m_settings ?? throw new InvalidOperationException("The chunk has no settings yet; set its Settings first.");
        Texture? current = MaterialTexture;
        if (current is not null && current != sprite.Texture)
            throw new ArgumentException("Sprites from different textures is not supported in QuadGrid mode.", nameof(sprite));
        // A position past a row's end would otherwise land on a tile of the next row.
        if ((uint)x >= (uint)s.TilesX || (uint)y >= (uint)s.TilesY)
            throw new ArgumentOutOfRangeException(nameof(x), string.Create(CultureInfo.InvariantCulture,
                $"Tile ({x}, {y}) lies outside the {s.TilesX}x{s.TilesY} map."));
        MaterialTexture = sprite.Texture;

        Rect r = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float u0 = r.X / tw, v0 = r.Y / th, u1 = (r.X + r.Width) / tw, v1 = (r.Y + r.Height) / th;
        int b = 4 * (x + y * s.TilesX);
        _uv[b] = new Vector2(u0, v0);
        _uv[b + 1] = new Vector2(u1, v0);
        _uv[b + 2] = new Vector2(u0, v1);
        _uv[b + 3] = new Vector2(u1, v1);
        MarkChanged();
    }

    private protected override void Upload()
    {
        if (m_mesh is not null) m_mesh.Uv = _uv;
    }

    // Mesh

    private protected override Mesh CreateMesh()
    {
        var settings = m_settings!;
        int tilesX = settings.TilesX, tilesY = settings.TilesY;
        float s = settings.TileSize;
        var vertices = new Vector3[4 * tilesX * tilesY];
        var triangles = new int[6 * tilesX * tilesY];
        for (int y = 0; y < tilesY; y++)
            for (int x = 0; x < tilesX; x++)
            {
                int q = y * tilesX + x;
                WriteQuad(vertices, triangles, 4 * q, 6 * q, x * s, y * s, x * s + s, y * s + s);
            }
        // Every coordinate stays (0, 0) until its tile is set.
        _uv = new Vector2[vertices.Length];
        return BuildMesh(vertices, triangles, _uv);
    }
}

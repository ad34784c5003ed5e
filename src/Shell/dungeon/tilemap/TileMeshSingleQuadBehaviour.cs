using System.Globalization;
using System.Numerics;
using Engine;
using LuaBinding.Exposure;
using Shell.Core;

namespace Shell.Dungeon.TileMap;

/// <summary>
/// The default chunk: every tile's pixels are copied into one texture shown on one quad. Writes go to the
/// texture's pixel memory; while the game runs they are uploaded once per frame, in the late step.
/// </summary>
[LuaClass("TileMap.TileMeshSingleQuadBehaviour")]
public sealed class TileMeshSingleQuadBehaviour : TileMeshBehaviour
{
    internal const string TextureName = "TileMapTexture";

    private Texture2D? m_texture;
    private Color[] _fill = [];

    // Settings

    /// <summary>
    /// New settings rebuild the quad and the texture; the old pixels are kept in the lower-left corner unless
    /// the tile resolution changed.
    /// </summary>
    public override TileMeshSettings? Settings
    {
        get => base.Settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Equals(m_settings)) return;
            bool keepPixels = m_settings is null || m_settings.TileResolution == value.TileResolution;
            base.Settings = value;
            CreateTexture(keepPixels);
        }
    }

    /// <summary>The map texture; none before the first settings.</summary>
    [LuaHidden]
    public Texture2D? Texture => m_texture;

    // Tiles

    /// <summary>Draws the sprite's pixels at tile (x, y); the sprite must be one tile's resolution square.</summary>
    public override void SetTile(int x, int y, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!HasTexture()) return;
        int res = m_settings!.TileResolution;
        Rect r = sprite.Rect;
        if ((int)r.Width != res || (int)r.Height != res)
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                $"Sprite '{sprite.Name}' is {(int)r.Width}x{(int)r.Height} pixels; this map's tiles are {res}x{res}."), nameof(sprite));
        SetTile(x, y, GameUtil.GetSpriteColors(sprite));
    }

    /// <summary>Writes a block of TileResolution × TileResolution colours (rows from the bottom) at tile (x, y).</summary>
    public void SetTile(int x, int y, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (!HasTexture()) return;
        int res = m_settings!.TileResolution;
        if (colors.Length != res * res)
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                $"A tile block of this map holds {res * res} colours ({res}x{res}); got {colors.Length}."), nameof(colors));
        m_texture!.SetPixels(x * res, y * res, res, res, colors);
        MarkChanged();
    }

    /// <summary>Fills tile (x, y) with one colour.</summary>
    public void SetTile(int x, int y, Color color)
    {
        if (!HasTexture()) return;
        int res = m_settings!.TileResolution;
        if (_fill.Length != res * res) _fill = new Color[res * res];
        Array.Fill(_fill, color);
        SetTile(x, y, _fill);
    }

    private protected override void Upload() => m_texture?.Apply(updateMipmaps: false);

    // Mesh and texture

    private protected override Mesh CreateMesh()
    {
        var s = m_settings!;
        var vertices = new Vector3[4];
        var triangles = new int[6];
        WriteQuad(vertices, triangles, 0, 0, 0f, 0f, s.TilesX * s.TileSize, s.TilesY * s.TileSize);
        return BuildMesh(vertices, triangles, [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)]);
    }

    private void CreateTexture(bool keepPixels)
    {
        var s = m_settings!;
        var texture = new Texture2D(s.TileResolution * s.TilesX, s.TilesY * s.TileResolution, s.TextureFormat, mipChain: false)
        {
            Name = TextureName,
            FilterMode = s.TextureFilterMode,
            WrapMode = TextureWrapMode.Clamp,
        };
        Texture2D? old = m_texture;
        if (keepPixels && old)
        {
            int w = Math.Min(old!.Width, texture.Width);
            int h = Math.Min(old.Height, texture.Height);
            texture.SetPixels(0, 0, w, h, old.GetPixels(0, 0, w, h));
            texture.Apply(updateMipmaps: false);
        }
        m_texture = texture;
        MaterialTexture = texture;
        // The replaced texture is ours alone; freeing it now returns its GPU copy.
        if (old) DestroyImmediate(old);
    }

    private bool HasTexture()
    {
        if (m_texture) return true;
        Log.Error("Texture has not been created", this);
        return false;
    }

    // Lifecycle

    /// <summary>On destroying: the base teardown, then the texture goes.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_texture) DestroyImmediate(m_texture);
        m_texture = null;
    }
}

using System.Globalization;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Dungeon.TileMap;

/// <summary>
/// A map's size in tiles, tile resolution and size, texture format and filter, and mesh mode. Compared by value,
/// except the filter mode, so only changes that need a new chunk count as changes.
/// </summary>
[LuaClass("TileMap.TileMeshSettings")]
public sealed class TileMeshSettings : IEquatable<TileMeshSettings>
{
    /// <summary>Pixels per tile side when none is given.</summary>
    public const int DefaultTileResolution = 16;

    public int TilesX;
    public int TilesY;

    /// <summary>Pixels per tile side in the single-quad texture.</summary>
    public int TileResolution = DefaultTileResolution;

    /// <summary>A tile's side in world units.</summary>
    public float TileSize = 1f;

    public TextureFormat TextureFormat = TextureFormat.RGBA32;
    public FilterMode TextureFilterMode = FilterMode.Point;
    public MeshMode MeshMode = MeshMode.SingleQuad;

    public TileMeshSettings()
    {
    }

    public TileMeshSettings(int tilesX, int tilesY)
        : this(tilesX, tilesY, DefaultTileResolution)
    {
    }

    public TileMeshSettings(int tilesX, int tilesY, int tileResolution)
        : this(tilesX, tilesY, tileResolution, 1f)
    {
    }

    public TileMeshSettings(int tilesX, int tilesY, int tileResolution, float tileSize)
        : this(tilesX, tilesY, tileResolution, tileSize, MeshMode.SingleQuad)
    {
    }

    public TileMeshSettings(int tilesX, int tilesY, int tileResolution, float tileSize, MeshMode meshMode)
        : this(tilesX, tilesY, tileResolution, tileSize, meshMode, TextureFormat.RGBA32)
    {
    }

    public TileMeshSettings(int tilesX, int tilesY, int tileResolution, float tileSize, MeshMode meshMode, TextureFormat textureFormat)
    {
        TilesX = tilesX;
        TilesY = tilesY;
        TileResolution = tileResolution;
        TileSize = tileSize;
        MeshMode = meshMode;
        TextureFormat = textureFormat;
    }

    // Checking

    /// <summary>
    /// Refuses settings no chunk can be built from: no settings, zero or negative counts and resolution, a negative
    /// tile size, or a map larger than the engine's largest texture.
    /// </summary>
    internal static void Check(TileMeshSettings? value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.TilesX < 0) throw new ArgumentException("TilesX cannot be less than zero");
        if (value.TilesY < 0) throw new ArgumentException("TilesY cannot be less than zero");
        if (value.TileResolution < 0) throw new ArgumentException("TilesResolution cannot be less than zero");
        if (value.TileSize < 0) throw new ArgumentException("TileSize cannot be less than zero");
        if (value.TilesX == 0) throw new ArgumentException("TilesX cannot be zero");
        if (value.TilesY == 0) throw new ArgumentException("TilesY cannot be zero");
        if (value.TileResolution == 0) throw new ArgumentException("TileResolution cannot be zero");
        if (!Enum.IsDefined(value.MeshMode)) throw new NotSupportedException("Mesh mode not implemented: " + value.MeshMode);
        if (value.MeshMode == MeshMode.QuadGrid)
        {
            if (value.TilesX > Texture.MaxSize || value.TilesY > Texture.MaxSize)
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                    $"A map of {value.TilesX}x{value.TilesY} tiles is larger than {Texture.MaxSize} tiles a side"));
        }
        else
        {
            long width = (long)value.TilesX * value.TileResolution;
            long height = (long)value.TilesY * value.TileResolution;
            if (width > Texture.MaxSize || height > Texture.MaxSize)
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                    $"The map's texture would be {width}x{height} pixels; a texture holds at most {Texture.MaxSize} a side"));
        }
    }

    // Equality (the filter mode is left out on purpose: changing it alone keeps the chunk)

    public bool Equals(TileMeshSettings? other) =>
        ReferenceEquals(this, other)
        || (other is not null && TilesX == other.TilesX && TilesY == other.TilesY && TileResolution == other.TileResolution
            && TileSize.Equals(other.TileSize) && MeshMode == other.MeshMode && TextureFormat == other.TextureFormat);

    public override bool Equals(object? obj) => obj is TileMeshSettings other && Equals(other);

    public override int GetHashCode() =>
        TilesX.GetHashCode() ^ TilesY.GetHashCode() ^ TileResolution.GetHashCode() ^ TileSize.GetHashCode()
        ^ MeshMode.GetHashCode() ^ TextureFormat.GetHashCode();
}

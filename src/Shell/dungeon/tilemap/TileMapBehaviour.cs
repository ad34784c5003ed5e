using Engine;
using LuaBinding.Exposure;

namespace Shell.Dungeon.TileMap;

/// <summary>
/// A rectangular map of square tiles, each a sprite, drawn by a child chunk object. Scripts choose the size
/// through <see cref="MeshSettings"/> and set or paint tiles by position. Main thread only.
/// </summary>
[LuaClass("TileMap.TileMapBehaviour")]
public sealed class TileMapBehaviour : ScriptBehaviour
{
    [SerializeField] private TileMapData? m_tileMapData;
    [SerializeField] private TileMeshSettings? m_tileMeshSettings;
    private TileChunkManager? m_chunkManager;
    private Color[]? emptyColors;

    // Settings

    /// <summary>
    /// The map's settings. Setting them applies them to the chunk, forgets the stored sprites when the tile
    /// resolution changes, and sizes the sprite grid; <see cref="CreateMesh"/> draws the sprites again.
    /// </summary>
    public TileMeshSettings? MeshSettings
    {
        get => m_tileMeshSettings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (m_chunkManager is null)
            {
                Log.Info("Recreating TileMeshGrid", this);
                m_chunkManager = new TileChunkManager();
                m_chunkManager.Initialize(this, value);
            }
            m_chunkManager.Settings = value;
            if (m_tileMeshSettings is not null && m_tileMeshSettings.TileResolution != value.TileResolution)
                m_tileMapData?.Clear();
            m_tileMeshSettings = value;
            (m_tileMapData ??= new TileMapData()).SetSize(value.TilesX, value.TilesY);
        }
    }

    // Tiles

    /// <summary>Number of tiles that hold a sprite.</summary>
    public int TileCount => m_tileMapData?.Count ?? 0;

    /// <summary>Whether chunk (0, 0) exists or could be made.</summary>
    public bool HasMesh => ChunkManager().Chunk is not null;

    /// <summary>Forgets every stored sprite; pixels already drawn stay.</summary>
    public void ClearTiles() => m_tileMapData?.Clear();

    /// <summary>Stores the sprite at (x, y) and draws it; a null sprite is ignored.</summary>
    public void SetTile(int x, int y, Sprite? sprite)
    {
        if (sprite is null) return;
        m_tileMapData?.SetItem(x, y, sprite);
        ChunkManager().Chunk?.SetTile(x, y, sprite);
    }

    /// <summary>Whether (x, y) lies on the map.</summary>
    public bool IsInBounds(int x, int y) =>
        (m_tileMapData ?? throw new InvalidOperationException("Size has not been set")).IsInBounds(x, y);

    /// <summary>The tile's rectangle in the chunk's space.</summary>
    public Rect GetTileBoundsLocal(int x, int y) => ChunkOrFail().GetTileBoundsLocal(x, y);

    /// <summary>The tile's rectangle moved by the chunk's world position.</summary>
    public Rect GetTileBoundsWorld(int x, int y) => ChunkOrFail().GetTileBoundsWorld(x, y);

    // Painting (single quad only; the sprite grid is left as it is)

    /// <summary>Writes a fully transparent tile at (x, y).</summary>
    public void PaintEmptyTile(int x, int y)
    {
        var chunk = PaintableChunk();
        int res = chunk.Settings!.TileResolution;
        // Made again when the resolution changed: a block of the old size fits no tile.
        if (emptyColors is null || emptyColors.Length != res * res) emptyColors = new Color[res * res];
        chunk.SetTile(x, y, emptyColors);
    }

    /// <summary>Writes a tile of one colour at (x, y).</summary>
    public void PaintTile(int x, int y, Color color) => PaintableChunk().SetTile(x, y, color);

    // Mesh

    /// <summary>Applies the settings to the chunk and draws every stored sprite again.</summary>
    public void CreateMesh()
    {
        var manager = ChunkManager();
        if (manager.Initialized) manager.Settings = m_tileMeshSettings;
        else manager.Initialize(this, m_tileMeshSettings!);
        if (m_tileMapData is null) return;
        for (int x = 0; x < m_tileMapData.SizeX; x++)
            for (int y = 0; y < m_tileMapData.SizeY; y++)
                SetTile(x, y, m_tileMapData.GetItem(x, y));
    }

    /// <summary>Removes the chunk objects; the next tile write or <see cref="CreateMesh"/> makes chunk (0, 0) again.</summary>
    public void DestroyMesh() => m_chunkManager?.DeleteAllChunks();

    // Missing only before the creation step or after the destroy step: made and bound to this map again.
    private TileChunkManager ChunkManager()
    {
        if (m_chunkManager is null)
        {
            m_chunkManager = new TileChunkManager();
            if (m_tileMeshSettings is not null) m_chunkManager.Initialize(this, m_tileMeshSettings);
        }
        return m_chunkManager;
    }

    private TileMeshBehaviour ChunkOrFail() =>
        ChunkManager().Chunk ?? throw new InvalidOperationException("MeshGrid has not yet been created.");

    private TileMeshSingleQuadBehaviour PaintableChunk() =>
        ChunkOrFail() as TileMeshSingleQuadBehaviour
        ?? throw new InvalidOperationException("Painting tiles is only supported in SingleQuad MeshMode");

    // Lifecycle

    /// <summary>On adding: missing settings (2 × 2 tiles of 16 pixels), chunk manager and sprite grid are made; in the running game, the mesh too.</summary>
    protected override void Awake()
    {
        m_tileMeshSettings ??= new TileMeshSettings(2, 2, 16, 1f, MeshMode.SingleQuad, TextureFormat.RGBA32);
        if (m_chunkManager is null)
        {
            m_chunkManager = new TileChunkManager();
            m_chunkManager.Initialize(this, m_tileMeshSettings);
        }
        if (m_tileMapData is null)
        {
            m_tileMapData = new TileMapData();
            m_tileMapData.SetSize(m_tileMeshSettings.TilesX, m_tileMeshSettings.TilesY);
        }
        if (Application.IsPlaying) CreateMesh();
    }

    /// <summary>On destroying: the chunks go and the stored sprites are forgotten.</summary>
    protected override void OnDestroy()
    {
        if (m_chunkManager is not null)
        {
            m_chunkManager.DeleteAllChunks();
            m_chunkManager = null;
        }
        m_tileMapData?.Clear();
    }
}

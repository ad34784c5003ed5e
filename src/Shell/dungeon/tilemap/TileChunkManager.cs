using System.Globalization;
using System.Numerics;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Dungeon.TileMap;

/// <summary>
/// Finds, makes and deletes a map's chunks: child objects named "Mesh@{column},{row}" that carry a chunk
/// renderer. A map uses the one chunk Mesh@0,0.
/// </summary>
[LuaClass("TileMap.TileChunkManager")]
public sealed class TileChunkManager
{
    public const string ChunkNameFormat = "Mesh@{0},{1}";

    /// <summary>Every chunk object's name starts with this.</summary>
    internal const string ChunkNamePrefix = "Mesh";

    private TileMapBehaviour? m_parent;
    private TileMeshSettings? m_settings;
    private readonly Grid<TileMeshBehaviour?> m_chunks = new();

    public TileChunkManager()
    {
    }

    // Set-up

    /// <summary>Whether <see cref="Initialize"/> ran.</summary>
    public bool Initialized { get; private set; }

    /// <summary>Binds the manager to its map and settings; once only.</summary>
    public void Initialize(TileMapBehaviour parent, TileMeshSettings settings)
    {
        if (Initialized) throw new InvalidOperationException("Already initialized");
        ArgumentNullException.ThrowIfNull(parent);
        m_parent = parent;
        m_settings = settings;
        Initialized = true;
    }

    /// <summary>
    /// The settings every chunk gets; setting them applies them to the live chunks, or makes chunk (0, 0) with
    /// them when there is none.
    /// </summary>
    public TileMeshSettings? Settings
    {
        get => m_settings;
        set
        {
            if (!Initialized) throw new InvalidOperationException("The TileMeshGrid needs to be initialized before applying settings");
            // Checked before anything is stored, so refused settings leave the map as it was.
            TileMeshSettings.Check(value);
            m_settings = value;
            bool anyLive = false;
            for (int y = 0; y < m_chunks.SizeY; y++)
                for (int x = 0; x < m_chunks.SizeX; x++)
                {
                    var chunk = m_chunks.GetItem(x, y);
                    if (!chunk) continue;
                    anyLive = true;
                    if (chunk!.GetType() == RendererKind(value!.MeshMode)) chunk.Settings = value;
                    else ReplaceChunk(x, y);
                }
            if (anyLive) return;
            m_chunks.SetSize(1, 1, null);
            var first = GetChunk(0, 0);
            if (first is not null) first.Settings = value;
        }
    }

    // Querying

    /// <summary>The settings' size in tiles; (0, 0) without settings.</summary>
    public Vector2 ChunkSize => m_settings is null ? Vector2.Zero : new Vector2(m_settings.TilesX, m_settings.TilesY);

    /// <summary>Chunk (0, 0), found or made, given the manager's settings if it has none yet.</summary>
    public TileMeshBehaviour? Chunk
    {
        get
        {
            var chunk = GetChunk(0, 0);
            if (chunk is not null && chunk.Settings is null && m_settings is not null) chunk.Settings = m_settings;
            return chunk;
        }
    }

    /// <summary>The chunk holding tile (tileX, tileY): stored, found among the map's children by name, or made.</summary>
    internal TileMeshBehaviour? GetChunk(int tileX, int tileY)
    {
        var parent = Parent();
        int column = m_settings is { TilesX: not 0 } ? tileX / m_settings.TilesX : 0;
        int row = m_settings is { TilesY: not 0 } ? tileY / m_settings.TilesY : 0;
        var stored = m_chunks.GetItem(column, row);
        if (stored) return stored;

        string name = ChunkName(column, row);
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.Name != name) continue;
            var found = child.GetComponent<TileMeshBehaviour>();
            if (found is null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Child '{0}' was found but didn't have a TileMeshBehaviour", name));
                return null;
            }
            m_chunks.SetItem(column, row, found);
            return found;
        }
        return CreateChunk(column, row);
    }

    /// <summary>Makes chunk (x, y) as a child of the map at its origin, with the manager's settings.</summary>
    internal TileMeshBehaviour CreateChunk(int x, int y)
    {
        var parent = Parent();
        Type kind = RendererKind(m_settings?.MeshMode ?? MeshMode.SingleQuad);
        var obj = new SceneObject(ChunkName(x, y));
        var chunk = (TileMeshBehaviour)obj.AddComponent(kind);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        if (m_settings is not null) chunk.Settings = m_settings;
        m_chunks.SetItem(x, y, chunk);
        return chunk;
    }

    // Deleting

    /// <summary>Destroys at once every child of the map whose name starts with "Mesh", and forgets every chunk.</summary>
    public void DeleteAllChunks()
    {
        if (m_parent)
        {
            var t = m_parent!.Transform;
            var doomed = new List<SceneObject>();
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).SceneObject.Name.StartsWith(ChunkNamePrefix, StringComparison.Ordinal))
                    doomed.Add(t.GetChild(i).SceneObject);
            foreach (var o in doomed) EngineObject.DestroyImmediate(o);
        }
        m_chunks.Clear();
    }

    /// <summary>Destroys at once the child named for chunk (x, y) and forgets that chunk; nothing without such a child.</summary>
    public void DeleteChunk(int x, int y)
    {
        if (!m_parent) return;
        string name = ChunkName(x, y);
        var t = m_parent!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.Name != name) continue;
            EngineObject.DestroyImmediate(child);
            m_chunks.SetItem(x, y, null);
            return;
        }
    }

    // A chunk made for the other mesh mode cannot draw this one: it is made again of the right kind.
    private void ReplaceChunk(int x, int y)
    {
        DeleteChunk(x, y);
        m_chunks.SetItem(x, y, null);
        CreateChunk(x, y);
    }

    private static Type RendererKind(MeshMode mode) => mode switch
    {
        MeshMode.QuadGrid => typeof(TileMeshQuadGridBehaviour),
        MeshMode.SingleQuad => typeof(TileMeshSingleQuadBehaviour),
        _ => throw new NotSupportedException("Mesh mode not implemented: " + mode),
    };

    internal static string ChunkName(int x, int y) => string.Format(CultureInfo.InvariantCulture, ChunkNameFormat, x, y);

    private TileMapBehaviour Parent() =>
        m_parent ?? throw new InvalidOperationException("The TileMeshGrid needs to be initialized first; call Initialize.");
}

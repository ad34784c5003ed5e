using System.Numerics;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Dungeon.TileMap;

/// <summary>
/// Base of the chunk renderers: builds the chunk's mesh for its settings and draws it through the object's mesh
/// filter and mesh renderer. Tile changes made while the game runs are collected and shown once, in the late
/// step of the frame. Main thread only.
/// </summary>
[LuaClass("TileMap.TileMeshBehaviour")]
public abstract class TileMeshBehaviour : ScriptBehaviour
{
    internal const string MainTextureProperty = "_MainTex";

    /// <summary>Sorting order of every chunk: behind the sprites drawn on the map.</summary>
    internal const int ChunkSortingOrder = -2;

    private Material? m_material;
    private protected TileMeshSettings? m_settings;
    private protected Mesh? m_mesh;
    private bool _changed;

    // Settings

    /// <summary>The chunk's settings; setting new ones (not equal to the current) rebuilds the mesh.</summary>
    public virtual TileMeshSettings? Settings
    {
        get => m_settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Equals(m_settings)) return;
            TileMeshSettings.Check(value);
            m_settings = value;
            m_mesh = CreateMesh();
            SceneObject.GetOrAddComponent<MeshFilter>().Mesh = m_mesh;
            var meshRenderer = SceneObject.GetOrAddComponent<MeshRenderer>();
            meshRenderer.Material = Material;
            meshRenderer.SortingOrder = ChunkSortingOrder;
        }
    }

    // Material

    /// <summary>The chunk's material, made with the default sprite shader when missing.</summary>
    [LuaHidden]
    public Material Material
    {
        get
        {
            if (!m_material) m_material = new Material(Shader.Find(Shader.SpritesDefault)) { Color = Color.White };
            return m_material!;
        }
    }

    /// <summary>The material's main texture.</summary>
    [LuaHidden]
    public Texture? MaterialTexture
    {
        get => Material.GetTexture(MainTextureProperty);
        set => Material.SetTexture(MainTextureProperty, value);
    }

    // Tiles

    /// <summary>Draws the sprite at tile (x, y).</summary>
    public abstract void SetTile(int x, int y, Sprite sprite);

    /// <summary>The tile's rectangle in the chunk's own space.</summary>
    public Rect GetTileBoundsLocal(int x, int y)
    {
        float s = m_settings?.TileSize ?? 0f;
        return new Rect(x * s, y * s, s, s);
    }

    /// <summary>The tile's rectangle moved by the chunk's world position.</summary>
    public Rect GetTileBoundsWorld(int x, int y)
    {
        Rect r = GetTileBoundsLocal(x, y);
        Vector3 p = Transform.Position;
        return new Rect(r.X + p.X, r.Y + p.Y, r.Width, r.Height);
    }

    /// <summary>Makes the mesh for the current settings.</summary>
    private protected abstract Mesh CreateMesh();

    /// <summary>Shows the collected tile changes (texture pixels or texture coordinates).</summary>
    private protected abstract void Upload();

    /// <summary>Shows a tile change now outside the game, or once at the end of this frame while it runs.</summary>
    private protected void MarkChanged()
    {
        if (Application.IsPlaying) _changed = true;
        else Upload();
    }

    // Lifecycle

    /// <summary>On adding: the mesh filter and mesh renderer every chunk draws with.</summary>
    protected override void Awake()
    {
        SceneObject.GetOrAddComponent<MeshFilter>();
        SceneObject.GetOrAddComponent<MeshRenderer>();
    }

    /// <summary>Every frame after the updates, on the main thread: one upload for all of the frame's tile writes.</summary>
    protected override void LateUpdate()
    {
        if (!_changed) return;
        _changed = false;
        Upload();
    }

    /// <summary>On destroying: the mesh is dropped and the material lets go of its texture.</summary>
    protected override void OnDestroy()
    {
        m_mesh?.Clear();
        m_mesh = null;
        MaterialTexture = null;
    }

    // Mesh helpers shared by both chunk kinds

    /// <summary>Fills one tile's quad: four corners from (x0, y0) to (x1, y1) starting at vertex b, two triangles at t.</summary>
    private protected static void WriteQuad(Vector3[] vertices, int[] triangles, int b, int t, float x0, float y0, float x1, float y1)
    {
        vertices[b] = new Vector3(x0, y0, 0f);
        vertices[b + 1] = new Vector3(x1, y0, 0f);
        vertices[b + 2] = new Vector3(x0, y1, 0f);
        vertices[b + 3] = new Vector3(x1, y1, 0f);
        triangles[t] = b;
        triangles[t + 1] = b + 2;
        triangles[t + 2] = b + 3;
        triangles[t + 3] = b;
        triangles[t + 4] = b + 3;
        triangles[t + 5] = b + 1;
    }

    /// <summary>A mesh named "TileMapMesh" over the given quads, every normal facing +z.</summary>
    private protected static Mesh BuildMesh(Vector3[] vertices, int[] triangles, Vector2[] uv)
    {
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitZ);
        var mesh = new Mesh { Name = "TileMapMesh", Vertices = vertices };
        mesh.Triangles = triangles;
        mesh.Normals = normals;
        mesh.Uv = uv;
        return mesh;
    }
}

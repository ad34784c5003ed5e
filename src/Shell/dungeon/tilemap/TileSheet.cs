using System.Globalization;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Dungeon.TileMap;

/// <summary>A stored set of numbered sprites: tile ids to sprites and back, in the order they were added.</summary>
[LuaClass("TileMap.TileSheet")]
public sealed partial class TileSheet : DataAsset
{
    [SerializeField] private List<TileEntry> m_tiles = [];

    public TileSheet()
    {
    }

    // Querying

    /// <summary>The sprites' names, in entry order.</summary>
    public List<string?> Names => m_tiles.Select(e => e.Sprite?.Name).ToList();

    /// <summary>The ids, in entry order.</summary>
    public List<int> Ids => m_tiles.Select(e => e.Id).ToList();

    /// <summary>Number of entries.</summary>
    public int Count => m_tiles.Count;

    /// <summary>The sprite of the first entry with that id.</summary>
    public Sprite? Get(int id) => FindById(id).Sprite;

    /// <summary>The id of the first entry whose sprite has exactly that name.</summary>
    public int Lookup(string spriteName)
    {
        foreach (var e in m_tiles)
            if (e.Sprite is not null && e.Sprite.Name == spriteName) return e.Id;
        throw new KeyNotFoundException(spriteName);
    }

    /// <summary>The sprite name of the first entry with that id.</summary>
    public string? Lookup(int id) => FindById(id).Sprite?.Name;

    /// <summary>Whether an entry's sprite has that name.</summary>
    public bool Contains(string name) => m_tiles.Any(e => e.Sprite is not null && e.Sprite.Name == name);

    /// <summary>Whether an entry has that id.</summary>
    public bool Contains(int id) => m_tiles.Any(e => e.Id == id);

    // Editing

    /// <summary>Appends the sprite under the smallest id no entry has, and gives that id.</summary>
    public int Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var used = m_tiles.Select(e => e.Id).ToHashSet();
        int id = 0;
        while (used.Contains(id)) id++;
        m_tiles.Add(new TileEntry { Id = id, Sprite = sprite });
        return id;
    }

    /// <summary>Removes the first entry with that id; nothing when there is none.</summary>
    public void Remove(int id)
    {
        int index = m_tiles.FindIndex(e => e.Id == id);
        if (index >= 0) m_tiles.RemoveAt(index);
    }

    private TileEntry FindById(int id) =>
        m_tiles.Find(e => e.Id == id) ?? throw new KeyNotFoundException(id.ToString(CultureInfo.InvariantCulture));
}

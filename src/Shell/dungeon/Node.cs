using LuaBinding.Exposure;

namespace Shell.Dungeon;

/// <summary>One path-finder cell, handed to the scripts by reference; compared by identity.</summary>
[LuaClass("Node")]
public class Node
{
    private readonly int m_x;
    private readonly int m_y;
    private MetaType m_metaType;
    private Node? m_parent;

    /// <summary>Cost from the start, as left by the last search that reached this node.</summary>
    public int gCost;

    /// <summary>Estimate to the target, as left by the last search that reached this node.</summary>
    public int hCost;

    // The grid whose compact kind table mirrors this node's kind, and the node's index there.
    internal AStarGrid? Owner;
    internal int Index;

    public Node(int x, int y, MetaType kind)
    {
        m_x = x;
        m_y = y;
        m_metaType = kind;
    }

    /// <summary>The predecessor set by the last search that reached this node.</summary>
    public Node? parent
    {
        get => m_parent;
        set => m_parent = value;
    }

    public MetaType Meta => m_metaType;

    public int x => m_x;

    public int y => m_y;

    /// <summary>The kind is not Block.</summary>
    public bool walkable => m_metaType != MetaType.Block;

    public bool sea => m_metaType == MetaType.Sea;

    public int fCost => gCost + hCost;

    /// <summary>1 for Block, else 0.</summary>
    public int cost => m_metaType == MetaType.Block ? 1 : 0;

    /// <summary>None when val is true (a Sea node becomes land), Block when false.</summary>
    public void SetWalkable(bool val)
    {
        m_metaType = val ? MetaType.None : MetaType.Block;
        Owner?.KindChanged(Index, m_metaType);
    }

    public override string ToString() => $"x:{m_x},y:{m_y}";
}

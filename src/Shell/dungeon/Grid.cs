using System.Collections;
using LuaBinding.Exposure;

namespace Shell.Dungeon;

/// <summary>
/// Two-dimensional grid of cells in row-major order (cell (x, y) at x + y × width). Cells outside the grid,
/// and every new cell, read as the default value. Unsized (sizes -1, no cells) until the first SetSize.
/// </summary>
[LuaClass("Grid", GenericArguments = [typeof(TileType)])]
public class Grid<T> : IEnumerable<T>
{
    protected int m_sizeX = -1;
    protected int m_sizeY = -1;
    protected T[]? m_data;
    protected T m_default = default!;

    public Grid()
    {
    }

    // Sizing

    /// <summary>Resizes to x × y keeping the overlapping block; a same-size call only replaces the default.</summary>
    public void SetSize(int x, int y, T defaultValue)
    {
        // The default is stored first: it holds even when the size is rejected below.
        m_default = defaultValue;
        if (x == m_sizeX && y == m_sizeY) return;
        if (x <= 0) throw new ArgumentException("Size x is less than 1");
        if (y <= 0) throw new ArgumentException("Size y is less than 1");

        var data = new T[x * y];
        if (!EqualityComparer<T>.Default.Equals(defaultValue, default!)) Array.Fill(data, defaultValue);
        if (m_data is not null)
        {
            int w = Math.Min(m_sizeX, x);
            int h = Math.Min(m_sizeY, y);
            for (int i = 0; i < w; i++)
                for (int j = 0; j < h; j++)
                    data[i + j * x] = m_data[i + j * m_sizeX];
        }
        m_data = data;
        m_sizeX = x;
        m_sizeY = y;
    }

    /// <summary>Sets every cell to the default.</summary>
    public void Clear()
    {
        if (m_data is not null) Array.Fill(m_data, m_default);
    }

    // Querying

    /// <summary>Number of cells that differ from the default; 0 when unsized.</summary>
    public int Count
    {
        get
        {
            if (m_data is null) return 0;
            var cmp = EqualityComparer<T>.Default;
            int n = 0;
            foreach (var cell in m_data)
                if (!cmp.Equals(cell, m_default)) n++;
            return n;
        }
    }

    public int SizeX => m_sizeX;

    public int SizeY => m_sizeY;

    /// <summary>The cell, or the default outside the grid or when unsized.</summary>
    public T GetItem(int x, int y) => Validate(x, y) ? m_data![x + y * m_sizeX] : m_default;

    /// <summary>Writes a cell; ignored outside the grid or when unsized.</summary>
    public virtual void SetItem(int x, int y, T value)
    {
        if (Validate(x, y)) m_data![x + y * m_sizeX] = value;
    }

    /// <summary>Whether (x, y) lies inside; fails on an unsized grid.</summary>
    public bool IsInBounds(int x, int y)
    {
        if (m_data is null) throw new InvalidOperationException("Size has not been set");
        return x >= 0 && x < m_sizeX && y >= 0 && y < m_sizeY;
    }

    /// <summary>As IsInBounds, but false on an unsized grid.</summary>
    [LuaHidden]
    public bool Validate(int x, int y) => m_data is not null && x >= 0 && x < m_sizeX && y >= 0 && y < m_sizeY;

    [LuaHidden]
    public int CoordToIndex(int x, int y) => x + y * m_sizeX;

    /// <summary>The cells in index order; nothing when unsized.</summary>
    [LuaHidden]
    public virtual IEnumerator<T> GetEnumerator()
    {
        if (m_data is null) yield break;
        foreach (var cell in m_data) yield return cell;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

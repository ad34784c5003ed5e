using Engine;

namespace Shell.Dungeon;

public partial class RoomGeneratorProd
{
    /// <summary>
    /// One straight hall where the rooms' columns or rows overlap by more than the hall and its edge offsets,
    /// else an L of two halls between the centres.
    /// </summary>
    internal void GenerateHallLines()
    {
        int w = HallWidth, e = HallOffsetOfEdge, s = w + 2 * e;
        foreach (var (a, neighbours) in neighborRoomCollection)
            foreach (var b in neighbours)
            {
                if (s < a.XMax - b.X && s < b.XMax - a.X)
                {
                    float x = MathF.Min(a.XMax, b.XMax) - e - w;
                    halls.Add(b.YMax <= a.Y
                        ? new Rect(x, b.YMax, w, a.Y - b.YMax)
                        : new Rect(x, a.YMax, w, b.Y - a.YMax));
                }
                else if (s < b.YMax - a.Y && s < a.YMax - b.Y)
                {
                    float y = MathF.Min(a.YMax, b.YMax) - e - w;
                    halls.Add(a.XMax <= b.X
                        ? new Rect(a.XMax, y, b.X - a.XMax, w)
                        : new Rect(b.XMax, y, a.X - b.XMax, w));
                }
                else
                {
                    var (l, r) = a.Center.X < b.Center.X ? (a, b) : (b, a);
                    float x0 = MathF.Floor(l.Center.X), y0 = MathF.Floor(l.Center.Y);
                    float dx = MathF.Floor(r.Center.X - x0), dy = MathF.Floor(r.Center.Y - y0);
                    float top = MathF.Min(y0, y0 + dy);
                    if (Random.Value > 0.5f)
                    {
                        halls.Add(new Rect(x0, y0, dx + w, w));
                        halls.Add(new Rect(x0 + dx, top, w, MathF.Abs(dy)));
                    }
                    else
                    {
                        halls.Add(new Rect(x0, y0 + dy, dx + w, w));
                        halls.Add(new Rect(x0, top, w, MathF.Abs(dy)));
                    }
                }
            }
    }

    /// <summary>
    /// Paints halls, then secondary rooms, then main rooms (later paint wins) into a map spanning them all;
    /// nothing to paint gives an empty map.
    /// </summary>
    public void FillTilemap()
    {
        int maxRight = int.MinValue, maxBottom = int.MinValue;
        int offsetX = int.MaxValue, offsetY = int.MaxValue;
        foreach (var r in halls.Concat(allRooms))
        {
            maxRight = Math.Max(maxRight, (int)r.XMax);
            maxBottom = Math.Max(maxBottom, (int)r.YMax);
            offsetX = Math.Min(offsetX, (int)r.X);
            offsetY = Math.Min(offsetY, (int)r.Y);
        }
        if (maxRight == int.MinValue)
        {
            TileMapData = new TileType[0, 0];
            return;
        }
        TileMapData = new TileType[Math.Max(0, maxRight - offsetX), Math.Max(0, maxBottom - offsetY)];
        MarkTileWithRect(halls, TileType.Hall, offsetX, offsetY);
        MarkTileWithRect(secondaryRoom, TileType.HallRoom, offsetX, offsetY);
        MarkTileWithRect(mainRooms, TileType.MainRoom, offsetX, offsetY);
    }

    /// <summary>Paints every cell of each rectangle, shifted by the offsets.</summary>
    public void MarkTileWithRect(List<Rect> rects, TileType type, int ox, int oy)
    {
        ArgumentNullException.ThrowIfNull(rects);
        foreach (var r in rects)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
                    TileMapData[x - ox, y - oy] = type;
    }
}

using System.Numerics;
using Engine;

namespace Shell.Dungeon.Map;

// Sizes and conversions between world, local and cell points. The map's origin is its top-left corner: cells run
// right along +x and down along -y.
public sealed partial class TiledMap
{
    /// <summary>Staggered and hexagonal maps shift every other row or column.</summary>
    public bool AreTilesStaggered() => Orientation is MapOrientation.Staggered or MapOrientation.Hexagonal;

    public float GetMapWidthInPixelsScaled() => MapWidthInPixels * Transform.LossyScale.X * ExportScale;

    public float GetMapHeightInPixelsScaled() => MapHeightInPixels * Transform.LossyScale.Y * ExportScale;

    public float TileWidthInPixelScaled() => TileWidth * Transform.LocalScale.X * ExportScale;

    public float TileHeightInPixelScaled() => TileHeight * Transform.LocalScale.Y * ExportScale;

    /// <summary>The map's rectangle from its world position, in unscaled pixels (bottom-left corner first).</summary>
    public Rect GetMapRect()
    {
        var p = Transform.Position;
        return new Rect(p.X, p.Y - MapHeightInPixels, MapWidthInPixels, MapHeightInPixels);
    }

    /// <summary>The map's rectangle from its world position, in scaled pixels.</summary>
    public Rect GetMapRectInPixelsScaled()
    {
        var p = Transform.Position;
        float w = GetMapWidthInPixelsScaled(), h = GetMapHeightInPixelsScaled();
        return new Rect(p.X, p.Y - h, w, h);
    }

    /// <summary>The cell under a world point, as in <see cref="GetPointByLocalPosition"/>.</summary>
    public Vector2 GetPointByWorldPosition(Vector3 world) => GetPointByLocalPosition(Transform.InverseTransformPoint(world));

    /// <summary>
    /// The cell under a point of the map's local space, clamped to the map: a point left of or above the map gives
    /// cell 0 in that axis, one beyond the far edges the last cell.
    /// </summary>
    public Vector2 GetPointByLocalPosition(Vector3 local)
    {
        // Above the map (y > 0) is clamped like left of it, rather than mirrored into the map by abs(y).
        int x = CellOf(local.X, TileWidth);
        int y = local.Y > 0 ? 0 : CellOf(-local.Y, TileHeight);
        return new Vector2(ClampCell(x, NumTilesWide), ClampCell(y, NumTilesHigh));
    }

    /// <summary>The world point at the centre of cell (x, y).</summary>
    public Vector3 GetWorldPositionByPoint(int x, int y)
    {
        var p = Transform.Position;
        float tw = TileWidthInPixelScaled(), th = TileHeightInPixelScaled();
        return new Vector3(p.X + (x + 0.5f) * tw, p.Y - (y + 0.5f) * th, p.Z);
    }

    private static int CellOf(float offset, int cellSize)
    {
        if (cellSize <= 0 || !float.IsFinite(offset)) return 0;
        return (int)Math.Clamp(Math.Floor((double)offset / cellSize), int.MinValue, int.MaxValue);
    }

    private static int ClampCell(int cell, int count) => Math.Max(0, Math.Min(cell, count - 1));

    private static int Truncate(float v) =>
        float.IsNaN(v) ? int.MinValue : (int)Math.Clamp(Math.Truncate((double)v), int.MinValue, int.MaxValue);
}

using Engine;

namespace Desktop.Tests;

/// <summary>Colours of the demo's tile sheet (content/tilemap/tiles.png).</summary>
internal static class DemoTiles
{
    public static readonly Color32 Wall = new(58, 64, 92, 255);
    public static readonly Color32 Floor = new(214, 190, 140, 255);
}

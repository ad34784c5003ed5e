using System.Numerics;
using Engine;

namespace Shell.Tests.Dungeon.TileMap;

/// <summary>A small sheet: one texture of 2 × 2 tiles, each tile a sprite of one distinct colour.</summary>
internal sealed class TileSheetFixture
{
    public static readonly Color32[] Colors =
    [
        new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 0, 255),
    ];

    public TileSheetFixture(int tilePixels, string prefix = "tile")
    {
        TilePixels = tilePixels;
        Texture = new Texture2D(2 * tilePixels, 2 * tilePixels) { Name = prefix + "-sheet" };
        Sprites = new Sprite[4];
        for (int i = 0; i < 4; i++)
        {
            int x0 = (i % 2) * tilePixels, y0 = (i / 2) * tilePixels;
            for (int y = 0; y < tilePixels; y++)
                for (int x = 0; x < tilePixels; x++)
                    Texture.SetPixel(x0 + x, y0 + y, Colors[i]);
            Sprites[i] = Sprite.Create(Texture, new Rect(x0, y0, tilePixels, tilePixels), new Vector2(0.5f, 0.5f));
            Sprites[i].Name = prefix + i;
        }
        Texture.Apply();
    }

    public int TilePixels { get; }

    public Texture2D Texture { get; }

    /// <summary>Sprite i covers tile (i mod 2, i div 2) of the texture.</summary>
    public Sprite[] Sprites { get; }
}

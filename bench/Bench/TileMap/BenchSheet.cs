/*
 * Paints a two-by-two grid of solid tiles into one texture and cuts one sprite from each, so
 * callers pick a colour by index 0 to 3 while every sprite shares that texture.
 */
using System.Numerics;
using Engine;

namespace Bench.TileMap;

/// <summary>A tile sheet of four one-colour sprites in one texture, as the demo's.</summary>
internal static class BenchSheet
{
    public static Sprite[] Make(int tilePixels)
    {
        var texture = new Texture2D(2 * tilePixels, 2 * tilePixels) { Name = "bench-sheet" };
        Color[] colors = [new(0.3f, 0.3f, 0.35f), new(0.8f, 0.75f, 0.6f), new(0.9f, 0.5f, 0.2f), new(0.3f, 0.6f, 0.9f)];
        var sprites = new Sprite[4];
        for (int i = 0; i < 4; i++)
        {
            // Column is i % 2 and row is i / 2: with 16-pixel tiles, i = 3 starts at (16, 16).
            int x0 = (i % 2) * tilePixels, y0 = (i / 2) * tilePixels;
            for (int y = 0; y < tilePixels; y++)
                for (int x = 0; x < tilePixels; x++)
                    texture.SetPixel(x0 + x, y0 + y, colors[i]);
            sprites[i] = Sprite.Create(texture, new Rect(x0, y0, tilePixels, tilePixels), new Vector2(0.5f, 0.5f), tilePixels);
            sprites[i].Name = "bench-tile" + i;
        }
        texture.Apply();
        return sprites;
    }
}

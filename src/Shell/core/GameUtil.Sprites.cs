using Engine;

namespace Shell.Core;

// The sprite-pixel cache. It is keyed by the sprite's name, so two sprites of one name share the first one's
// pixels until the cache is cleared.
public static partial class GameUtil
{
    internal static readonly Dictionary<string, Color[]> sp2Colors = new(StringComparer.Ordinal);

    /// <summary>The pixels of the sprite's rectangle in its texture (cut to whole numbers toward zero), cached by name.</summary>
    public static Color[] GetSpriteColors(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (sp2Colors.TryGetValue(sprite.Name, out var cached)) return cached;
        Rect r = sprite.Rect;
        var colors = sprite.Texture.GetPixels((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        sp2Colors[sprite.Name] = colors;
        return colors;
    }

    public static void ClearSpriteColors() => sp2Colors.Clear();
}

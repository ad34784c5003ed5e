using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using Shell.Presentation.UI;

namespace RichUI;

/// <summary>
/// A UI text with inline icons (sized from their sprites) and material effect tags: shadow, outline, gradient and
/// underline. Icons and underlines can carry a click event (name, argument) for the listeners.
/// </summary>
public partial class RichText : Text, IPointerClickHandler
{
    // Outside text must not make a text hold images without end.
    internal const int MaxIcons = 256;
    internal const float MaxIconSize = 4096;
    // Vertices the effects of one rebuild may read or add (a screenful of text with every effect is far below).
    internal const int MaxEffectVertexWork = 1 << 20;

    private static readonly Regex IconReg = new(@"<icon name=([^>\s]+)([^>]*)/>", RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);
    private static readonly Regex ItemReg = InterpretInfo.ItemReg;
    private const char ReplaceChar = ' ';

    private readonly TextInterpreter textInterpreter = new();
    private readonly List<Action<string, string>> clickHandler = new();
    private SpriteName[] inspectorSpriteList = [];
    private Dictionary<string, Sprite> spriteList = new(StringComparer.Ordinal);
    private readonly List<Image> imagePool = new();
    private readonly List<IconInfo> icons = new();
    private readonly List<IconInfo> textIcons = new();
    private bool imageDirty;
    private readonly List<Event> eventList = new();

    public struct SpriteName
    {
        public string name;
        public Sprite? sprite;
    }

    public sealed class IconInfo
    {
        public string? name;
        public bool still;
        public Color color = Color.White;
        public Vector2 position;
        public Vector2 size;
        public int vertice;
        public int vlength;
        public string? e;
        public string? args;

        public IconInfo Copy() => (IconInfo)MemberwiseClone();
    }

    public sealed class Event
    {
        public Rect rect;
        public string name = "";
        public string args = "";
    }

    /// <summary>Icons and underline bars of the last mesh rebuild, in image order.</summary>
    public IReadOnlyList<IconInfo> Icons => icons;

    /// <summary>Clickable rectangles of the last mesh rebuild.</summary>
    public IReadOnlyList<Event> Events => eventList;

    public IReadOnlyList<Image> Images => imagePool;

    /// <summary>Set: the shown text becomes the source with each icon tag replaced by the spaces its picture takes.</summary>
    public override string text
    {
        get => base.text;
        set => base.text = CalculateText(TextLength.Clamp(value ?? "", this));
    }

    // ---- Listeners and sprites --------------------------------------------------------------------

    public void AddListener(Action<string, string> listener) => clickHandler.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveAllListeners() => clickHandler.Clear();

    public void AddSprite(string name, Sprite sprite)
    {
        int index = Array.FindIndex(inspectorSpriteList, s => s.name == name);
        var entry = new SpriteName { name = name, sprite = sprite };
        if (index >= 0) inspectorSpriteList[index] = entry;
        else inspectorSpriteList = [.. inspectorSpriteList, entry];
        UpdateSpriteList();
    }

    public void ClearSprite()
    {
        foreach (var image in imagePool)
            if (IsAlive(image)) image.Sprite = null;
        imagePool.Clear();
        spriteList = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        inspectorSpriteList = [];
    }

    public void UpdateSpriteList()
    {
        // A new map each time: a cloned text must not share its original's.
        spriteList = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in inspectorSpriteList)
            if (!string.IsNullOrEmpty(s.name) && s.sprite is not null) spriteList[s.name] = s.sprite;
    }

    public void SetImageDirty() => imageDirty = true;

    /// <summary>The sprite from the component's list, else from "atlasitem.zbk"; none for an empty name.</summary>
    public Sprite? GetSpriteByName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return spriteList.TryGetValue(name, out var sprite) ? sprite : InlineImagePool.LoadSprite(name);
    }

    // ---- Icons ------------------------------------------------------------------------------------

    /// <summary>The text with each icon tag replaced by as many spaces as its picture is wide; remembers the icons.</summary>
    private string CalculateText(string source)
    {
        var rect = RectTransform?.Rect ?? default;
        float spaceWidth = SpaceWidth(rect.Size);
        // An icon never takes more spaces than a line of the rectangle holds.
        int maxSpaces = Math.Max(1, (int)MathF.Ceiling(MathF.Max(rect.Width, FontSize) / spaceWidth));
        textIcons.Clear();
        var output = new StringBuilder(source.Length);
        int last = 0;
        foreach (Match match in IconReg.Matches(source))
        {
            if (textIcons.Count == MaxIcons)
            {
                Log.Warning($"RichText: only the first {MaxIcons} icons are drawn.", this);
                break;
            }
            output.Append(source, last, match.Index - last);
            last = match.Index + match.Length;
            var icon = ReadIcon(match);
            icon.vertice = output.Length * 4;
            int n = Math.Clamp((int)MathF.Ceiling(icon.size.X / spaceWidth), 0, maxSpaces);
            icon.vlength = n * 4;
            textIcons.Add(icon);
            output.Append(ReplaceChar, n);
        }
        output.Append(source, last, source.Length - last);
        return output.ToString();
    }

    private IconInfo ReadIcon(Match match)
    {
        var icon = new IconInfo { name = match.Groups[1].Value, size = new Vector2(FontSize * 0.5f, FontSize * 0.5f) };
        float w = 1, h = 1;
        foreach (Match item in ItemReg.Matches(match.Groups[2].Value))
        {
            string value = item.Groups[2].Value;
            switch (item.Groups[1].Value)
            {
                case "w": Tag.ReadFloat(value, ref w); break;
                case "h": Tag.ReadFloat(value, ref h); break;
                case "event": icon.e = value; break;
                case "args": icon.args = value; break;
            }
        }
        if (GetSpriteByName(icon.name) is { } sprite) icon.size = new Vector2(sprite.Rect.Width * w, sprite.Rect.Height * h);
        icon.size = Vector2.Clamp(icon.size, Vector2.Zero, new Vector2(MaxIconSize));
        return icon;
    }

    private float SpaceWidth(Vector2 extents)
    {
        float width = IsAlive(Font)
            ? CachedTextGeneratorForLayout.GetPreferredWidth(ReplaceChar.ToString(), GetGenerationSettings(extents)) / PixelsPerUnit
            : 0;
        if (width > 0 && float.IsFinite(width)) return width;
        return MathF.Max(1, FontSize * 0.25f);
    }

    // ---- Images and clicks ------------------------------------------------------------------------

    protected override void Update()
    {
        if (!imageDirty) return;
        imageDirty = false;
        InlineImagePool.EnsureCount(imagePool, this, icons.Count);
        for (int i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            var sprite = GetSpriteByName(icon.name);
            InlineImagePool.Show(imagePool, i, sprite, sprite is not null || icon.still, icon.color, icon.position, icon.size);
        }
        InlineImagePool.HideFrom(imagePool, icons.Count);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (RectTransform is not { } rt) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.Position, eventData.PressEventCamera, out var local);
        for (int i = eventList.Count - 1; i >= 0; i--)
        {
            var ev = eventList[i];
            if (!ev.rect.Contains(local)) continue;
            foreach (var listener in clickHandler.ToArray()) listener(ev.name, ev.args);
            return;
        }
    }

    // ---- Lifecycle --------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateSpriteList();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ClearSprite();
        clickHandler.Clear();
    }
}

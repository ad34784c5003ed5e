/*
 * Splits source text with link and sprite markup into shown text, sprite records and link records,
 * then ties them to the laid-out mesh. Setting the text or marking the vertices dirty parses the
 * source; the next mesh build gives the sprites their positions and the links their boxes. Update
 * then places the child images, and a pointer click is tested against the boxes. Parsing and mesh
 * code share one rule: character n of the shown text owns vertices 4n to 4n+3, so both must work
 * from the same m_outputText.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using LuaBinding;
using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>
/// A UI text with inline sprites and links. Sprite tags stay in the shown text (the generator reserves their box)
/// and a child image from "atlasitem.zbk" is drawn over each; link tags are taken out of the shown text and their
/// text becomes clickable, calling the registered Lua function with the link's target.
/// </summary>
[LuaClass("EmojiText")]
public class EmojiText : Text, IPointerClickHandler
{
    // Outside text (other players' chat) must not make a text hold images without end, nor boxes beyond the atlas.
    internal const int MaxSpriteTags = 256;
    internal const float MaxSpriteSize = 4096;

    /// <summary>The click function, called with the link's target (after the registered table, when there is one).</summary>
    public LuaFunction? onClick;
    private LuaTable? mTarget;

    /// <summary>
    /// NonBacktracking keeps matching time linear in the text length, but the engine rejects
    /// lookarounds and backreferences, so neither can be added to these patterns. No sign is
    /// accepted, so parsed sizes are never negative.
    /// </summary>
    private static readonly Regex m_spriteTagRegex = new(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?)/>",
        RegexOptions.Singleline | RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);
    private static readonly Regex s_HrefRegex = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)",
        RegexOptions.Singleline | RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);
    /// <summary>
    /// Shared by all instances: GetOutputText clears it on entry and must finish before another
    /// call starts.
    /// </summary>
    private static readonly StringBuilder s_TextBuilder = new();

    private readonly List<HrefInfo> m_HrefInfos = new();
    /// <summary>
    /// Raised by CalcQuadTag and lowered by Update, so images are touched only after sprite
    /// positions were computed again.
    /// </summary>
    private bool m_isImageDirty;
    private readonly List<Image> imagePool = new();
    /// <summary>
    /// The source with its link markup, kept because every later parse starts from it; m_outputText
    /// has already lost the links.
    /// </summary>
    private string m_srcText = "";
    private string m_outputText = "";
    private List<SpriteTagInfo>? listTagInfo;
    private readonly UIVertex[] m_TempVerts = new UIVertex[4];
    private readonly List<UIVertex> m_meshVerts = new();

    /// <summary>A link of the shown text: its mesh vertex range, its target and one box per line it covers.</summary>
    public sealed class HrefInfo
    {
        public int startIndex;
        /// <summary>
        /// The link's last vertex, inclusive; one below startIndex when the link text is empty.
        /// </summary>
        public int endIndex;
        public string name = "";
        public readonly List<Rect> boxes = new();
    }

    [LuaHidden] public IReadOnlyList<HrefInfo> Links => m_HrefInfos;

    [LuaHidden] public IReadOnlyList<SpriteTagInfo> SpriteTags => (IReadOnlyList<SpriteTagInfo>?)listTagInfo ?? [];

    [LuaHidden] public IReadOnlyList<Image> Images => imagePool;

    /// <summary>Get: the shown text. Set: a new source text, link markup included.</summary>
    public override string text
    {
        // Returns the text without link tags, so writing back what was read here drops the links:
        // "<a href=x>hi</a>" reads as "hi".
        get => base.text;
        set
        {
            value = TextLength.Clamp(value ?? "", this);
            if (string.Equals(value, m_srcText, StringComparison.Ordinal)) return;
            // Stored before base.text is set, because SetVerticesDirty parses m_srcText and would
            // otherwise bring back the old text.
            m_srcText = value;
            m_outputText = GetOutputText(value);
            base.text = m_outputText;
            SetVerticesDirty();
        }
    }

    public void RegisterLua(LuaTable? target, LuaFunction? fnClick)
    {
        mTarget = target;
        onClick = fnClick;
    }

    /// <summary>Parses the text again (links and sprite tags) and marks the mesh for rebuilding.</summary>
    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        // This also replaces the link records with new ones that have no boxes, so links don't
        // react to clicks until the mesh is built again.
        m_outputText = GetOutputText(m_srcText);
        listTagInfo = new List<SpriteTagInfo>();
        foreach (Match match in m_spriteTagRegex.Matches(m_outputText))
        {
            // Tested before adding, so exactly 256 usable tags give no warning and the next match
            // does. Tags skipped below don't count.
            if (listTagInfo.Count == MaxSpriteTags)
            {
                Log.Warning($"EmojiText: only the first {MaxSpriteTags} sprite tags are drawn.", this);
                break;
            }
            // The pattern lets a trailing % through but the number parser doesn't, so "50%" ends
            // here, as does a number too large for a float.
            if (!TryParseSize(match.Groups[2].Value, out float h) || !TryParseSize(match.Groups[3].Value, out float w))
            {
                Log.Warning($"EmojiText: skipped the sprite tag \"{match.Value}\": its size or width is not a number.", this);
                continue;
            }
            // Width is a factor of the height: size=40 width=1.5 gives a box of 60 by 40. A
            // product that overflows to infinity is clamped to MaxSpriteSize.
            listTagInfo.Add(new SpriteTagInfo
            {
                name = match.Groups[1].Value,
                size = new Vector2(Math.Clamp(h * w, 0, MaxSpriteSize), Math.Clamp(h, 0, MaxSpriteSize)),
                index = match.Index,
                Length = match.Length,
            });
        }
    }

    private static bool TryParseSize(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>The shown text of <paramref name="source"/>: link tags removed, their text kept; remembers the links.</summary>
    [LuaHidden]
    public string GetOutputText(string? source)
    {
        // A null source returns before the clearing, so the links of the last parse stay.
        if (source is null) return "";
        s_TextBuilder.Clear();
        m_HrefInfos.Clear();
        int last = 0;
        foreach (Match match in s_HrefRegex.Matches(source))
        {
            s_TextBuilder.Append(source, last, match.Index - last);
            var linkText = match.Groups[2];
            // Indexes count vertices of the output built so far: for "ab<a href=x>cd</a>" the
            // builder holds 2 characters, so the link runs from 8 to (2 + 2) * 4 - 1 = 15.
            m_HrefInfos.Add(new HrefInfo
            {
                startIndex = s_TextBuilder.Length * 4,
                endIndex = (s_TextBuilder.Length + linkText.Length) * 4 - 1,
                name = match.Groups[1].Value,
            });
            s_TextBuilder.Append(source, linkText.Index, linkText.Length);
            last = match.Index + match.Length;
        }
        s_TextBuilder.Append(source, last, source.Length - last);
        return s_TextBuilder.ToString();
    }

    // ---- Mesh -------------------------------------------------------------------------------------

    protected override void OnPopulateMesh(VertexHelper toFill)
    {
        if (!IsAlive(Font)) return;
        // Paired with the resume in the finally block, so an exception during layout can't leave
        // it suspended.
        SuspendFontTextureRebuilt();
        try
        {
            var rect = RectTransform?.Rect ?? default;
            var generator = CachedTextGenerator;
            generator.Populate(m_outputText, GetGenerationSettings(rect.Size));

            var pivot = GetTextAnchorPivot(Alignment);
            var reference = new Vector2(rect.XMin + rect.Width * Math.Clamp(pivot.X, 0, 1), rect.YMin + rect.Height * Math.Clamp(pivot.Y, 0, 1));
            // How far pixel adjustment moves the text's anchor point; the whole text is shifted by
            // this one amount, which keeps glyph spacing intact. Shifts shorter than 0.00001 are
            // ignored.
            var offset = PixelAdjustPoint(reference) - reference;
            bool snap = offset.LengthSquared() >= 1e-10f;
            float unitsPerPixel = 1f / PixelsPerUnit;
            var verts = generator.Verts;
            int count = generator.VertexCount;
            toFill.Clear();

            // The reserved glyph of a sprite shows nothing of the font.
            if (listTagInfo is not null)
            {
                foreach (var tag in listTagInfo)
                {
                    // Only the quad of the tag's first character is blanked, by pointing all four
                    // corners at one texture coordinate. It must happen before the copy below; the
                    // count check covers tags beyond the generated vertices.
                    for (int j = 4 * tag.index; j < 4 * tag.index + 4 && j < count; j++)
                    {
                        var v = verts[j];
                        v.Uv0 = Vector4.Zero;
                        verts[j] = v;
                    }
                }
            }
            for (int i = 0; i < count; i++)
            {
                var v = verts[i];
                v.Position *= unitsPerPixel;
                if (snap) v.Position += new Vector3(offset, 0);
                // Collects four corners and emits them on the fourth: vertices 4 to 7 fill slots 0
                // to 3 and the quad is added at 7.
                m_TempVerts[i & 3] = v;
                if ((i & 3) == 3) toFill.AddUIVertexQuad(m_TempVerts);
            }

            // Read back from the mesh, so sprite positions use the scaled and shifted vertices,
            // not the generator's raw pixels.
            m_meshVerts.Clear();
            var read = default(UIVertex);
            for (int i = 0; i < count && i < toFill.CurrentVertCount; i++)
            {
                toFill.PopulateUIVertex(ref read, i);
                m_meshVerts.Add(read);
            }
            CalcQuadTag(m_meshVerts);
        }
        finally
        {
            ResumeFontTextureRebuilt();
        }
        ComputeLinkBoxes(toFill);
    }

    /// <summary>Each sprite's centre: its reserved glyph's bottom-left corner plus half its size, relative to the rectangle's centre.</summary>
    [LuaHidden]
    public void CalcQuadTag(IList<UIVertex> verts)
    {
        if (listTagInfo is null) return;
        var rt = RectTransform;
        // Vertices are relative to the pivot, image positions to the centre. With size 200 by 100
        // and pivot (0, 1) the shift is (-100, 50), so a 20 by 20 sprite with its corner at (10,
        // -40) is centred at (-80, 20).
        var pivotShift = rt is null ? Vector2.Zero : rt.SizeDelta * (rt.Pivot - new Vector2(0.5f, 0.5f));
        foreach (var tag in listTagInfo)
        {
            if (verts.Count == 0) continue;
            // Clamped, so a tag beyond the generated vertices takes the last one instead of
            // failing.
            int j = Math.Clamp(4 * tag.index + 3, 0, verts.Count - 1);
            var p = verts[j].Position;
            tag.position = new Vector2(p.X, p.Y) + tag.size * 0.5f + pivotShift;
        }
        m_isImageDirty = true;
    }

    private void ComputeLinkBoxes(VertexHelper mesh)
    {
        int count = mesh.CurrentVertCount;
        var v = default(UIVertex);
        foreach (var link in m_HrefInfos)
        {
            link.boxes.Clear();
            // A link beyond the generated vertices keeps no box and can't be clicked.
            if (link.startIndex >= count) continue;
            mesh.PopulateUIVertex(ref v, link.startIndex);
            var box = new Rect(v.Position.X, v.Position.Y, 0, 0);
            for (int i = link.startIndex; i < link.endIndex && i < count; i++)
            {
                mesh.PopulateUIVertex(ref v, i);
                var p = new Vector2(v.Position.X, v.Position.Y);
                // Text runs rightwards, so a vertex left of the box's left edge means a new line:
                // a link starting at x 120 and going on at x 0 closes the first box and opens
                // another.
                if (p.X < box.XMin)
                {
                    // The text wrapped to a new line.
                    link.boxes.Add(box);
                    box = new Rect(p.X, p.Y, 0, 0);
                }
                else box = Encapsulate(box, p);
            }
            link.boxes.Add(box);
        }
    }

    internal static Rect Encapsulate(Rect r, Vector2 p) =>
        Rect.MinMaxRect(MathF.Min(r.XMin, p.X), MathF.Min(r.YMin, p.Y), MathF.Max(r.XMax, p.X), MathF.Max(r.YMax, p.Y));

    // ---- Images -----------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!m_isImageDirty) return;
        m_isImageDirty = false;
        var tags = listTagInfo ?? [];
        // Must come first: the loop indexes imagePool by tag number and needs at least that many
        // images.
        InlineImagePool.EnsureCount(imagePool, this, tags.Count);
        for (int i = 0; i < tags.Count; i++)
        {
            var sprite = GetSpriteByName(tags[i].name);
            // A tag whose sprite isn't found still uses its slot, with the image disabled, so
            // image i always belongs to tag i. The image's own colour is passed back unchanged.
            InlineImagePool.Show(imagePool, i, sprite, sprite is not null, imagePool[i].Color, tags[i].position, tags[i].size);
        }
        InlineImagePool.HideFrom(imagePool, tags.Count);
    }

    [LuaHidden]
    public static Sprite? GetSpriteByName(string? name) => InlineImagePool.LoadSprite(name);

    [LuaHidden]
    public Image NewImage() => InlineImagePool.NewImage(this);

    // ---- Clicks -----------------------------------------------------------------------------------

    public void OnPointerClick(PointerEventData eventData)
    {
        if (onClick is null || RectTransform is not { } rt) return;
        // Gives the point in the rectangle's local space, the same space as the mesh vertices, so
        // it compares directly with the link boxes.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.Position, eventData.PressEventCamera, out var local);
        foreach (var link in m_HrefInfos)
        {
            foreach (var box in link.boxes)
            {
                if (!box.Contains(local)) continue;
                if (mTarget is not null) onClick.Call(mTarget, link.name);
                else onClick.Call(link.name);
                // Stops at the first hit, so one click makes one call. It also ends the walk
                // before the list is read again, which matters because the script may set a new
                // text and so change m_HrefInfos.
                return;
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetVerticesDirty();
    }
}

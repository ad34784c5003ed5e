using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using LuaBinding.Exposure;
using Shell.Core;
using Shell.Core.Assets;
using Shell.Presentation.UI;

namespace Shell.Dungeon.Map;

/// <summary>
/// A building's name label in the UI above it: made from the pool once the building is in view and the scripts
/// want it shown, then moved to the building's place on the screen every frame. At most one label over all
/// buildings is made per <see cref="Spacing"/> seconds, so a view full of buildings fills in gradually.
/// Main thread only.
/// </summary>
[LuaClass("TileBuildingLabel")]
public class TileBuildingLabel : ScriptBehaviour
{
    /// <summary>The archive and template of the label.</summary>
    internal const string LabelArchive = "main/buildingicon.zbk";
    internal const string LabelAsset = "BuildingIcon";

    /// <summary>Game seconds between two labels being made.</summary>
    internal const float Spacing = 0.05f;

    static TileBuildingLabel()
    {
        Runtime.Started += static () => LastTime = 0f;
    }

    /// <summary>The label's text; empty at first.</summary>
    public string LabelText = "";

    /// <summary>The label, once made.</summary>
    public SceneObject? LabelObject;

    /// <summary>The label's anchor in the building's local space.</summary>
    public Vector3 LabelOffset;

    internal TileObject? tileObj;
    internal bool mTileHorizontal;
    internal bool mLabelVisible;

    /// <summary>Game time at which the last label of any building was made.</summary>
    internal static float LastTime;

    // ---- Scripts ------------------------------------------------------------------------------------

    /// <summary>Whether the scripts want the label; an existing label is shown or hidden at once.</summary>
    public void SetLabelVisible(bool val)
    {
        mLabelVisible = val;
        if (LabelObject is { } label && label) label.SetActive(val);
    }

    /// <summary>The text, written across (horizontal) or one character per line, and the label placed beside the building.</summary>
    public void SetLabelText(string? text, bool horizontal)
    {
        mTileHorizontal = horizontal;
        LabelText = text ?? "";
        ApplyText();
    }

    public string GetLabelText() => LabelText;

    // ---- Lifecycle -------------------------------------------------------------------------------------

    protected override void Awake() => mLabelVisible = false;

    protected override void Start() => tileObj = GetComponent<TileObject>();

    /// <summary>Each frame: the label is made when due, then follows the building on the screen.</summary>
    protected override void Update()
    {
        TryMakeLabel();
        if (LabelObject is { } label && label)
            label.Transform.Position = GameUtil.WorldToUIPoint(Transform.TransformPoint(LabelOffset));
    }

    /// <summary>The label goes back to the pool with its building, rather than staying on the screen.</summary>
    protected override void OnDestroy()
    {
        if (LabelObject is { } label && label) ObjectPool.Recycle(label);
        LabelObject = null;
    }

    // ---- Label ------------------------------------------------------------------------------------------

    private void TryMakeLabel()
    {
        if (tileObj is null || !tileObj || !tileObj.visible || !mLabelVisible) return;
        if (LabelObject is { } existing && existing) return;
        var renderer = GetComponentInChildren<Renderer>();
        if (renderer is null || !renderer.IsVisible) return;
        float now = Time.CurrentTime;
        if (now - LastTime < Spacing) return;

        LastTime = now;
        var label = ObjectPool.Spawn(LabelArchive, LabelAsset);
        LabelObject = label;
        if (label is null) return;
        if (UIManager.Instance.HUD4BuildingRoot is { } root && root) label.Transform.SetParent(root, worldPositionStays: false);
        label.Transform.LocalScale = Vector3.One;
        GameUtil.SetLayer(label.Transform, GameUtil.UILayer);
        if (LabelText.Length > 0) ApplyText();
    }

    private void ApplyText()
    {
        if (LabelObject is not { } label || !label) return;
        var text = label.GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null) text.text = mTileHorizontal ? LabelText : OneCharacterPerLine(LabelText);

        var renderer = GetComponentInChildren<Renderer>();
        if (renderer is null) return;
        var p = renderer.Transform.Position;
        float extent = renderer.Bounds.Extents.X;
        float scaleX = Transform.LocalScale.X;
        int side;
        if (mTileHorizontal)
        {
            if (scaleX < 0)
            {
                p.X -= 2 * extent;
                side = -5;
            }
            else side = 5;
        }
        else if (scaleX > 0)
        {
            p.X += 2 * extent;
            side = 5;
        }
        else side = -5;
        var q = renderer.Transform.InverseTransformPoint(new Vector3(p.X, p.Y, 0));
        LabelOffset = new Vector3(side + q.X, mTileHorizontal ? 50 : MathF.Abs(q.Y), LabelOffset.Z);
    }

    /// <summary>"AB" as "A\nB".</summary>
    internal static string OneCharacterPerLine(string text)
    {
        if (text.Length <= 1) return text;
        var sb = new StringBuilder(text.Length * 2 - 1);
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(text[i]);
        }
        return sb.ToString();
    }
}

using System.Globalization;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Core;

/// <summary>Frame-rate label in the lower-left corner, on the host object; the rate is averaged over 0.5 s.</summary>
[LuaClass("FPS")]
public sealed class FPS : ScriptBehaviour
{
    internal float mAccum;
    internal float mFrames;
    internal float mTimeLeft;
    internal float mUpdateInterval = 0.5f;
    internal static string sFPS = "";
    internal readonly GuiStyle mGUIStyle = new();
    internal Rect mPosition;

    static FPS()
    {
        Runtime.Started += static () => sFPS = "";
    }

    /// <summary>The label on the host object, added on first use; null once the host was destroyed.</summary>
    public static FPS? Instance => PyxSingleton.GetSingleTon<FPS>();

    /// <summary>The last rate text shown.</summary>
    public static string gameFPS => sFPS;

    /// <summary>Does nothing; getting <see cref="Instance"/> is what makes the label.</summary>
    public void Init()
    {
    }

    /// <summary>Runs before the first update: sizes the font to the screen height.</summary>
    protected override void Start()
    {
        mTimeLeft = mUpdateInterval;
        int fontSize = 2 * Screen.Height / 150;
        mGUIStyle.Alignment = TextAnchor.LowerLeft;
        mGUIStyle.FontSize = fontSize;
        mGUIStyle.TextColor = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        mPosition = new Rect(0, Screen.Height - fontSize, Screen.Width, fontSize);
    }

    /// <summary>Runs each frame; frames without time passing are skipped.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        mTimeLeft -= dt;
        mAccum += Time.TimeScale / dt;
        mFrames += 1;
        if (mTimeLeft > 0) return;
        string rate = (mAccum / mFrames).ToString("f1", CultureInfo.InvariantCulture);
        sFPS = GameUtil.isDebug ? "Debug - " + rate : rate;
        mTimeLeft = mUpdateInterval;
        mAccum = 0;
        mFrames = 0;
    }

    /// <summary>Runs in the GUI pass.</summary>
    protected override void OnGUI() => Gui.Label(mPosition, sFPS, mGUIStyle);
}

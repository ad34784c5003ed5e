using Engine;
using LuaBinding.Exposure;

namespace Shell.Core;

/// <summary>
/// On-screen debug overlay: the last 20 lines in the top-left corner, all cleared 10 s after the newest one.
/// Lives on its own object "_PyxDebug", kept across scene loads. Main thread only.
/// </summary>
[LuaClass("PyxDebug")]
public sealed class PyxDebug : ScriptBehaviour
{
    internal const int MaxLines = 20;
    internal const float ClearAfterSeconds = 10f;
    internal const float LineWidth = 640f;
    internal const float LineHeight = 20f;
    internal const string ObjectName = "_PyxDebug";

    /// <summary>Lines shown, oldest first.</summary>
    internal static readonly List<string> mLines = new();

    internal static PyxDebug? mInstance;

    /// <summary>Seconds since the newest line; -1 while cleared.</summary>
    internal static float mTimer;

    private static readonly GuiStyle s_style = new();

    static PyxDebug()
    {
        Runtime.Started += static () =>
        {
            mLines.Clear();
            mTimer = 0;
            mInstance = null;
        };
    }

    /// <summary>Makes the overlay object unless one exists.</summary>
    public static void CreateInstance()
    {
        if (mInstance is not null && mInstance) return;
        var host = new SceneObject(ObjectName);
        mInstance = host.AddComponent<PyxDebug>();
        SceneObject.DontDestroyOnLoad(host);
    }

    /// <summary>Adds the texts of the values joined with ", " as one line.</summary>
    public static void Log(params object?[] values)
    {
        values ??= [null];
        LogString(string.Join(", ", values.Select(Text)));
    }

    /// <summary>
    /// Adds one line while the app is playing (the oldest goes beyond 20) and restarts the timer; echoed to the
    /// engine's console in a developer build, or instead of showing it when the app is not playing.
    /// </summary>
    [LuaHidden]
    public static void LogString(string text)
    {
        text ??= "";
        bool playing = Application.IsPlaying;
#if DEBUG
        Engine.Log.Info(text);
#else
        if (!playing) Engine.Log.Info(text);
#endif
        if (!playing) return;
        if (mLines.Count >= MaxLines) mLines.RemoveAt(0);
        mLines.Add(text);
        CreateInstance();
        mTimer = 0;
    }

    /// <summary>Removes every line and stops the timer.</summary>
    public static void Clear()
    {
        mLines.Clear();
        mTimer = -1;
    }

    /// <summary>Runs each frame: clears the lines once 10 s of game time passed since the newest.</summary>
    protected override void Update()
    {
        if (mTimer < 0) return;
        mTimer += Time.DeltaTime;
        if (mTimer > ClearAfterSeconds) Clear();
    }

    /// <summary>Runs in the GUI pass: one label per line, oldest at the top, below the screen's top cut-out.</summary>
    protected override void OnGUI()
    {
        float top = Screen.Height - Screen.SafeArea.YMax;
        for (int i = 0; i < mLines.Count; i++)
            Gui.Label(new Rect(0, top + i * LineHeight, LineWidth, LineHeight), mLines[i], s_style);
    }

    private static string Text(object? value) => value switch
    {
        null => "null",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

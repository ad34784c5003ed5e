using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>
/// Types a UI text character by character (the typed part kept in a builder, so tag runs cost no copies). Markup of the UI text (bold, italic, colour, size, quads) shows whole
/// and stays closed while typing; "[speed=N]" tags change the seconds per character from there on.
/// </summary>
[LuaClass("TypeTextComponent")]
public class TypeTextComponent : ScriptBehaviour
{
    public delegate void OnComplete();

    internal const float DefaultSpeed = 0.05f;
    private const string SpeedTag = "[speed=";
    private const string QuadTag = "<quad name=";
    private const string ColorTag = "<color=#";
    private const string SizeTag = "<size=";

    private float _defaultSpeed = DefaultSpeed;
    private Text? label;
    private readonly StringBuilder _currentText = new();
    private string _finalText = "";
    private FrameTask? _typeTextTask;
    private static readonly string[] _uguiSymbols = ["b", "i"];
    private static readonly string[] _uguiCloseSymbols = ["b", "i", "size", "color"];
    private OnComplete? _onCompleteCallback;

    /// <summary>The whole text without its speed tags.</summary>
    [LuaHidden] public string FinalText => _finalText;

    /// <summary>Starts typing <paramref name="text"/> (speed tags included); a speed above 0 becomes the default.</summary>
    public void SetText(string text, float speed)
    {
        text = TextLength.Clamp(text ?? "", this);
        label ??= GetComponent<Text>();
        if (speed > 0) _defaultSpeed = speed;
        _finalText = ReplaceSpeed(text);
        if (label is not null) label.text = "";
        StopTyping();
        if (SceneObject.ActiveInHierarchy)
        {
            var task = StartTask(TypeText(text));
            // A text with nothing to type ends within the start call, and its callback may already have started
            // the next text's task, which must stay the one in progress.
            if (!task.IsFinished) _typeTextTask = task;
        }
        else if (label is not null)
        {
            label.text = _finalText;
        }
    }

    /// <summary>Shows the whole text at once and calls the completion callback.</summary>
    public void SkipTypeText()
    {
        StopTyping();
        if (label is not null) label.text = _finalText;
        _onCompleteCallback?.Invoke();
    }

    /// <summary>Whether typing is in progress.</summary>
    public bool IsSkippable() => _typeTextTask is not null;

    public void SetOnComplete(OnComplete? callback) => _onCompleteCallback = callback;

    /// <summary>The text without its speed tags; a tag without "]" runs to the end of the text.</summary>
    public static string ReplaceSpeed(string text)
    {
        var result = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (IsSpeedTag(text, i))
            {
                int close = text.IndexOf(']', i);
                i = close < 0 ? text.Length : close + 1;
                continue;
            }
            result.Append(text[i++]);
        }
        return result.ToString();
    }

    private static bool IsSpeedTag(string t, int i) =>
        t[i] == '[' && t.Length - i >= SpeedTag.Length && string.CompareOrdinal(t, i, SpeedTag, 0, SpeedTag.Length) == 0;

    private static bool At(string t, int i, string s) => t.Length - i >= s.Length && string.CompareOrdinal(t, i, s, 0, s.Length) == 0;

    // ---- Typing -----------------------------------------------------------------------------------

    private IEnumerator TypeText(string t)
    {
        _currentText.Clear();
        float speed = _defaultSpeed;
        string? openTag = null;
        int n = t.Length, i = 0;
        while (i < n)
        {
            if (IsSpeedTag(t, i))
            {
                int close = t.IndexOf(']', i);
                int end = close < 0 ? n : close;
                speed = float.TryParse(t.AsSpan(i + SpeedTag.Length, end - i - SpeedTag.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                        && float.IsFinite(s) ? s : DefaultSpeed;
                i = close < 0 ? n : close + 1;
                continue;
            }
            if (t[i] == '[' && i + 7 < n && t[i + 7] == ']')
            {
                _currentText.Append(t, i, 8);
                i += 8;
                continue;
            }

            bool tag = false;
            string? quad = null;
            foreach (var symbol in _uguiSymbols)
            {
                string open = "<" + symbol + ">";
                if (!At(t, i, open)) continue;
                _currentText.Append(open);
                openTag = symbol;
                i += open.Length - 1;
                tag = true;
            }
            if (At(t, i, ColorTag) && i + 16 < n && t[i + 16] == '>')
            {
                _currentText.Append(t, i, 17);
                openTag = "color";
                i += 16;
                tag = true;
            }
            if (At(t, i, SizeTag) && SizeTagEnd(t, i) is var gt and > 0
                && float.TryParse(t.AsSpan(i + SizeTag.Length, gt - i - SizeTag.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                _currentText.Append(t, i, gt - i + 1);
                openTag = "size";
                i = gt;
                tag = true;
            }
            foreach (var symbol in _uguiCloseSymbols)
            {
                string close = "</" + symbol + ">";
                if (!At(t, i, close)) continue;
                _currentText.Append(close);
                openTag = null;
                i += close.Length - 1;
                tag = true;
            }
            if (At(t, i, QuadTag))
            {
                int gt2 = t.IndexOf('>', i);
                int last = gt2 < 0 ? n - 1 : gt2;
                quad = t.Substring(i, last - i + 1);
                openTag = null;
                _currentText.Append(quad);
                i = last;
            }
            if (tag)
            {
                i++;
                continue;
            }

            if (i < n && quad is null) _currentText.Append(t[i]);
            ShowTyped(openTag);
            yield return new WaitForSeconds(speed);
            i++;
        }
        // Tokens and tags after the last typed character were appended without being shown.
        ShowTyped(openTag);
        _typeTextTask = null;
        _onCompleteCallback?.Invoke();
    }

    /// <summary>The label shows the typed text, closing the open tag so the visible markup is always whole.</summary>
    private void ShowTyped(string? openTag)
    {
        if (label is not null) label.text = openTag is null ? _currentText.ToString() : $"{_currentText}</{openTag}>";
    }

    // A size is a short number: looking further for its ">" would make a run of unclosed size tags quadratic.
    private const int MaxSizeTagLength = 64;

    private static int SizeTagEnd(string t, int i) => t.IndexOf('>', i, Math.Min(MaxSizeTagLength, t.Length - i));

    private void StopTyping()
    {
        if (_typeTextTask is not null) StopTask(_typeTextTask);
        _typeTextTask = null;
    }

    protected override void Awake() => label ??= GetComponent<Text>();

    // Deactivation stops the task; it must not look as if typing went on.
    protected override void OnDisable() => _typeTextTask = null;
}

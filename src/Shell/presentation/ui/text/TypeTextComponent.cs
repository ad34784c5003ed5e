using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>
/// Types a UI text character by character (the typed part kept in a builder, so tag runs cost no copies). Every tag
/// the label draws (bold, italic, colour in any form, size, material, quads) shows whole and stays closed while
/// typing, so no frame shows a tag's characters; "[speed=N]" tags change the seconds per character from there on.
/// </summary>
[LuaClass("TypeTextComponent")]
public class TypeTextComponent : ScriptBehaviour
{
    public delegate void OnComplete();

    internal const float DefaultSpeed = 0.05f;
    private const string SpeedTag = "[speed=";
    private const string QuadTag = "<quad name=";
    private const string QuadName = "quad";

    private float _defaultSpeed = DefaultSpeed;
    private Text? label;
    private readonly StringBuilder _currentText = new();
    private string _finalText = "";
    private FrameTask? _typeTextTask;
    private readonly OpenMarkup _openTags = new();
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
        _openTags.Clear();
        // A label that draws no markup shows tags as letters, so they are typed as letters.
        bool markup = label is null || label.SupportRichText;
        float speed = _defaultSpeed;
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

            bool picture = false;
            if (markup && RichTextTag.TryRead(t, i, out var tag))
            {
                _currentText.Append(t, i, tag.Length);
                if (tag.Name == QuadName)
                {
                    // A quad is a picture: it shows at once and takes one character's wait.
                    picture = true;
                    i = tag.End;
                }
                else
                {
                    _openTags.Track(tag);
                    i = tag.End + 1;
                    continue;
                }
            }
            else if (markup && At(t, i, QuadTag))
            {
                // Without its ">" a quad is not drawn, but it is still typed whole.
                int gt = t.IndexOf('>', i);
                int last = gt < 0 ? n - 1 : gt;
                picture = true;
                _currentText.Append(t, i, last - i + 1);
                i = last;
            }

            if (i < n && !picture) _currentText.Append(t[i]);
            ShowTyped();
            yield return new WaitForSeconds(speed);
            i++;
        }
        // Tokens and tags after the last typed character were appended without being shown.
        ShowTyped();
        _typeTextTask = null;
        _onCompleteCallback?.Invoke();
    }

    /// <summary>The label shows the typed text with every open tag closed, so the visible markup is always whole.</summary>
    private void ShowTyped()
    {
        if (label is not null) label.text = _openTags.Closed(_currentText);
    }

    private void StopTyping()
    {
        if (_typeTextTask is not null) StopTask(_typeTextTask);
        _typeTextTask = null;
    }

    protected override void Awake() => label ??= GetComponent<Text>();

    // Deactivation stops the task; it must not look as if typing went on.
    protected override void OnDisable() => _typeTextTask = null;
}

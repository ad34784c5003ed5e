using Engine.Java;

namespace Engine.ChannelSdk;

/// <summary>
/// The record and the script of an SDK stand-in: every call is kept in order, and a call whose method has a
/// scripted answer sends that answer's messages (receiver method and text) by name to the answer object, as
/// the SDK's own code would answer. Calls may come from any thread; the list is locked.
/// </summary>
public sealed class ScriptedSdk
{
    private readonly List<SdkCall> _calls = [];
    private readonly Dictionary<string, SdkAnswer[]> _answers = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    /// <summary>Longest record kept; older calls are dropped so a long run cannot grow it without end.</summary>
    public const int MaxCalls = 1024;

    /// <param name="answerObject">The scene object the answers are sent to.</param>
    public ScriptedSdk(string answerObject)
    {
        ArgumentException.ThrowIfNullOrEmpty(answerObject);
        AnswerObject = answerObject;
    }

    public string AnswerObject { get; set; }

    /// <summary>The calls so far, oldest first.</summary>
    public IReadOnlyList<SdkCall> Calls
    {
        get
        {
            lock (_lock) return _calls.ToArray();
        }
    }

    /// <summary>Sets what a call of <paramref name="method"/> answers (nothing: no answer), replacing the earlier script.</summary>
    public void Script(string method, params SdkAnswer[] answers)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        lock (_lock) _answers[method] = answers;
    }

    /// <summary>Forgets the record and every scripted answer.</summary>
    public void Reset()
    {
        lock (_lock)
        {
            _calls.Clear();
            _answers.Clear();
        }
    }

    /// <summary>Records the call and sends its scripted answers.</summary>
    public void Receive(string method, params object?[] args)
    {
        SdkAnswer[]? answers;
        lock (_lock)
        {
            if (_calls.Count == MaxCalls) _calls.RemoveAt(0);
            _calls.Add(new SdkCall(method, args.ToArray()));
            _answers.TryGetValue(method, out answers);
        }
        foreach (var answer in answers ?? []) JavaBridge.SendMessage(AnswerObject, answer.Method, answer.Text);
    }
}

/// <summary>One scripted answer: the receiver method called by name and its one text.</summary>
public readonly record struct SdkAnswer(string Method, string Text = "");

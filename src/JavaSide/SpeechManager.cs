using Engine.Java;

namespace JavaSide;

/// <summary>
/// The app's speech manager: recognition runs between StartRecognize and StopRecognize, and the text heard comes
/// back as the by-name message "SpeechResult" to the host object. The desktop has no recogniser: what it hears is
/// <see cref="JavaSideSettings.SpeechResults"/>, one text per recognition.
/// </summary>
public sealed class SpeechManager
{
    public const string JavaName = "com.qe.vessin.speech.SpeechManager";

    private static SpeechManager? _instance;

    private readonly object _gate = new();
    private readonly JavaSideSettings _settings;
    private int _heard;
    private bool _listening;

    public SpeechManager(JavaSideSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    internal static SpeechManager? Current
    {
        get => Volatile.Read(ref _instance);
        set => Volatile.Write(ref _instance, value);
    }

    // ---- Java methods

    /// <summary>The speech manager of the app.</summary>
    public static SpeechManager instance() =>
        Current ?? throw new JavaException("java.lang.IllegalStateException", "the speech manager is not set up");

    public void StartRecognize()
    {
        lock (_gate)
            _listening = true;
    }

    /// <summary>Ends the recognition; what was heard, if anything, is answered by message.</summary>
    public void StopRecognize()
    {
        string? heard = null;
        lock (_gate)
        {
            if (!_listening)
                return;
            _listening = false;
            if (_heard < _settings.SpeechResults.Count)
                heard = _settings.SpeechResults[_heard++];
        }
        if (heard is not null)
            JavaBridge.SendMessage(JavaSideClasses.HostObjectName, "SpeechResult", heard);
    }

    public bool IsListening
    {
        get
        {
            lock (_gate)
                return _listening;
        }
    }
}

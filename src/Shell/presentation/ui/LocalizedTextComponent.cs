using Engine;

namespace Shell.Presentation.UI;

/// <summary>
/// Puts the localized text of one text id (with optional format values) into a text component of type
/// <typeparamref name="T"/>, and again on every localize event. Registers itself when created and leaves when
/// destroyed. Main thread only.
/// </summary>
public abstract class LocalizedTextComponent<T> : ScriptBehaviour, ILocalize where T : Component
{
    [SerializeField] protected T? m_text;
    [SerializeField] protected string m_key = "";
    protected readonly List<object?> m_parameters = new();

    /// <summary>The text id; setting it localizes at once.</summary>
    public string Key
    {
        get => m_key;
        set
        {
            m_key = value ?? "";
            OnLocalize();
        }
    }

    /// <summary>The format values, in order.</summary>
    public IReadOnlyList<object?> Parameters => m_parameters;

    /// <summary>Empties the values without localizing.</summary>
    public void ClearParameters() => m_parameters.Clear();

    /// <summary>Adds a format value and localizes at once.</summary>
    public void AddParameter(object? value)
    {
        m_parameters.Add(value);
        OnLocalize();
    }

    public void AddParameter(int value) => AddParameter((object)value);

    public void AddParameter(float value) => AddParameter((object)value);

    public void AddParameter(string value) => AddParameter((object)value);

    /// <summary>Fetches the text again: formatted with the values when there are any.</summary>
    public virtual void OnLocalize()
    {
        string value = m_parameters.Count > 0 ? Localization.GetFormat(m_key, m_parameters.ToArray()) : Localization.Get(m_key);
        // A destroyed text component counts as missing, as a null one does.
        SetText(m_text ? m_text : null, value);
    }

    /// <summary>Writes <paramref name="value"/> into the text component as the kind's rule allows.</summary>
    protected abstract void SetText(T? component, string value);

    /// <summary>What resetting the component in the editing tools does: the text component is the one on its own object.</summary>
    internal void Reset() => m_text = GetComponent<T>();

    /// <summary>Logs that the component has no text component to write.</summary>
    protected void WarnMissingText() => Log.Warning("Missing text component for " + ToString(), this);

    // ---- Lifecycle hooks, in call order ----------------------------------------------------------

    /// <summary>When created: registers for the localize event, which localizes it at once.</summary>
    protected override void Awake() => Localization.Instance.AddOnLocalizeEvent(this);

    /// <summary>When destroyed: leaves the localize event.</summary>
    protected override void OnDestroy() => Localization.m_instance?.RemoveOnLocalizeEvent(this);
}

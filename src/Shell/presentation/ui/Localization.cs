using System.Globalization;
using Engine;
using LuaBinding.Exposure;
using Shell.Core;

namespace Shell.Presentation.UI;

/// <summary>
/// The text lookup front: missing texts read "[" + id + "]", formatting with arguments, and the localize event
/// that makes every registered localized component fetch its text again. One instance, the built-in resource
/// "Localization". Main thread only.
/// </summary>
[LuaClass("Localization")]
public sealed class Localization : DataAsset
{
    public const string KeyNotFound = "[{0}]";

    internal static Localization? m_instance;

    [SerializeField] private int m_selectedLanguage;

    static Localization()
    {
        DataAssetRegistry.Register<Localization>();
    }

    /// <summary>Raised when the language changes and on <see cref="InvokeOnLocalize"/>.</summary>
    public event Action? Localize;

    /// <summary>The built-in resource "Localization"; a default instance when the app has none.</summary>
    public static Localization Instance
    {
        get
        {
            if (m_instance is null || !m_instance)
            {
                m_instance = BuiltInAssetLoader.Load<Localization>("Localization");
                if (m_instance is null)
                {
                    Log.Warning("The built-in resource \"Localization\" is missing; texts are looked up without it.");
                    m_instance = new Localization { Name = "Localization" };
                }
            }
            return m_instance;
        }
    }

    /// <summary>The selected language; setting it localizes every registered component again.</summary>
    public int SelectedLanguage
    {
        get => m_selectedLanguage;
        set
        {
            m_selectedLanguage = value;
            InvokeOnLocalize();
        }
    }

    // ---- Localize event ----------------------------------------------------------------------------

    /// <summary>Raises the localize event; a failing listener is logged and the others still run.</summary>
    public void InvokeOnLocalize()
    {
        var handlers = Localize;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Registers <paramref name="c"/> once and localizes it at once.</summary>
    public void AddOnLocalizeEvent(ILocalize c)
    {
        ArgumentNullException.ThrowIfNull(c);
        Localize -= c.OnLocalize;
        Localize += c.OnLocalize;
        c.OnLocalize();
    }

    public void RemoveOnLocalizeEvent(ILocalize c)
    {
        if (c is not null) Localize -= c.OnLocalize;
    }

    // ---- Lookup ------------------------------------------------------------------------------------

    /// <summary>Whether the key has a text that is not empty and not a line break.</summary>
    public static bool KeyExist(string? key)
    {
        string t = LocalizationImporter.GetLanguages(key);
        return t.Length > 0 && !LocalizationImporter.IsLineBreak(t);
    }

    /// <summary>The key's text, or "[" + key + "]" when it is missing, empty or a line break.</summary>
    public static string Get(string? key)
    {
        string t = LocalizationImporter.GetLanguages(key);
        return t.Length == 0 || LocalizationImporter.IsLineBreak(t)
            ? string.Format(CultureInfo.InvariantCulture, KeyNotFound, key)
            : t;
    }

    /// <summary>The key's text used as a format text with <paramref name="values"/> ("{0}", "{1}" ...).</summary>
    public static string GetFormat(string? key, object?[]? values)
    {
        string text = Get(key);
        if (string.IsNullOrEmpty(key) || values is null || values.Length == 0) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, values);
        }
        catch (FormatException)
        {
            // A text whose placeholders do not fit the values is shown as it stands.
            Log.Warning("Text " + key + " does not fit its " + values.Length.ToString(CultureInfo.InvariantCulture) + " value(s): " + text);
            return text;
        }
    }
}

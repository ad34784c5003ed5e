using System.Globalization;
using Engine;
using LuaBinding;
using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>
/// The display texts' source: a Lua function, registered by the scripts, that maps a text id to its text. Every
/// failure on the way gives the empty text. Main thread only.
/// </summary>
[LuaClass("LocalizationImporter")]
public static class LocalizationImporter
{
    /// <summary>Texts by key; nothing fills it, it stays as a fallback behind the Lua function.</summary>
    internal static readonly Dictionary<string, string> languageStrings = new(StringComparer.Ordinal);

    public const string EmptyList = "";

    /// <summary>The registered text source, or null.</summary>
    internal static LuaFunction? mTable;

    static LocalizationImporter()
    {
        Runtime.Started += static () =>
        {
            mTable = null;
            languageStrings.Clear();
        };
    }

    // ---- Lua surface -----------------------------------------------------------------------------

    /// <summary>Makes <paramref name="fn"/> (text id to text) the text source, in place of any earlier one.</summary>
    public static void RegisterLuaFunction(LuaFunction fn)
    {
        if (ReferenceEquals(fn, mTable)) return;
        mTable?.Dispose();
        mTable = fn;
    }

    /// <summary>Drops the text source (the game manager's teardown does this); every key is missing afterwards.</summary>
    public static void OnDestroy()
    {
        mTable?.Dispose();
        mTable = null;
    }

    /// <summary>Empties the fallback texts.</summary>
    public static void Refresh() => languageStrings.Clear();

    /// <summary>True for a lone carriage return or line feed, or a two-character text equal to the platform's line ending.</summary>
    public static bool IsLineBreak(string? text) => text is not null && (text.Length switch
    {
        1 => text[0] is '\r' or '\n',
        2 => text == Environment.NewLine,
        _ => false,
    });

    /// <summary>The text of the decimal text id <paramref name="key"/>, or the empty text when there is none.</summary>
    public static string GetLanguages(string? key)
    {
        if (string.IsNullOrEmpty(key)) return EmptyList;
        if (!long.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out long id)) return EmptyList;
        var fn = mTable;
        if (fn is not null)
        {
            if (!fn.IsAlive)
            {
                Log.Warning("The registered Lua text source belongs to a VM that is gone; it is dropped.");
                OnDestroy();
                return EmptyList;
            }
            try
            {
                object? text = fn.CallFirst(id);
                return text is null ? EmptyList : Convert.ToString(text, CultureInfo.InvariantCulture) ?? EmptyList;
            }
            catch (Exception e)
            {
                Log.Warning("Text " + key + " could not be looked up: " + e.Message);
                return EmptyList;
            }
        }
        return languageStrings.TryGetValue(key, out var found) ? found : EmptyList;
    }
}

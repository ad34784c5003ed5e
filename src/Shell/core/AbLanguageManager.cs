using Engine;
using LuaBinding.Exposure;

namespace Shell.Core;

/// <summary>
/// Maps a language number (the engine's system-language numbering, which the preference also stores) to a
/// language folder name. Declared as a component; used only through its static members.
/// </summary>
[LuaClass("AbLanguageManager")]
public class AbLanguageManager : ScriptBehaviour
{
    [LuaHidden] public const string LanguageKey = "Language_Key";

    [LuaHidden] public const string DefaultLanguageDir = "/zh/";

    // Indexed by language number 0-41.
    private static readonly string[] s_folders =
    [
        "/af/", "/ar/", "/eu/", "/be/", "/bg/", "/ca/", "/zh/", "/cs/", "/da/", "/nl/",
        "/en/", "/et/", "/fo/", "/fu/", "/fr/", "/de/", "/el/", "/he/", "/hu/", "/is/",
        "/id/", "/it/", "/ja/", "/ko/", "/lv/", "/lt/", "/nn/", "/pl/", "/pt/", "/ro/",
        "/ru/", "/sr/", "/sk/", "/sl/", "/es/", "/sv/", "/th/", "/tr/", "/uk/", "/vi/",
        "/zh/", "/zh_Hant/",
    ];

    /// <summary>The stored language, or the device's system language when none is stored; writing stores it.</summary>
    public static int LocalLanguage
    {
        get => Preferences.GetInt(LanguageKey, (int)Application.SystemLanguage);
        set => Preferences.SetInt(LanguageKey, value);
    }

    /// <summary>The folder of the language; any number outside the table gives "/zh/".</summary>
    public static string GetLanguageDir(int language) =>
        language >= 0 && language < s_folders.Length ? s_folders[language] : DefaultLanguageDir;

    public static string GetCurLanguageDir() => GetLanguageDir(LocalLanguage);
}

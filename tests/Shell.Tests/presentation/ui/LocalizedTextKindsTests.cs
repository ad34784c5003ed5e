/*
 * Checks how three kinds of localized component write into their text components: a text mesh
 * follows each language change, while a UI text and a custom text keep the first value they got.
 * Make builds a wired pair on an inactive object and then activates it. SwitchLanguage changes the
 * Lua global that the text source reads and then raises the change through Localization. The last
 * test covers text components that were never there and ones that were destroyed, both of which
 * must end in a logged warning.
 */
using Engine;
using Engine.UI;
using LuaBinding;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

public sealed class LocalizedTextKindsTests : TextSourceTestBase
{
    // Text 5 reads "one" in language 0 and "two" otherwise.
    public LocalizedTextKindsTests() =>
        RegisterSource("language = 0 return function(id) if id == 5 then return language == 0 and 'one' or 'two' end end");

    /// <summary>An object with the text component and its localized component, wired as a template would be, then made active.</summary>
    private static (TText Text, TLocalized Localized) Make<TText, TLocalized>(string key)
        where TText : Component, new() where TLocalized : LocalizedTextComponent<TText>, new()
    {
        var obj = new SceneObject("text");
        // The object stays inactive while it is put together, so it becomes active with its text
        // component and key already in place.
        obj.SetActive(false);
        var text = obj.AddComponent<TText>();
        var localized = obj.AddComponent<TLocalized>();
        // Reset links the localized component to the text component beside it; nothing else here
        // does so. The text must therefore be added first, and the key set afterwards.
        localized.Reset();
        localized.Key = key;
        obj.SetActive(true);
        return (text, localized);
    }

    private void SwitchLanguage()
    {
        // The global has to change before SelectedLanguage, because that setter localizes the
        // listeners at once and the source would still answer "one".
        Lua.SetGlobal("language", 1L);
        Localization.Instance.SelectedLanguage = 1;
    }

    [Fact]
    public void A_text_mesh_takes_every_localized_value_while_a_UI_text_keeps_its_first()
    {
        var (mesh, _) = Make<TextMesh, LocalizedTextMesh>("5");
        var (ui, _) = Make<Text, LocalizedUIText>("5");
        Assert.Equal("one", mesh.Text);
        Assert.Equal("one", ui.text);

        SwitchLanguage();

        Assert.Equal("two", mesh.Text);
        Assert.Equal("one", ui.text);
    }

    [Fact]
    public void A_custom_text_the_scripts_wrote_first_is_never_overwritten()
    {
        var obj = new SceneObject("custom");
        var custom = obj.AddComponent<CustomText>();
        Assert.False(custom.hasSetText);
        // Assigning text raises hasSetText, and from then on the localized value "one" is refused,
        // as the check after the key shows.
        custom.text = "from the scripts";
        Assert.True(custom.hasSetText);
        var localized = obj.AddComponent<LocalizedCustomText>();
        localized.Reset();
        localized.Key = "5";
        Assert.Equal("from the scripts", custom.text);

        var (fresh, _) = Make<CustomText, LocalizedCustomText>("5");
        Assert.Equal("one", fresh.text);
        SwitchLanguage();
        Assert.Equal("one", fresh.text);
    }

    [Fact]
    public void Without_their_text_component_the_kinds_warn_and_change_nothing()
    {
        var lines = new List<LogEntry>();
        Log.MessageLogged += lines.Add;
        try
        {
            // Objects a to c have no text component at all, and d to f had theirs destroyed.
            // Setting Key is enough to log the warning; no frame has to pass.
            new SceneObject("a").AddComponent<LocalizedTextMesh>().Key = "5";
            new SceneObject("b").AddComponent<LocalizedUIText>().Key = "5";
            new SceneObject("c").AddComponent<LocalizedCustomText>().Key = "5";
            WithDestroyedText<TextMesh, LocalizedTextMesh>("d");
            WithDestroyedText<Text, LocalizedUIText>("e");
            WithDestroyedText<CustomText, LocalizedCustomText>("f");
        }
        finally
        {
            Log.MessageLogged -= lines.Add;
        }
        Assert.Contains(lines, e => e.Message == "Missing text component for a (LocalizedTextMesh)");
        Assert.Contains(lines, e => e.Message == "Missing text component for b (LocalizedUIText)");
        Assert.Contains(lines, e => e.Message == "Missing text component for c (LocalizedCustomText)");
        Assert.Contains(lines, e => e.Message == "Missing text component for d (LocalizedTextMesh)");
        Assert.Contains(lines, e => e.Message == "Missing text component for e (LocalizedUIText)");
        Assert.Contains(lines, e => e.Message == "Missing text component for f (LocalizedCustomText)");
    }

    /// <summary>A localized component whose wired text component was destroyed, localized again.</summary>
    private static void WithDestroyedText<TText, TLocalized>(string name)
        where TText : Component, new() where TLocalized : LocalizedTextComponent<TText>, new()
    {
        var (text, localized) = Make<TText, TLocalized>("5");
        // Make names its object "text", so it is renamed before the failing write for the warning
        // to carry the name the test looks for.
        localized.SceneObject.Name = name;
        EngineObject.DestroyImmediate(text);
        // The key is the same one Make set, yet assigning it again still localizes and so meets
        // the destroyed text.
        localized.Key = "5";
    }
}

using Engine;
using LuaBinding;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

/// <summary>
/// A pooled label template (inactive, a custom text authored "authored" with its localized component, text 5) that
/// the scripts clone and write before or after its first activation.
/// </summary>
public sealed class CustomTextTemplateTests : ScreenTestBed
{
    private readonly LuaServer _server;

    public CustomTextTemplateTests() : base(AddLabel)
    {
        ComponentRegistry.RegisterAssembly(typeof(CustomText).Assembly);
        Localization.m_instance = null;
        _server = new LuaServer();
        _server.StartBinding(null, null);
        // Text 5 reads "one" in language 0 and "two" otherwise.
        LocalizationImporter.RegisterLuaFunction((LuaFunction)_server.DoString(
            "language = 0 return function(id) if id == 5 then return language == 0 and 'one' or 'two' end end")![0]!);
    }

    private static void AddLabel(string content)
    {
        var folder = Path.Combine(content, "labels");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "label.json"), """
            {
              "name": "label",
              "active": false,
              "components": [
                { "type": "Shell.Presentation.UI.CustomText", "fields": { "text": "authored" } },
                { "type": "Shell.Presentation.UI.LocalizedCustomText",
                  "fields": { "m_text": { "$ref": ".", "component": "Shell.Presentation.UI.CustomText" }, "m_key": "5" } }
              ]
            }
            """);
        File.WriteAllText(Path.Combine(folder, "pack.json"), """
            { "archive": "labels.zbk", "assets": [ { "name": "label", "type": "template", "file": "label.json" } ] }
            """);
    }

    public override void Dispose()
    {
        LocalizationImporter.OnDestroy();
        Localization.m_instance = null;
        _server.Dispose();
        base.Dispose();
    }

    private object? Eval(string chunk) => _server.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    public static TheoryData<string, string, string> Writes => new()
    {
        // the scripts' chunk around the first activation (label: the clone, text: its custom text), the text then,
        // the text after a change of language
        { "label:SetActive(true)", "one", "one" },
        { "text.text = 'mine'; label:SetActive(true)", "mine", "mine" },
        { "label:SetActive(true); text.text = 'mine'", "mine", "mine" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_text_the_scripts_wrote_is_never_replaced_by_the_localized_one(string chunk, string shown, string afterLanguage)
    {
        Eval("""
            label = AssetBundleManager.InstantiateSceneObject('labels.zbk', 'label')
            text = label:GetComponent('Shell.Presentation.UI.CustomText')
            """);
        Assert.Equal(false, Eval("return text.hasSetText"));

        Eval(chunk);
        Assert.Equal(shown, Eval("return text.text"));

        _server.DoString("language = 1");
        Localization.Instance.SelectedLanguage = 1;
        Assert.Equal(afterLanguage, Eval("return text.text"));
        Assert.Empty(Logs.Errors);
    }
}

/*
 * Checks the shared behaviour of LocalizedTextComponent through a small subclass that writes into
 * a plain Label. The constructor registers a Lua source first, because setting Key looks the text
 * up at once. A test then wires Target, changes the key or the parameters, and reads what SetText
 * left in the label. Later writes come from the events of Localization, which reach the component
 * until it is destroyed.
 */
using Engine;
using LuaBinding;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

public sealed class LocalizedTextComponentTests : TextSourceTestBase
{
    public LocalizedTextComponentTests() =>
        RegisterSource("local t = { [7] = 'Level {0}', [8] = 'Hello' } return function(id) return t[id] end");

    public sealed class Label : Component
    {
        public string Value = "";
    }

    /// <summary>A localized component over <see cref="Label"/> that always writes.</summary>
    public sealed class LocalizedLabel : LocalizedTextComponent<Label>
    {
        /// <summary>
        /// Opens the inherited m_text field to the tests, which wire the label by hand.
        /// </summary>
        public Label? Target
        {
            get => m_text;
            set => m_text = value;
        }

        protected override void SetText(Label? component, string value)
        {
            if (component is null) WarnMissingText();
            else component.Value = value;
        }
    }

    [Fact]
    public void Key_and_parameters_localize_at_once_and_clearing_does_not()
    {
        var obj = new SceneObject("label");
        var label = obj.AddComponent<Label>();
        var l = obj.AddComponent<LocalizedLabel>();
        l.Target = label;

        l.Key = "8";
        Assert.Equal("Hello", label.Value);
        l.Key = "7";
        Assert.Equal("Level {0}", label.Value);
        l.AddParameter(3);
        Assert.Equal("Level 3", label.Value);
        Assert.Equal(new object?[] { 3 }, l.Parameters);
        // Clearing does not write, so the label keeps "Level 3" until the next key is set.
        l.ClearParameters();
        Assert.Equal("Level 3", label.Value);
        l.Key = "99";
        Assert.Equal("[99]", label.Value);
    }

    [Fact]
    public void A_created_component_is_localized_on_each_event_until_destroyed()
    {
        var obj = new SceneObject("label");
        var label = obj.AddComponent<Label>();
        var l = obj.AddComponent<LocalizedLabel>();
        l.Target = label;
        l.Key = "8";
        // The label is spoiled by hand so that a fresh write of the unchanged text "Hello" can be
        // seen.
        label.Value = "changed";

        Localization.Instance.SelectedLanguage = 2;
        Assert.Equal("Hello", label.Value);

        label.Value = "changed";
        // The localized component alone is destroyed; the label lives on and would show a late
        // write.
        EngineObject.DestroyImmediate(l);
        Localization.Instance.InvokeOnLocalize();
        Assert.Equal("changed", label.Value);
    }

    [Fact]
    public void Without_its_text_component_it_warns_and_changes_nothing()
    {
        var lines = new List<LogEntry>();
        // The log event is static, so the handler has to come off in the finally block. Both
        // method groups name the same list and method, so they compare equal and the removal finds
        // the handler.
        Log.MessageLogged += lines.Add;
        try
        {
            var l = new SceneObject("bare").AddComponent<LocalizedLabel>();
            l.Key = "8";
            Assert.Contains(lines, e => e.Level == Engine.LogLevel.Warning && e.Message == "Missing text component for bare (LocalizedLabel)");
        }
        finally
        {
            Log.MessageLogged -= lines.Add;
        }
    }
}

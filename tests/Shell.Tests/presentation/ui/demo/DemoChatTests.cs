/*
 * Runs the demo's Lua chat in a test host and checks the recycling list that shows its messages.
 * The constructor packs the content, puts up a canvas, starts the host and opens the chat. The
 * test then steps frames and compares the list's rows with the message table read back from Lua.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using LuaBinding;
using Shell.Presentation.UI;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Presentation.UI;

/// <summary>The demo's chat panel (content/chatdemo and the demo scripts) on a stand-in demo screen canvas.</summary>
public sealed class DemoChatTests : IDisposable
{
    private readonly ScriptArchiveFixture _host = new(ScriptArchiveFixture.DemoModules());

    public DemoChatTests()
    {
        UiCanvas.PackContent(Application.StreamingAssetsPath, "atlasitem", "chatdemo");
        Log.EchoToConsole = false;
        // The demo screen is up before the chat stage opens, as in the program; the stage adds its panel to it.
        var ui = new UiCanvas();
        ui.Canvas.SceneObject.Name = "DemoScreen(Clone)";
        _host.Start();
        Assert.Equal(true, ScriptArchiveFixture.Global("require('demo.menu').open('chat')"));
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.EchoToConsole = true;
    }

    [Fact]
    public void Every_shown_row_shows_its_own_message_and_rows_follow_each_other()
    {
        for (int frame = 0; frame < 240; frame++)
        {
            _host.Runtime.Step(1f / 30);
            // Checks come after frames 19, 39 and so on up to 239: 12 stages of 8 simulated
            // seconds.
            if (frame % 20 != 19) continue;
            var messages = ((LuaTable)ScriptArchiveFixture.Global("require('demo.chatlog').messages")!).ToArray().Cast<string>().ToArray();
            var list = SceneObject.FindFirstComponent<CustomVerticalScroll>()!;
            // The search also finds the template and hidden rows, which stand for no message;
            // sorting by index puts neighbours side by side.
            var rows = list.SceneObject.GetComponentsInChildren<CustomVerticalScrollItem>()
                .Where(r => r.SceneObject.ActiveSelf && r.Index >= 0 && !ReferenceEquals(r, list.itemPrototype))
                .OrderBy(r => r.Index).ToArray();
            Assert.NotEmpty(rows);
            foreach (var row in rows)
            {
                var text = row.GetComponentInChildren<EmojiText>()!;
                // A row shows a link's inner text without its tag.
                Assert.Equal(Regex.Replace(messages[row.Index], "<a href=[^>\\s]+>(.*?)</a>", "$1"), text.text);
            }
            for (int k = 1; k < rows.Length; k++)
            {
                Assert.Equal(rows[k - 1].Index + 1, rows[k].Index);
                var above = rows[k - 1].RectTransform!;
                // Y falls down the list: a row at -40 that is 20 high puts the next at -60.
                Assert.Equal(above.AnchoredPosition.Y - above.SizeDelta.Y, rows[k].RectTransform!.AnchoredPosition.Y, 0.01);
            }
        }
        Assert.DoesNotContain(_host.Errors, e => !e.StartsWith("Built-in", StringComparison.Ordinal));
    }
}

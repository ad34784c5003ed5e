/*
 * Supplies one content tree that exercises the packer broadly, for tests that need realistic
 * archives. Build writes the source indexes and their files into a PackFixture but does not pack
 * them; the caller runs Pack. The constants and byte arrays are public so that tests can compare
 * what comes out of an archive with what went in.
 */
namespace Tools.Tests.Packer;

/// <summary>Content with every asset type, a dependency by reference, an explicit one, two variants and scripts.</summary>
public static class SampleContent
{
    /// <summary>
    /// The sprite rects in Build rely on the 4x2 size: left covers x 0 to 2 and right covers 2 to
    /// 4, so a narrower image would make right fall outside the texture and be refused.
    /// </summary>
    public const string Png4x2 = "iVBORw0KGgoAAAANSUhEUgAAAAQAAAACCAYAAAB/qH1jAAAAEklEQVR4nGP4z8DwHxkzoAsAAA8hD/EEN8afAAAAAElFTkSuQmCC";
    public const string Wav = "UklGRjQAAABXQVZFZm10IBAAAAABAAEAQB8AAIA+AAACABAAZGF0YRAAAAAAAAAAAAAAAAAAAAAAAAAA";
    /// <summary>
    /// readonly guards the reference, not the elements: a test that writes into this array or
    /// VideoBytes changes the content for later tests in the process.
    /// </summary>
    public static readonly byte[] FontBytes = [0, 1, 0, 0, 0, 4, 0, 0, 0, 0, 0, 0, 7, 7];
    public static readonly byte[] VideoBytes = [0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p', 1, 2, 3];
    /// <summary>
    /// The expected module texts include the final newline, because script bytes are compared
    /// exactly after decryption.
    /// </summary>
    public const string MainLua = "print('main')\n";
    public const string UiLua = "return { name = 'ui' }\n";

    /// <summary>
    /// Returns the fixture it was given, so the caller still disposes a single object. Names here
    /// are tied together: hero.json reaches greeting by naming common.zbk, whereas settings.json
    /// names no archive for the greeting beside it, and game.zbk lists base.zbk explicitly. The two
    /// ui indexes may share an archive name only because their variants differ. encryptWith is
    /// relative to the lua folder, so it finds keys/des.json, whose key and IV are repeated in
    /// ScriptArchiveTests and must change together. The module lua/src/game/ui.Main.lua is loaded
    /// as game_ui_Main, with both the slash and the dot turned into underscores.
    /// </summary>
    public static PackFixture Build(PackFixture f) => f
        .With("root/pack.json", """{ "archive": "android", "output": "android/android", "listed": false, "rootManifest": true }""")
        .With("common/pack.json", """
            {
              "archive": "common.zbk",
              "assets": [
                { "name": "greeting", "type": "text", "file": "greeting.txt" },
                { "name": "atlas", "type": "texture", "file": "atlas.png", "subAssets": [
                    { "name": "left", "type": "sprite", "properties": { "rect": [0, 0, 2, 2], "pivot": [0.5, 0.5] } },
                    { "name": "right", "type": "sprite", "properties": { "rect": [2, 0, 2, 2], "pivot": [0.5, 0.5] } } ] },
                { "name": "click", "type": "audioclip", "file": "click.wav" },
                { "name": "face", "type": "font", "file": "face.ttf" },
                { "name": "intro", "type": "video", "file": "intro.mp4" },
                { "name": "UIButton", "type": "shader", "properties": { "id": "UI/Button" } },
                { "name": "settings", "type": "data", "file": "settings.json", "properties": { "dataType": "TestSettings" } }
              ]
            }
            """)
        .With("common/greeting.txt", "你好, world")
        .With("common/atlas.png", Convert.FromBase64String(Png4x2))
        .With("common/click.wav", Convert.FromBase64String(Wav))
        .With("common/face.ttf", FontBytes)
        .With("common/intro.mp4", VideoBytes)
        .With("common/settings.json", """
            { "KEY": "AAECAwQFBgcICQoLDA0ODw==", "version": "7", "Volumes": [0.5, 1],
              "configs": { "b": "2", "a": "1" }, "Texts": [ { "$asset": "greeting" } ] }
            """)
        .With("game/pack.json", """
            {
              "archive": "game.zbk",
              "dependencies": ["base.zbk"],
              "assets": [
                { "name": "hero", "type": "template", "file": "hero.json" },
                { "name": "level1", "type": "scene", "file": "level1.json" }
              ]
            }
            """)
        .With("game/hero.json", """
            {
              "name": "hero", "layer": 3,
              "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
              "components": [ { "type": "Tools.Tests.Packer.TestHolder", "fields": {
                  "Count": 7, "Speed": 1.5, "Title": "勇者", "Tint": "#FF000080", "Offset": [1, 2, 3], "Mode": "Fast",
                  "Steps": [1, 2, 3], "Tags": ["a", "b"], "Range": { "Min": -1, "Max": 1 }, "_secret": "s",
                  "Script": { "$asset": "greeting", "archive": "common.zbk" },
                  "Target": { "$ref": "arm/hand" }, "Child": { "$ref": "arm" },
                  "Peer": { "$ref": "arm/hand", "component": "Tools.Tests.Packer.TestHolder" } } } ],
              "children": [
                { "name": "arm", "active": false,
                  "transform": { "type": "Engine.UI.RectTransform", "fields": { "SizeDelta": [10, 20] } }, "children": [
                  { "name": "hand", "components": [ { "type": "Tools.Tests.Packer.TestHolder", "fields": { "Count": 1 } } ] } ] }
              ]
            }
            """)
        .With("game/level1.json", """
            { "roots": [ { "name": "ground" }, { "name": "sky", "children": [ { "name": "sun" } ] } ] }
            """)
        .With("base/pack.json", """{ "archive": "base.zbk", "assets": [] }""")
        .With("ui_hd/pack.json", """{ "archive": "ui", "variant": "hd", "assets": [ { "name": "label", "type": "text", "file": "label.txt" } ] }""")
        .With("ui_hd/label.txt", "hd")
        .With("ui_sd/pack.json", """{ "archive": "ui", "variant": "sd", "assets": [ { "name": "label", "type": "text", "file": "label.txt" } ] }""")
        .With("ui_sd/label.txt", "sd")
        .With("keys/des.json", """{ "KEY": "zpvYrr1qqV9kHs1gO7AS3g==", "IV": "iDcZwwOD/tk0LNeqkFh+zw==", "version": "1" }""")
        .With("lua/pack.json", """{ "archive": "lua.zbk", "listed": false, "scripts": "src", "encryptWith": "../keys/des.json" }""")
        .With("lua/src/main.lua", MainLua)
        .With("lua/src/game/ui.Main.lua", UiLua);
}

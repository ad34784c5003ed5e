/*
 * Takes a UI screen from template JSON through packing, loading and instantiation to a working
 * click. The constructor packs the template and starts the runtime; the test then loads the
 * archive, steps one frame, and checks references, layout sizes and pointer handling in turn. The
 * expected numbers come from the Screen constant, so the template and the assertions must be
 * edited together.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tools.Tests.Packer;

/// <summary>A UI screen written as a template: canvas, camera, a button and a laid-out scrolling list.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class UiTemplateTests : IDisposable
{
    /// <summary>
    /// Several values depend on each other. The objects on layer 5 match the camera's CullingMask,
    /// since 32 is 1 &lt;&lt; 5, and OrthographicSize 360 is half the reference height of 720. A
    /// $ref path starts below the template's root, as in "Scroll/Content". Content is anchored
    /// across the top edge of Scroll with a zero SizeDelta, so its width follows Scroll's 200 and
    /// its height is left to the ContentSizeFitter.
    /// </summary>
    private const string Screen = """
        {
          "name": "Screen", "layer": 5,
          "transform": { "type": "Engine.UI.RectTransform" },
          "components": [
            { "type": "Engine.UI.Canvas", "fields": { "RenderMode": "ScreenSpaceCamera",
                "WorldCamera": { "$ref": "UICamera", "component": "Engine.Camera" } } },
            { "type": "Engine.UI.CanvasScaler", "fields": { "ReferenceResolution": [1280, 720] } },
            { "type": "Engine.UI.GraphicRaycaster" }
          ],
          "children": [
            { "name": "UICamera", "transform": { "position": [0, 0, -100] },
              "components": [ { "type": "Engine.Camera", "fields": { "OrthographicSize": 360, "CullingMask": 32 } } ] },
            { "name": "Play", "layer": 5,
              "transform": { "type": "Engine.UI.RectTransform", "fields": { "SizeDelta": [200, 80], "AnchoredPosition": [-300, 0] } },
              "components": [ { "type": "Engine.UI.Image", "fields": { "Color": "#FF0000FF" } }, { "type": "Engine.UI.Button" } ] },
            { "name": "Scroll", "layer": 5,
              "transform": { "type": "Engine.UI.RectTransform", "fields": { "SizeDelta": [200, 300], "AnchoredPosition": [300, 0] } },
              "components": [
                { "type": "Engine.UI.Image" }, { "type": "Engine.UI.RectMask2D" },
                { "type": "Engine.UI.ScrollRect", "fields": { "Horizontal": false,
                    "Content": { "$ref": "Scroll/Content", "component": "Engine.UI.RectTransform" } } } ],
              "children": [
                { "name": "Content", "layer": 5,
                  "transform": { "type": "Engine.UI.RectTransform", "fields": {
                      "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1], "SizeDelta": [0, 0] } },
                  "components": [
                    { "type": "Engine.UI.VerticalLayoutGroup", "fields": { "Spacing": 4, "ChildForceExpandHeight": false,
                        "Padding": { "Left": 5, "Right": 5, "Top": 6, "Bottom": 6 } } },
                    { "type": "Engine.UI.ContentSizeFitter", "fields": { "VerticalFit": "PreferredSize" } } ],
                  "children": [
                    { "name": "Row0", "layer": 5, "transform": { "type": "Engine.UI.RectTransform" },
                      "components": [ { "type": "Engine.UI.Image" }, { "type": "Engine.UI.LayoutElement", "fields": { "PreferredHeight": 50 } } ] },
                    { "name": "Row1", "layer": 5, "transform": { "type": "Engine.UI.RectTransform" },
                      "components": [ { "type": "Engine.UI.Image" }, { "type": "Engine.UI.LayoutElement", "fields": { "PreferredHeight": 50 } } ] }
                  ] }
              ] }
          ]
        }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the source files exist by the time
    /// Pack is called.
    /// </summary>
    private readonly PackFixture _pack = new PackFixture()
        .With("ui/pack.json", """{ "archive": "ui.zbk", "assets": [ { "name": "screen", "type": "template", "file": "screen.json" } ] }""")
        .With("ui/screen.json", Screen);

    private readonly TestRuntime _rt;

    public UiTemplateTests()
    {
        _pack.Pack();
        _rt = TestRuntime.Start();
    }

    public void Dispose()
    {
        // The runtime goes first, so the folder is deleted only after the engine that loaded an
        // archive from it has shut down.
        _rt.Dispose();
        _pack.Dispose();
    }

    [Fact]
    public void ScreenFromArchiveIsWiredLaidOutAndClickable()
    {
        var archive = AssetArchive.LoadFromFile(_pack.OutputFile("android/ui.zbk"))!;
        var screen = EngineObject.Instantiate(archive.LoadAsset<SceneObject>("screen")!);
        var events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        // Turns off the event system's own input reading, so the ProcessPointer calls below are
        // what drives the button.
        events.ReadsInput = false;
        // Sizes are read only after a frame has run, giving the layout a chance to be applied.
        _rt.Step();

        var canvas = screen.GetComponent<Canvas>()!;
        // Identity is checked, not equality of values: the reference must point at the camera
        // inside this instance, not at the one in the loaded template.
        Assert.Same(screen.Transform.Find("UICamera")!.SceneObject.GetComponent<Camera>(), canvas.WorldCamera);
        var scroll = screen.GetComponentInChildren<ScrollRect>()!;
        var content = (RectTransform)screen.Transform.Find("Scroll/Content")!;
        Assert.Same(content, scroll.Content);
        // Top padding, Row0, spacing, Row1 and bottom padding: 116 in all.
        Assert.Equal(6 + 50 + 4 + 50 + 6, content.Size.Y);
        // Row1 gets the content width of 200 less the left and right padding of 5 each.
        Assert.Equal(190, ((RectTransform)content.GetChild(1)).Size.X);

        var button = screen.GetComponentInChildren<Button>()!;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The middle of the 1280x720 screen is (640, 360), and the button's AnchoredPosition moves
        // it 300 to the left. Being 200 by 80, it spans x 240 to 440 and y 320 to 400, so (340,
        // 360) hits its centre.
        var centre = new Vector2(640 - 300, 360);
        // Press and release use the same pointer and position, so together they make exactly one
        // click.
        events.ProcessPointer(-1, centre, pressed: true, released: false);
        events.ProcessPointer(-1, centre, pressed: false, released: true);
        Assert.Equal(1, clicks);
    }
}

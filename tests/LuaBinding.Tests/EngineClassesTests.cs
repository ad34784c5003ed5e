/*
 * Runs short Lua chunks against the engine's classes and compares the value each one returns with
 * the value expected. Every test creates its own LuaVm, runs chunks with Eval and then looks at
 * what the VM collected: Errors, which must stay empty in both theories, or Lines in the log test.
 * The first theory covers everyday work with scene objects, transforms and static classes; the
 * second goes class by class and puts a small helper in front of each chunk. The destroy test
 * steps a frame between two Evals.
 */
using Engine;

namespace LuaBinding.Tests;

public class EngineClassesTests
{
    /// <summary>
    /// The rawequal rows require one host object to be the same Lua value each time it crosses; a
    /// new wrapper for each access would fail them. Joined texts also pin the number type: '1k' is
    /// ChildCount 1 followed by the child's name, and a float count would give '1.0k'.
    /// Random.Range(3, 4) is expected to give 3, the lower bound. The last row requires
    /// Input.Update and Input.Reset to stay invisible to Lua, so binding more of Input must not
    /// bring them in.
    /// </summary>
    [Theory]
    [InlineData("local o = Engine.SceneObject('hero'); return o.Name", "hero")]
    [InlineData("local o = Engine.SceneObject('a'); o:SetActive(false); return tostring(o.ActiveSelf)", "false")]
    [InlineData("local o = Engine.SceneObject('b'); o.Layer = 5; return o.Layer", 5L)]
    [InlineData("Engine.SceneObject('findme'); return Engine.SceneObject.Find('findme').Name", "findme")]
    [InlineData("local o = Engine.SceneObject('c'); return rawequal(o.Transform.SceneObject, o)", true)]
    [InlineData("local o = Engine.SceneObject('cam'); local c = o:AddComponent('Engine.Camera'); return rawequal(o:GetComponent('Engine.Camera'), c)", true)]
    [InlineData("local p = Engine.SceneObject('p'); local k = Engine.SceneObject('k'); k.Transform:SetParent(p.Transform); return p.Transform.ChildCount .. p.Transform:Find('k').SceneObject.Name", "1k")]
    [InlineData("local t = Engine.SceneObject('t').Transform; t.Position = Engine.Vector3(1, 2, 3); return t.Position.Y", 2.0)]
    [InlineData("local t = Engine.SceneObject('s').Transform; t.LocalScale = Engine.Vector3(2, 2, 2); return t.LocalScale.X", 2.0)]
    [InlineData("return Engine.Color(1, 0.5, 0).G", 0.5)]
    [InlineData("return Engine.Rect(0, 0, 10, 4).Width", 10.0)]
    [InlineData("return Engine.Screen.Width", 1280L)]
    [InlineData("return math.type(Engine.Time.FrameCount)", "integer")]
    [InlineData("Engine.Preferences.SetInt('k', 9); return Engine.Preferences.GetInt('k')", 9L)]
    [InlineData("Engine.Random.InitState(1); local v = Engine.Random.Range(3, 4); return v", 3L)]
    [InlineData("return Engine.Input.GetKey(Engine.KeyCode.Escape)", false)]
    [InlineData("return math.type(Engine.Application.Platform) == 'integer' and Engine.RuntimePlatform.Android ~= nil", true)]
    [InlineData("return Engine.Input.Update == nil and Engine.Input.Reset == nil", true)]
    public void Engine_surface(string chunk, object expected)
    {
        using var vm = new LuaVm();
        Assert.Equal(expected, vm.Eval(chunk));
        // Script errors are collected here and not thrown by Eval, so the result is checked
        // together with an empty list.
        Assert.Empty(vm.Errors);
    }

    // One row per engine class the scripts are handed or hand back: made (or added) from Lua, written and read.
    [Theory]
    [InlineData("RectTransform", "local t = add(Engine.RectTransform); t.SizeDelta = Engine.Vector2(30, 20); return t.SizeDelta.X", 30.0)]
    [InlineData("Canvas", "local c = add(Engine.Canvas); c.SortingOrder = 7; return c.SortingOrder", 7L)]
    [InlineData("CanvasGroup", "local g = add(Engine.CanvasGroup); g.Alpha = 0.5; return g.Alpha", 0.5)]
    [InlineData("CanvasScaler", "local s = add(Engine.CanvasScaler); s.MatchWidthOrHeight = 1; return s.MatchWidthOrHeight", 1.0)]
    [InlineData("Graphic", "local g = add(Engine.Image); g.RaycastTarget = false; return Engine.Graphic.DefaultMaterial ~= nil and g.RaycastTarget", false)]
    [InlineData("Image", "local i = add(Engine.Image); i.Sprite = Engine.Sprite.Create(Engine.Texture2D(4, 4), Engine.Rect(0, 0, 4, 4), Engine.Vector2(0.5, 0.5)); return i.Sprite.Rect.Width", 4.0)]
    [InlineData("Image.Type", "local i = add(Engine.Image); i.ImageType = Engine.Image.Type.Filled; return i.ImageType == Engine.Image.Type.Filled", true)]
    [InlineData("RawImage", "local i = add(Engine.RawImage); i.Texture = Engine.Texture2D(8, 2); return i.Texture.Width", 8L)]
    [InlineData("Text", "local t = add(Engine.Text); t.text = 'hello'; t.FontSize = 20; return t.text .. t.FontSize", "hello20")]
    [InlineData("TextMesh", "local t = add(Engine.TextMesh); t.Text = 'mesh'; return t.Text", "mesh")]
    [InlineData("Font", "local f = Engine.Font.CreateBoxFont('box'); return f.Name", "box")]
    [InlineData("Sprite", "local s = Engine.Sprite.Create(Engine.Texture2D(10, 10), Engine.Rect(0, 0, 10, 10), Engine.Vector2(0, 0), 10); return s.PixelsPerUnit", 10.0)]
    [InlineData("Texture", "local t = Engine.Texture2D(2, 2); t.FilterMode = Engine.FilterMode.Point; return t.FilterMode == Engine.FilterMode.Point", true)]
    [InlineData("Texture2D", "local t = Engine.Texture2D(2, 2); t:SetPixel(1, 1, Engine.Color(1, 0, 0, 1)); return t:GetPixel(1, 1).R", 1.0)]
    [InlineData("RenderTexture", "local r = Engine.RenderTexture(16, 8, 0); return r.Width .. 'x' .. r.Height", "16x8")]
    [InlineData("Material", "local m = Engine.Material(Engine.Shader.Find('UI/Default')); m:SetColor('_Color', Engine.Color(0, 1, 0, 1)); return m:GetColor('_Color').G", 1.0)]
    [InlineData("Shader", "return Engine.Shader.Find('UI/Default').Name", "UI/Default")]
    [InlineData("Renderer", "local r = add(Engine.MeshRenderer); r.SortingOrder = 3; return r.SortingOrder", 3L)]
    [InlineData("MeshRenderer", "local r = add(Engine.MeshRenderer); return r.IsVisible", false)]
    [InlineData("AudioClip", "local c = Engine.AudioClip.Create('beep', 800, 1, 8000, false); return c.Samples", 800L)]
    [InlineData("AudioSource", "local a = add(Engine.AudioSource); a.Loop = true; a.Volume = 0.25; return a.Loop and a.Volume", 0.25)]
    [InlineData("AudioListener", "add(Engine.AudioListener); Engine.AudioListener.Volume = 0.5; local v = Engine.AudioListener.Volume; Engine.AudioListener.Volume = 1; return v", 0.5)]
    [InlineData("Microphone", "return type(Engine.Microphone.Devices) ~= 'nil' and Engine.Microphone.IsRecording(nil) == false and Engine.Microphone.Backend == nil", true)]
    [InlineData("VideoPlayer", "local v = add(Engine.VideoPlayer); v.IsLooping = true; return v.IsLooping", true)]
    [InlineData("VideoClip", "return Engine.VideoClip.FromFile ~= nil and Engine.VideoClip.FromBytes ~= nil", true)]
    [InlineData("ParticleSystem", "local p = add(Engine.ParticleSystem); p.MaxParticles = 12; return p.MaxParticles", 12L)]
    [InlineData("Animator", "local a = add(Engine.Animator); a.Speed = 2; return a.Speed + Engine.Animator.StringToHash('x') - Engine.Animator.StringToHash('x')", 2.0)]
    [InlineData("Animation", "local a = add(Engine.Animation); a.ClipName = 'walk'; return a.ClipName .. tostring(a.PlayAutomatically)", "walktrue")]
    [InlineData("Light", "local l = add(Engine.Light); l.Intensity = 0.5; l.Color = Engine.Color(1, 0, 0, 1); return l.Intensity + l.Color.R", 1.5)]
    [InlineData("Rigidbody", "local r = add(Engine.Rigidbody); r.Mass = 3; r.Velocity = Engine.Vector3(0, 2, 0); return r.Mass + r.Velocity.Y + (r.UseGravity and 1 or 0)", 6.0)]
    [InlineData("Rigidbody2D", "local r = add(Engine.Rigidbody2D); r.GravityScale = 0; r.IsKinematic = true; return r.IsKinematic and r.GravityScale", 0.0)]
    [InlineData("ConstantForce", "local f = add(Engine.ConstantForce); f.Force = Engine.Vector3(0, 0, 9); return f.Force.Z", 9.0)]
    [InlineData("HingeJoint", "local j = add(Engine.HingeJoint); j.ConnectedBody = j.SceneObject:AddComponent(Engine.Rigidbody); return j.ConnectedBody.Mass + j.Axis.X", 2.0)]
    [InlineData("Collider", "local c = add(Engine.BoxCollider); c.IsTrigger = true; return c.IsTrigger and Engine.Collider ~= nil", true)]
    [InlineData("Collider2D", "local c = add(Engine.PolygonCollider2D); c.IsTrigger = true; return c.IsTrigger and Engine.Collider2D ~= nil", true)]
    [InlineData("BaseEventData", "local e = Engine.BaseEventData(nil); e:Use(); return e.Used", true)]
    [InlineData("PointerEventData", "local e = Engine.PointerEventData(nil); e.Position = Engine.Vector2(3, 4); e.PointerId = 2; return e.Position.Y + e.PointerId", 6.0)]
    [InlineData("RaycastResult", "local r = Engine.RaycastResult(); r.Distance = 2.5; return r.Distance + (r.IsValid and 1 or 0)", 2.5)]
    [InlineData("EventSystem", "local e = add(Engine.EventSystem); e.PixelDragThreshold = 4; return e.PixelDragThreshold", 4L)]
    [InlineData("ScrollRect", "local s = add(Engine.ScrollRect); s.Vertical = false; return s.Vertical", false)]
    [InlineData("Button", "local b = add(Engine.Button); return b.OnClick ~= nil and b:IsInteractable()", true)]
    [InlineData("Selectable", "local s = add(Engine.Selectable); s.TargetGraphic = s.SceneObject:AddComponent(Engine.Image); return s.TargetGraphic ~= nil", true)]
    [InlineData("LayoutRebuilder", "local t = add(Engine.RectTransform); Engine.LayoutRebuilder.ForceRebuildLayoutImmediate(t); return true", true)]
    [InlineData("WebRequest", "local r = Engine.WebRequest.Get('http://127.0.0.1:1/x'); r.Timeout = 3; return r.Url .. r.Timeout", "http://127.0.0.1:1/x3")]
    [InlineData("WebForm", "local f = Engine.WebForm(); f:AddField('a', 'b'); return f.IsMultipart", false)]
    [InlineData("TextAsset", "local t = Engine.TextAsset('note', 'abc'); return t.Bytes", "abc")]
    [InlineData("DataAsset", "return Engine.DataAsset ~= nil and Engine.DataAsset.New == nil", true)]
    public void Every_engine_class_scripts_meet_is_read_and_written_from_Lua(string engineClass, string chunk, object expected)
    {
        // Many chunks fold several checks into one value. Rigidbody gives 3 + 2 + 1 = 6, where the
        // 1 comes from UseGravity, which the chunk never sets. Animator adds and subtracts the
        // hash of the same text, so 2 means that both hashes agree. In a form like a.Loop and
        // a.Volume, Lua returns the second operand only if the first is neither nil nor false, so
        // 0.25 confirms both properties.
        using var vm = new LuaVm();
        // Each call of add makes a new object named holder and puts one component on it, so rows
        // share no component. T is the class table itself, where the first theory passes a class
        // name as text. A row that needs a second component reaches the holder through
        // SceneObject. The space at the end separates this code from the chunk that follows on the
        // same line.
        const string prelude = "local function add(T) return Engine.SceneObject('holder'):AddComponent(T) end ";
        // Equals on boxed values compares type as well as value: 7L matches only a Lua integer and
        // 1.0 only a float, as for MatchWidthOrHeight, which is set to 1 and read back as a float.
        // The failure text is built before the assertion runs, so the chunk is evaluated a second
        // time in the same VM even when the row passes. A chunk must therefore stand being
        // repeated; the AudioListener row sets the shared Volume back to 1 before it returns.
        Assert.True(Equals(expected, vm.Eval(prelude + chunk)), $"{engineClass}: {vm.Eval(prelude + chunk)}; {string.Join("; ", vm.Errors)}");
        Assert.Empty(vm.Errors);
    }

    [Fact]
    public void Destroy_from_lua_and_camera_conversions()
    {
        using var vm = new LuaVm();
        // gone is a global on purpose: a local would end with this chunk and the later Eval could
        // not see it.
        vm.Eval("gone = Engine.SceneObject('gone'); Engine.SceneObject.Destroy(gone)");
        // The check comes after a full frame, so it does not demand that Destroy takes effect at
        // once.
        vm.Step();
        // Nothing has set the variable to nil, so IsNull has to ask about the destroyed host
        // object behind it.
        Assert.Equal(true, vm.Eval("return IsNull(gone)"));
        // The chunk does nothing to the new camera to mark it as the main one, yet Camera.Main
        // must find it; otherwise the method call on cam would fail.
        var r = vm.Eval("""
            local o = Engine.SceneObject('main camera')
            o:AddComponent('Engine.Camera')
            local cam = Engine.Camera.Main
            local p = cam:ViewportToScreenPoint(Engine.Vector3(0.5, 0.5, 0))
            return p.X
            """);
        // Half of the 1280 pixel screen width that the first theory expects is 640, as a float
        // because it is a vector component.
        Assert.Equal(640.0, r);
    }

    [Fact]
    public void Log_writes_to_the_engine_console()
    {
        using var vm = new LuaVm();
        vm.Eval("Engine.Log.Warning('from lua')");
        // Searches the collected lines instead of expecting exactly one, so other output does not
        // disturb the test; level and text must match on the same line.
        Assert.Contains(vm.Lines, l => l.Level == LogLevel.Warning && l.Message == "from lua");
    }
}

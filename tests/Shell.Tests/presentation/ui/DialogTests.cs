/*
 * Tests the static Dialog class: modal and plain dialogs, message boxes, the waiting overlay and
 * toasts. The tests call Dialog, advance time with Rt.Step or Run, and check the object shown, its
 * transform, the dimmer and the callbacks noted in _seen. Dialog keeps its state in statics, so
 * the constructor resets it before each test. Timings rest on a scale-in of 0.3 s and a scale-out
 * of 0.2 s: a run of 0.4 completes an opening, and a run of 0.6 completes a closing followed by an
 * opening.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Core.Assets;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

public sealed class DialogTests : ScreenTestBed
{
    private readonly List<string> _seen = new();

    public DialogTests() => Dialog.Reset();

    private SceneObject NewDialog(string name, UIDialogView.ShowAnimType kind = UIDialogView.ShowAnimType.scaleAnim)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        o.AddComponent<UIDialogView>().animType = kind;
        return o;
    }

    /// <summary>
    /// Writes tag, dialog name and state, as in "A:A:CANCEL". The name is "-" when there is no
    /// source, which happens when Hide is called with nothing open.
    /// </summary>
    private Dialog.DialogCloseDelegate Note(string tag) =>
        (source, state) => _seen.Add($"{tag}:{(source is null ? "-" : source.SceneObject.Name)}:{state}");

    private Dialog.DialogShowedDelegate Shown(string tag) => source => _seen.Add($"{tag}:shown:{source.SceneObject.Name}");

    /// <summary>
    /// The second test uses the engine's conversion to bool, which is false for a destroyed object
    /// even though the reference is not null.
    /// </summary>
    private static string? ShownName => Dialog.mTargetDialog is { } v && v ? v.SceneObject.Name : null;

    // One step per script line: "show X", "showplain X" (non-modal), "hide STATE", "run SECONDS", "reset".
    public static TheoryData<string, string, string, string> Sequences => new()
    {
        { "show A; run 0.4", "A", "A:shown:A", "dimmer" },
        { "show A; run 0.4; hide CANCEL; run 0.6", "-", "A:shown:A|A:A:CANCEL|hide:A:CANCEL", "none" },
        { "show A; run 0.4; show B; run 0.6", "B", "A:shown:A|A:A:OK|B:shown:B", "dimmer" },
        { "show A; run 0.4; show B; show C; run 0.6", "C", "A:shown:A|B:B:OK|A:A:OK|C:shown:C", "dimmer" },
        { "show A; run 0.4; hide CANCEL; hide OK; run 0.6", "-", "A:shown:A|A:A:CANCEL|hide:A:CANCEL|hide:A:CANCEL", "none" },
        { "show A; run 0.1; hide CLOSE; run 0.6", "-", "A:A:CLOSE|hide:A:CLOSE", "none" },
        { "hide CLOSE", "-", "hide:-:CLOSE", "none" },
        { "show A; run 0.4; showplain B; run 0.5", "B", "A:shown:A|A:A:OK|B:shown:B", "none" },
        { "show A; run 0.4; reset; run 0.3", "-", "A:shown:A", "dimmer" },
        { "show A; show A; run 0.4", "A", "A:shown:A|A:shown:A", "dimmer" },
    };

    /// <summary>
    /// A dialog replaced by another closes with OK. With B and then C shown over A, B never opens:
    /// its close call comes at once, before A has shrunk away, and C follows. A second Hide during
    /// the closing keeps the first state, so "hide OK" still reports CANCEL. A dialog closed after
    /// 0.1 s never reports that it was shown, and Reset drops the dialog without a close call.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Dialog_queue_sequences(string script, string shown, string calls, string dimmer)
    {
        var dialogs = new Dictionary<string, SceneObject>();
        foreach (var line in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ');
            switch (parts[0])
            {
                case "show" or "showplain":
                    var name = parts[1];
                    // A repeated name reuses its object, so "show A; show A" shows one dialog
                    // twice.
                    if (!dialogs.TryGetValue(name, out var o)) dialogs[name] = o = NewDialog(name);
                    Dialog.Show(o, parts[0] == "show", Note(name), Shown(name));
                    break;
                case "hide": Dialog.Hide(Enum.Parse<DialogState>(parts[1]), Note("hide")); break;
                case "run": Run(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "reset": Dialog.Reset(); break;
            }
        }
        Assert.Equal(shown, ShownName ?? "-");
        Assert.Equal(shown != "-", Dialog.isShow);
        Assert.Equal(calls, string.Join('|', _seen));
        // The dimmer belongs to modal dialogs, so it goes away when a plain one replaces a modal
        // one.
        Assert.Equal(dimmer == "dimmer", Manager.m_modal!.ActiveSelf);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Scale_animation_springs_in_over_three_tenths_and_shrinks_out_over_two_tenths()
    {
        var a = NewDialog("A");
        Dialog.Show(a);
        Assert.Same(Manager.DialogRoot, a.Transform.Parent);
        Assert.Equal(Vector3.Zero, a.Transform.LocalScale);
        Rt.Step(0.1f);
        // One third of the 0.3 s has passed, and the fraction goes through the sine and then the
        // spring curve. Z stays at 1.
        float s = Shell.Presentation.Input.Ease.Spring(MathF.Sin(0.1f / 0.3f));
        Assert.Equal(new Vector3(s, s, 1), a.Transform.LocalScale);
        // 0.35 s in total is past the end, where the scale must be exactly one and not a value of
        // the curve.
        Rt.Step(0.25f);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Dialog.Hide();
        Rt.Step(0.1f);
        // Half of the 0.2 s gives cos(0.5), about 0.88: the fraction itself is the angle in
        // radians.
        Assert.Equal(MathF.Cos(0.5f), a.Transform.LocalScale.X, 5);
        Rt.Step(0.15f);
        // Not from the pool: destroyed at the end of the frame.
        Rt.Step();
        Assert.False(a);
    }

    [Fact]
    public void Slide_animation_moves_in_from_half_the_canvas_width()
    {
        var a = NewDialog("A", UIDialogView.ShowAnimType.positionAnim);
        Dialog.Show(a, true, null);
        float half = Manager.size.X * 0.5f;
        Assert.True(half > 0);
        Assert.Equal(new Vector3(half, 0, 0), a.Transform.LocalPosition);
        Rt.Step(0.25f);
        // Half of a 0.5 s slide is an angle of pi/4, so about 0.29 of the starting distance is
        // left.
        Assert.Equal(half * (1 - MathF.Sin(MathF.PI / 4)), a.Transform.LocalPosition.X, 3);
        Run(0.5f);
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);
    }

    [Fact]
    public void A_view_without_animation_shows_and_hides_at_once()
    {
        var a = NewDialog("A", UIDialogView.ShowAnimType.none);
        Dialog.Show(a, true, Note("A"), Shown("A"));
        Assert.Equal("A", ShownName);
        // No frame is stepped in this test, so both callbacks have to run inside Show and Hide
        // themselves.
        Dialog.Hide(DialogState.CANCEL, null);
        Assert.Null(ShownName);
        Assert.Equal("A:shown:A|A:A:CANCEL", string.Join('|', _seen));
    }

    [Fact]
    public void Time_scale_slows_the_animations()
    {
        Time.TimeScale = 0.5f;
        var a = NewDialog("A");
        Dialog.Show(a, true, null, Shown("A"));
        // 0.4 s at half speed is 0.2 s of animation, short of the 0.3 s needed; the second run
        // brings it to 0.4 s.
        Run(0.4f);
        Assert.Empty(_seen);
        Run(0.4f);
        Assert.Equal("A:shown:A", Assert.Single(_seen));
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Message_box_sets_its_text_and_buttons_and_goes_back_to_the_pool()
    {
        Dialog.ShowMessage("你好", Note("box"), showCancel: true, showClose: false);
        var box = Dialog.mTargetDialog!.SceneObject;
        Assert.Equal("你好", box.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.text);
        Assert.True(box.Transform.Find("ButtonClose")!.SceneObject.ActiveSelf);
        Assert.False(box.Transform.Find("btn/ButtonCancel")!.SceneObject.ActiveSelf);
        Assert.True(Manager.m_modal!.ActiveSelf);
        Run(0.4f);
        Dialog.Hide(DialogState.CLOSE, null);
        Run(0.3f);
        // Hide was given no callback, so the single entry is the one passed to ShowMessage.
        Assert.Equal("box:messagebox(Clone):CLOSE", Assert.Single(_seen));
        Assert.Same(ObjectPool.Instance.Transform, box.Transform.Parent);

        Dialog.ShowMessage("again");
        // The box comes back out of the pool, so a second message creates no new object.
        Assert.Same(box, Dialog.mTargetDialog!.SceneObject);
    }

    [Fact]
    public void A_close_callback_that_opens_the_next_message_box_keeps_that_boxs_callbacks()
    {
        // The pool hands the closing box straight back, so its view's callbacks are dropped before they run.
        Dialog.ShowMessage("first", (_, _) =>
        {
            _seen.Add("first closed");
            Dialog.ShowMessage("second", Note("second"));
        });
        var first = Dialog.mTargetDialog!;
        Run(0.4f);
        Dialog.Hide(DialogState.CANCEL, null);
        // Long enough for the first box to close and for the second, opened from its callback, to
        // finish opening.
        Run(0.8f);
        Assert.Same(first, Dialog.mTargetDialog);
        Dialog.Hide(DialogState.CLOSE, null);
        Run(0.4f);
        Assert.Equal(new[] { "first closed", "second:messagebox(Clone):CLOSE" }, _seen);
        Assert.False(Dialog.isShow);
    }

    [Fact]
    public void Waiting_overlay_is_one_object_whose_text_the_calls_change()
    {
        Dialog.ShowWaiting("连接中");
        var overlay = Dialog.mWaiting!;
        Assert.Same(Manager.WaitingRoot, overlay.Transform.Parent);
        // Called without text, it empties the label and does not keep the earlier words.
        Dialog.ShowWaiting();
        Assert.Same(overlay, Dialog.mWaiting);
        Assert.Equal("", overlay.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.text);
        Assert.Equal(1, Manager.WaitingRoot!.ChildCount);
        Dialog.CloseWaiting();
        Assert.Null(Dialog.mWaiting);
        Assert.Equal(0, Manager.WaitingRoot.ChildCount);
        // Closing with no overlay open must do nothing and not throw.
        Dialog.CloseWaiting();
    }

    [Fact]
    public void A_toast_fades_in_holds_and_fades_out_while_its_bg_rises()
    {
        Dialog.Alert("one");
        var view = Dialog.mCurrentAlert!;
        var group = view.m_canvasGroup!;
        var bg = view.m_textTransform!;
        Assert.Same(Manager.AlertRoot, view.Transform.Parent);
        Assert.Equal("one", view.m_text!.text);
        // A toast starts fully transparent with its bg 7 units below the resting height.
        Assert.Equal((0f, -7f), (group.Alpha, bg.LocalPosition.Y));
        Rt.Step(0.05f);
        // Half of the 0.1 s fade-in is an angle of pi/4, so alpha is about 0.71. The next step
        // passes the end and lands exactly on 1 and 0.
        Assert.Equal(MathF.Sin(MathF.PI / 4), group.Alpha, 4);
        Rt.Step(0.06f);
        Assert.Equal((1f, 0f), (group.Alpha, bg.LocalPosition.Y));
        Run(0.85f);
        Rt.Step(0.1f);
        // State 2 is the fade-out, reached here after about 1.06 s, with the bg rising above 0.
        Assert.Equal(2, view.mAnimState);
        Assert.InRange(bg.LocalPosition.Y, 5f, 10f);
        Run(0.2f);
        Assert.Null(Dialog.mCurrentAlert);
        Assert.Same(ObjectPool.Instance.Transform, view.Transform.Parent);
    }

    [Fact]
    public void Toasts_sent_while_one_runs_show_only_the_newest()
    {
        Dialog.Alert("a");
        var first = Dialog.mCurrentAlert!;
        Rt.Step(0.2f);
        Dialog.Alert("b");
        Rt.Step(0.1f);
        Dialog.Alert("c");
        Assert.Same(first, Dialog.mCurrentAlert);
        // A waiting toast cuts the hold short: the first one is already fading out after 0.3 s,
        // not after a full second.
        Assert.Equal(2, first.mAnimState);
        Run(0.25f);
        var next = Dialog.mCurrentAlert!;
        // "c" took the place of "b" while both waited, so "b" is never shown.
        Assert.Equal("c", next.m_text!.text);
        // The next toast is spawned by the end action, before the first one is back in the pool.
        Assert.Same(ObjectPool.Instance.Transform, first.Transform.Parent);
        Assert.Equal(0, next.mAnimState);
    }

    [Fact]
    public void Missing_templates_log_a_warning_and_show_nothing()
    {
        // The loaded bundle is dropped as well as its file, so the templates can come neither from
        // memory nor from disk.
        AssetBundleManager.UnloadAssetBundle(Dialog.ArchiveName, true);
        File.Delete(Path.Combine(Rt.Options.StreamingAssetsPath, "android", Dialog.ArchiveName));
        Dialog.ShowMessage("x", Note("box"));
        Dialog.Alert("y");
        Dialog.ShowWaiting("z");
        Assert.False(Dialog.isShow);
        Assert.Null(Dialog.mWaiting);
        Assert.Empty(_seen);
        var warnings = Logs.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.Contains(warnings, w => w.Contains("\"messagebox\"") && w.Contains("close callback will not be called"));
        Assert.Contains(warnings, w => w.Contains("\"alerttext\""));
        Assert.Contains(warnings, w => w.Contains("\"waiting\""));
    }
}

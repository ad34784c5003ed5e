using Engine;
using Engine.UI;

namespace Shell.Presentation.UI;

/// <summary>
/// The message box's buttons and keys: "btn/ButtonOK" and Return close it with OK, "btn/ButtonCancel" with CANCEL,
/// the corner "ButtonClose" with CLOSE. Escape, the back key, acts as the corner button when it is shown, else as
/// the cancel button. Only the box that is the shown dialog reacts, so a click on a box still closing, or a key
/// while another dialog is up, closes nothing else.
/// </summary>
public sealed class MessageBoxController : ScriptBehaviour
{
    private Button? _ok;
    private Button? _cancel;
    private Button? _close;

    /// <summary>Creation of the box (once per pooled object), on the main thread: binds the three buttons.</summary>
    protected override void Awake()
    {
        _ok = Bind("btn/ButtonOK", DialogState.OK);
        _cancel = Bind(MessageBoxButtons.CancelPath, DialogState.CANCEL);
        _close = Bind(MessageBoxButtons.ClosePath, DialogState.CLOSE);
    }

    /// <summary>Each frame on the main thread: Return and Escape press the button they stand for.</summary>
    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(KeyCode.Return) && Shown(_ok)) Close(DialogState.OK);
        else if (Engine.Input.GetKeyDown(Engine.Input.BackKey))
        {
            if (Shown(_close)) Close(DialogState.CLOSE);
            else if (Shown(_cancel)) Close(DialogState.CANCEL);
        }
    }

    private Button? Bind(string path, DialogState state)
    {
        var button = Transform.Find(path)?.SceneObject.GetComponent<Button>();
        button?.OnClick.AddListener(() => Close(state));
        return button;
    }

    private static bool Shown(Button? button) => button is not null && button && button.SceneObject.ActiveInHierarchy;

    private void Close(DialogState state)
    {
        if (Dialog.mTargetDialog is { } shown && shown && ReferenceEquals(shown.SceneObject, SceneObject))
            Dialog.Hide(state, null);
    }
}

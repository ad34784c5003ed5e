using Engine;
using Engine.UI;
using LuaBinding.Exposure;
using Shell.Core.Assets;

namespace Shell.Presentation.UI;

/// <summary>
/// The dialog manager: at most one shown dialog with one pending dialog behind it, one toast at a time and one
/// waiting overlay. The message box, the toast and the overlay are pooled clones of templates in "uibase.zbk".
/// Main thread only.
/// </summary>
[LuaClass("UI.Dialog")]
public class Dialog
{
    public delegate void DialogCloseDelegate(UIDialogView? source, DialogState state);

    public delegate void DialogShowedDelegate(UIDialogView source);

    [LuaHidden] public const string ArchiveName = "uibase.zbk";
    [LuaHidden] public const string AlertTemplate = "alerttext";
    [LuaHidden] public const string MessageBoxTemplate = "messagebox";
    [LuaHidden] public const string WaitingTemplate = "waiting";

    internal static UIDialogView? mTargetDialog;
    internal static UIDialogView? mNextDialog;
    internal static UIAlertView? mCurrentAlert;
    internal static SceneObject? mWaiting;

    // One shared delegate each, so queuing allocates nothing.
    private static readonly DialogCloseDelegate s_showEx = static (_, _) => ShowEx();
    private static readonly DialogCloseDelegate s_dialogHide = DialogHide;
    private static readonly Action s_removeAlert = RemoveAlert;

    static Dialog()
    {
        Runtime.Started += Reset;
        Runtime.Started += static () =>
        {
            mCurrentAlert = null;
            mWaiting = null;
        };
    }

    // ---- Dialogs --------------------------------------------------------------------------------

    /// <summary>A dialog is shown (from its show until its close hook).</summary>
    public static bool isShow => mTargetDialog is not null && mTargetDialog;

    public static void Show(SceneObject? obj) => Show(obj, true, null, null);

    public static void Show(SceneObject? obj, bool isModal, DialogCloseDelegate? closeCallback) => Show(obj, isModal, closeCallback, null);

    /// <summary>Queues the object as the pending dialog and closes the shown one with OK first.</summary>
    public static void Show(SceneObject? obj, bool isModal, DialogCloseDelegate? closeCallback, DialogShowedDelegate? showCallback)
    {
        if (obj is null || !obj) return;
        var view = obj.GetOrAddComponent<UIDialogView>();
        if (closeCallback is not null) view.hideCallback += closeCallback;
        if (showCallback is not null) view.ShowedEvent += showCallback;
        view.mIsModal = isModal;
        // Already shown or waiting: it stays where it is rather than being recycled under itself.
        if (ReferenceEquals(view, mTargetDialog) || ReferenceEquals(view, mNextDialog)) return;
        view.BeginUse();
        if (mNextDialog is { } pending)
        {
            mNextDialog = null;
            if (pending)
            {
                pending.MarkReplaced();
                pending.Remove();
            }
        }
        mNextDialog = view;
        if (mTargetDialog is { } shown && shown) shown.MarkReplaced();
        Hide(DialogState.OK, s_showEx);
    }

    public static void Hide() => Hide(DialogState.OK, null);

    public static void Hide(DialogCloseDelegate? callback) => Hide(DialogState.OK, callback);

    /// <summary>Closes the shown dialog with that state; without one the callback runs at once with no source.</summary>
    public static void Hide(DialogState state, DialogCloseDelegate? callback)
    {
        if (mTargetDialog is { } shown && shown)
        {
            if (callback is not null) shown.hideCallback += callback;
            shown.Hide(state);
            return;
        }
        callback?.Invoke(null, state);
    }

    /// <summary>Forgets the shown and the pending dialog; closes nothing and calls nothing.</summary>
    public static void Reset()
    {
        mTargetDialog = null;
        mNextDialog = null;
    }

    /// <summary>The pending dialog becomes the shown one.</summary>
    internal static void ShowEx()
    {
        var view = mNextDialog;
        if (view is null) return;
        mNextDialog = null;
        if (!view) return;
        mTargetDialog = view;
        var manager = UIManager.Instance;
        if (view.mIsModal) manager.ShowModal(true);
        else manager.HideModal(true);
        manager.AddDialog(view.SceneObject);
        view.HideEvent += s_dialogHide;
        view.Show();
    }

    /// <summary>The close hook every shown dialog gets: the dimmer counts down and the dialog is forgotten.</summary>
    internal static void DialogHide(UIDialogView? source, DialogState state)
    {
        UIManager.Instance.HideModal(true);
        mTargetDialog = null;
    }

    // ---- Message box ----------------------------------------------------------------------------

    public static void ShowMessage(string? message) => ShowMessage(message, null);

    public static void ShowMessage(string? message, DialogCloseDelegate? closeCallback)
    {
        var box = ShowMessageBox(message, closeCallback);
        if (box is not null) Show(box, true, closeCallback, null);
    }

    /// <summary>showCancel governs "ButtonClose" and showClose governs "btn/ButtonCancel", as the template names them.</summary>
    public static void ShowMessage(string? message, DialogCloseDelegate? closeCallback, bool showCancel, bool showClose)
    {
        var box = ShowMessageBox(message, closeCallback);
        if (box is null) return;
        box.Transform.Find(MessageBoxButtons.ClosePath)?.SceneObject.SetActive(showCancel);
        box.Transform.Find(MessageBoxButtons.CancelPath)?.SceneObject.SetActive(showClose);
        Show(box, true, closeCallback, null);
    }

    private static SceneObject? ShowMessageBox(string? message, DialogCloseDelegate? closeCallback)
    {
        var box = Spawn(MessageBoxTemplate, closeCallback is null ? "" : " Its close callback will not be called.");
        if (box is null) return null;
        SetChildText(box, message);
        // A reused box may come back with buttons its last use hid.
        MessageBoxButtons.Of(box).ShowAuthored();
        return box;
    }

    // ---- Waiting overlay ------------------------------------------------------------------------

    public static void ShowWaiting() => ShowWaiting(null);

    /// <summary>Shows the one overlay (made on first need) with the text; repeated calls only change the text.</summary>
    public static void ShowWaiting(string? message)
    {
        message ??= "";
        if (mWaiting is null || !mWaiting)
        {
            mWaiting = Spawn(WaitingTemplate, "");
            if (mWaiting is null) return;
            UIManager.Instance.AddWaiting(mWaiting);
        }
        if (mWaiting.Transform is RectTransform rect) UIManager.Stretch(rect);
        SetChildText(mWaiting, message);
    }

    /// <summary>Returns the overlay to the pool.</summary>
    public static void CloseWaiting()
    {
        if (mWaiting is null || !mWaiting)
        {
            mWaiting = null;
            return;
        }
        ObjectPool.Recycle(mWaiting);
        mWaiting = null;
    }

    // ---- Toasts ---------------------------------------------------------------------------------

    /// <summary>Shows a toast; a running one jumps to its hide phase and the newest waiting message follows it.</summary>
    public static void Alert(string? message)
    {
        if (mCurrentAlert is { } running && running)
            running.PlayStopAnim(() =>
            {
                RemoveAlert();
                AlertEx(message);
            });
        else AlertEx(message);
    }

    internal static void AlertEx(string? message)
    {
        var toast = Spawn(AlertTemplate, "");
        if (toast is null) return;
        var text = toast.GetComponentInChildren<Text>(true);
        if (text is not null) text.text = message ?? "";
        UIManager.Instance.AddAlert(toast);
        var view = toast.GetOrAddComponent<UIAlertView>();
        mCurrentAlert = view;
        view.PlayAnim(s_removeAlert);
    }

    internal static void RemoveAlert() => mCurrentAlert = null;

    // ---- Helpers --------------------------------------------------------------------------------

    private static SceneObject? Spawn(string template, string consequence)
    {
        var o = ObjectPool.Spawn(ArchiveName, template);
        if (o is null)
            Log.Warning($"Dialog: the template \"{template}\" of \"{ArchiveName}\" could not be spawned; nothing is shown.{consequence}");
        return o;
    }

    private static void SetChildText(SceneObject o, string? message)
    {
        var text = o.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (text is not null) text.text = message ?? "";
    }
}

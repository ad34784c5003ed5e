using Engine;
using Engine.UI;
using Shell.Presentation.UI;

namespace Shell.Startup;

/// <summary>The start-up dialog "UpdateDialog": its message, and OK and CANCEL closing it through the dialog queue.</summary>
public sealed class UpdateDialogController : ScriptBehaviour
{
    /// <summary>First frame of the dialog object, on the main thread: binds the two buttons.</summary>
    protected override void Start()
    {
        Transform.Find("ButtonOK")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(OKHandler);
        Transform.Find("ButtonCancel")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(CancelHandler);
    }

    public void SetMessage(string msg)
    {
        if (Transform.Find("Text")?.SceneObject.GetComponent<Text>() is { } label) label.text = msg;
    }

    public void OKHandler() => Dialog.Hide(DialogState.OK, null);

    public void CancelHandler() => Dialog.Hide(DialogState.CANCEL, null);
}

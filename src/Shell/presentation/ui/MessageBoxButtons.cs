using Engine;

namespace Shell.Presentation.UI;

/// <summary>
/// The message box's two optional buttons, "ButtonClose" and "btn/ButtonCancel", as its template shows them,
/// so a pooled box that a call hid them on starts its next use from the template's choice again.
/// </summary>
internal sealed class MessageBoxButtons : ScriptBehaviour
{
    internal const string ClosePath = "ButtonClose";
    internal const string CancelPath = "btn/ButtonCancel";

    private bool _closeShown;
    private bool _cancelShown;

    /// <summary>The box's record, taken when the box is first seen (fresh from its template).</summary>
    public static MessageBoxButtons Of(SceneObject box)
    {
        if (box.GetComponent<MessageBoxButtons>() is { } known) return known;
        var record = box.AddComponent<MessageBoxButtons>();
        record._closeShown = record.Button(ClosePath)?.ActiveSelf ?? false;
        record._cancelShown = record.Button(CancelPath)?.ActiveSelf ?? false;
        return record;
    }

    /// <summary>Shows or hides each button as the template did; a missing button is skipped.</summary>
    public void ShowAuthored()
    {
        Button(ClosePath)?.SetActive(_closeShown);
        Button(CancelPath)?.SetActive(_cancelShown);
    }

    private SceneObject? Button(string path) => Transform.Find(path)?.SceneObject;
}

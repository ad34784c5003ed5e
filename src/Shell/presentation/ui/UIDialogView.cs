using System.Numerics;
using Engine;
using Shell.Core.Assets;
using static Shell.Presentation.UI.Dialog;

namespace Shell.Presentation.UI;

/// <summary>
/// A dialog object's view: runs its show and hide animation and, once hidden, returns the object to the pool and
/// tells the close callbacks the close reason. The first close state wins.
/// </summary>
public class UIDialogView : ScriptBehaviour
{
    public enum VisibleType { NONE = 0, SHOW = 1, HIDE = 2 }

    public enum ShowAnimType { none = 0, scaleAnim = 1, positionAnim = 2 }

    internal const float ScaleShowTime = 0.3f;
    internal const float ScaleHideTime = 0.2f;

    /// <summary>The dialog manager's own close hook.</summary>
    public event DialogCloseDelegate? HideEvent;

    /// <summary>The callers' close callbacks, in the order they were added.</summary>
    public DialogCloseDelegate? hideCallback;

    /// <summary>Called when the show animation ends.</summary>
    public DialogShowedDelegate? ShowedEvent;

    public ShowAnimType animType = ShowAnimType.scaleAnim;
    public bool mIsModal;
    public float visibleAnimationTime = 0.5f;
    internal float visibleAnimationTimer;
    internal Vector3 defaultScale = Vector3.One;
    internal VisibleType visibleType;
    internal float showPosMoveLength;
    internal DialogState mState = DialogState.OK;
    internal bool mReplaced;
    internal object? mData;

    /// <summary>
    /// The view closed because the dialog manager showed another dialog in its place, not by the player's
    /// choice; its close state is then <see cref="DialogState.OK"/> all the same.
    /// </summary>
    public bool Replaced => mReplaced;

    /// <summary>The caller's free slot.</summary>
    public object? Data => mData;

    public virtual void SetData(object? data) => mData = data;

    /// <summary>A new use by the dialog manager: a pooled view forgets the close state and mark of its last use.</summary>
    internal void BeginUse()
    {
        mState = DialogState.OK;
        mReplaced = false;
    }

    /// <summary>Another dialog takes this one's place; a close already under way keeps its own reason.</summary>
    internal void MarkReplaced()
    {
        if (visibleType != VisibleType.HIDE) mReplaced = true;
    }

    /// <summary>Starts the show animation; ignored while already showing.</summary>
    public virtual void Show()
    {
        if (visibleType == VisibleType.SHOW) return;
        switch (animType)
        {
            case ShowAnimType.scaleAnim:
                defaultScale = Vector3.One;
                Transform.LocalScale = Vector3.Zero;
                break;
            case ShowAnimType.positionAnim:
                Transform.LocalScale = Vector3.One;
                showPosMoveLength = UIManager.Instance.size.X * 0.5f;
                Transform.LocalPosition = new Vector3(showPosMoveLength, 0, 0);
                break;
            default:
                // No animation: shown at once, so the manager never waits on it.
                visibleAnimationTimer = 0;
                visibleType = VisibleType.NONE;
                ShowedEvent?.Invoke(this);
                return;
        }
        visibleAnimationTimer = 0;
        visibleType = VisibleType.SHOW;
    }

    /// <summary>Starts the hide animation with the close reason; ignored while already hiding.</summary>
    public virtual void Hide(DialogState state)
    {
        if (visibleType == VisibleType.HIDE) return;
        mState = state;
        visibleAnimationTimer = 0;
        if (animType is not (ShowAnimType.scaleAnim or ShowAnimType.positionAnim))
        {
            visibleType = VisibleType.NONE;
            Remove();
            return;
        }
        visibleType = VisibleType.HIDE;
    }

    protected override void Update()
    {
        if (visibleType == VisibleType.NONE) return;
        float t = visibleAnimationTimer + Time.DeltaTime;
        visibleAnimationTimer = t;
        bool showing = visibleType == VisibleType.SHOW;
        if (animType == ShowAnimType.scaleAnim)
        {
            float length = showing ? ScaleShowTime : ScaleHideTime;
            if (t < length)
            {
                // The sine's argument is in radians, as the animation was tuned.
                float s = showing ? Presentation.Input.Ease.Spring(MathF.Sin(t / length)) : MathF.Cos(t / length);
                Transform.LocalScale = new Vector3(s, s, 1);
                return;
            }
            Finish(showing, showing ? defaultScale : Vector3.Zero, scale: true);
        }
        else if (animType == ShowAnimType.positionAnim)
        {
            float length = visibleAnimationTime;
            if (t < length)
            {
                float a = Math.Clamp(UIManager.SinDegrees(90f * t / length), 0f, 1f);
                Transform.LocalPosition = new Vector3(showPosMoveLength * (showing ? 1f - a : a), 0, 0);
                return;
            }
            Finish(showing, showing ? Vector3.Zero : new Vector3(showPosMoveLength, 0, 0), scale: false);
        }
    }

    private void Finish(bool showing, Vector3 end, bool scale)
    {
        visibleAnimationTimer = 0;
        visibleType = VisibleType.NONE;
        if (scale) Transform.LocalScale = end;
        else Transform.LocalPosition = end;
        if (showing) ShowedEvent?.Invoke(this);
        else Remove();
    }

    /// <summary>Back to the pool, then the manager's hook and the callers' callbacks with the close state; all dropped after.</summary>
    public void Remove()
    {
        ObjectPool.Recycle(SceneObject);
        var hook = HideEvent;
        var callbacks = hideCallback;
        Dispose();
        hook?.Invoke(this, mState);
        callbacks?.Invoke(this, mState);
    }

    /// <summary>Drops all three callback lists.</summary>
    public void Dispose()
    {
        ShowedEvent = null;
        HideEvent = null;
        hideCallback = null;
    }

    /// <summary>A close sound hook; nothing plays.</summary>
    public void PlayStateSE(DialogState state) { }

    protected override void OnDestroy() => Dispose();
}

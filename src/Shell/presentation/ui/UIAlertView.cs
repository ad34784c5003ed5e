/*
 * Runs a three-phase animation from Update, with mAnimState as the phase: 0 fades in, 1 holds, 2
 * fades out. PlayAnim resets the state and starts it, and PlayStopAnim skips ahead to phase 2. The
 * end of phase 2 goes through StopAnim to EffectEnd, which runs the stored action and recycles the
 * object. Awake must have found the canvas group and "bg" beforehand; a missing one is skipped
 * when alpha or position is written.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Core.Assets;

namespace Shell.Presentation.UI;

/// <summary>
/// A toast's view: fades in while its "bg" rises, holds, then fades out while "bg" rises further; at the end it
/// runs its end action once and goes back to the pool.
/// </summary>
public class UIAlertView : ScriptBehaviour
{
    internal Vector3 mDefScale;
    internal float m_defAlpha;
    public float mStartScale = 1.4f;
    public float mEndScale = 2f;
    public float mStartPos = 5f;
    internal bool mIsAnim;
    internal float mAnimTimer;
    internal int mAnimState;
    /// <summary>
    /// Seconds per phase, indexed by mAnimState, so it needs three entries.
    /// </summary>
    public float[] mAnimTime = [0.1f, 0.8f, 0.2f];
    internal CanvasGroup? m_canvasGroup;
    internal Transform? m_textTransform;
    internal Text? m_text;
    internal Action? mCallback;

    protected override void Awake()
    {
        m_canvasGroup = GetComponentInChildren<CanvasGroup>(true);
        m_textTransform = Transform.Find("bg");
        m_text = GetComponentInChildren<Text>(true);
        if (m_textTransform is not null) mDefScale = m_textTransform.LocalScale;
        if (m_canvasGroup is not null) m_defAlpha = m_canvasGroup.Alpha;
    }

    public void PlayAnim(Action? callback)
    {
        mCallback = callback;
        SetAlpha(0);
        // Starts below the rest position: with the defaults, -5 * 1.4 = -7.
        SetBgY(-mStartPos * mStartScale);
        mAnimTimer = 0;
        mAnimState = 0;
        mIsAnim = true;
    }

    /// <summary>Plays with this view's hold phase set to <paramref name="showTime"/>.</summary>
    public void PlayAnim(float showTime, Action? callback)
    {
        // The time stays in the array, so later plays of this view without a time use it too.
        mAnimTime[1] = showTime;
        PlayAnim(callback);
    }

    /// <summary>Jumps to the hide phase with a new end action; when not running the action runs at once.</summary>
    public void PlayStopAnim(Action? callback)
    {
        if (!mIsAnim)
        {
            callback?.Invoke();
            return;
        }
        // The earlier end action is replaced without being run.
        mCallback = callback;
        mAnimTimer = 0;
        mAnimState = 2;
    }

    public void StopAnim()
    {
        SetAlpha(0);
        mIsAnim = false;
        EffectEnd();
    }

    public virtual void EffectEnd()
    {
        var callback = mCallback;
        // Cleared before the call, so an action that ends the view again cannot run twice.
        // Recycling comes after the action.
        mCallback = null;
        callback?.Invoke();
        ObjectPool.Recycle(SceneObject);
    }

    protected override void Update()
    {
        if (!mIsAnim) return;
        float t = mAnimTimer + Time.DeltaTime;
        mAnimTimer = t;
        float length = mAnimTime[mAnimState];
        switch (mAnimState)
        {
            case 0:
                if (t < length)
                {
                    float s = UIManager.SinDegrees(90f * t / length);
                    SetAlpha(s);
                    // Eases along a quarter sine. With the defaults y goes from -7 towards -5 *
                    // 0.99 = -4.95, and the end of the phase then sets it to 0.
                    SetBgY(-mStartPos * (mStartScale + Math.Clamp(s, 0f, 1f) * (0.99f - mStartScale)));
                    return;
                }
                SetAlpha(m_defAlpha);
                SetBgY(0);
                // Each phase starts again from zero; time left over from the last one is dropped.
                mAnimTimer = 0;
                mAnimState = 1;
                return;
            case 1:
                if (t > length)
                {
                    mAnimTimer = 0;
                    mAnimState = 2;
                }
                return;
            default:
                if (t < length)
                {
                    float s = UIManager.SinDegrees(90f * t / length);
                    SetAlpha(1f - s);
                    // With the defaults y runs from 5 * 1 = 5 to 5 * 2 = 10 while alpha falls from
                    // 1 to 0.
                    SetBgY(mStartPos * (1f + Math.Clamp(s, 0f, 1f) * (mEndScale - 1f)));
                    return;
                }
                StopAnim();
                return;
        }
    }

    private void SetAlpha(float alpha)
    {
        if (m_canvasGroup is not null) m_canvasGroup.Alpha = alpha;
    }

    private void SetBgY(float y)
    {
        // Overwrites the whole local position, so x and z become 0 as well.
        if (m_textTransform is not null) m_textTransform.LocalPosition = new Vector3(0, y, 0);
    }
}

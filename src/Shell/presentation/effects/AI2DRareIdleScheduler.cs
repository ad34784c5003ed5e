/*
 * Counts down on layer 0 of the animator and, once the time is up and the base state shows,
 * switches to the rare state until it has run through. Configure and OnEnable cache the state
 * hashes and draw an interval; Update then either counts or, while rareStateActive is set, watches
 * the rare state. ReturnToBaseIdle closes the cycle by clearing the flags and drawing again. A
 * state name written straight to a field counts only after CacheStateHashes has run.
 */
using Engine;
using Engine.Effects;

namespace Shell.Presentation.Effects;

/// <summary>
/// Now and then makes an animator play a rare idle state once between its base idles. Runs from the templates;
/// not exposed to the scripts.
/// </summary>
public class AI2DRareIdleScheduler : ScriptBehaviour
{
    /// <summary>The shortest interval a configured scheduler waits.</summary>
    internal const float FloorSeconds = 60f;

    public Animator? targetAnimator;
    public string baseState = "idle";
    public string rareState = "idle_beard";
    public float minimumIntervalSeconds = 65f;
    public float maximumIntervalSeconds = 95f;
    internal float remainingSeconds;
    internal bool rareStateActive, rareStateStarted;
    internal int rareStateRequestFrame = -1;
    internal int baseStateShortHash, rareStateShortHash, baseStateFullPathHash, rareStateFullPathHash;

    public float MinimumIntervalSeconds => minimumIntervalSeconds;
    public float MaximumIntervalSeconds => maximumIntervalSeconds;
    public string BaseState => baseState;
    public string RareState => rareState;

    public void Configure(Animator? animator, string baseStateName, string rareStateName, float minimumSeconds, float maximumSeconds)
    {
        targetAnimator = animator;
        baseState = baseStateName;
        rareState = rareStateName;
        // The minimum is raised first because the maximum is then held against it: 30 and 45
        // become 60 and 60, 70 and 50 become 70 and 70.
        minimumIntervalSeconds = MathF.Max(minimumSeconds, FloorSeconds);
        maximumIntervalSeconds = MathF.Max(maximumSeconds, minimumIntervalSeconds);
        CacheStateHashes();
        ScheduleNext();
    }

    protected override void Awake()
    {
        if (targetAnimator is null || !targetAnimator) targetAnimator = GetComponent<Animator>();
        CacheStateHashes();
    }

    protected override void OnEnable()
    {
        ClearRare();
        CacheStateHashes();
        ScheduleNext();
        if (Application.IsPlaying && IsAnimatorReady() && targetAnimator!.HasState(0, baseStateShortHash))
            targetAnimator.Play(baseStateShortHash, 0, 0f);
    }

    protected override void Update()
    {
        if (!IsAnimatorReady()) return;
        var animator = targetAnimator!;
        var current = animator.GetCurrentAnimatorStateInfo(0);
        if (!rareStateActive)
        {
            remainingSeconds -= Time.DeltaTime;
            // The countdown runs on below zero while another state shows, so the rare state waits
            // for the first frame in which the base state is current.
            if (remainingSeconds > 0 || !IsState(current, baseStateShortHash, baseStateFullPathHash)) return;
            // Without the rare state in the controller a new interval is drawn, which keeps this
            // check from repeating every frame.
            if (animator.HasState(0, rareStateShortHash))
            {
                animator.Play(rareStateShortHash, 0, 0f);
                rareStateActive = true;
                rareStateStarted = false;
                rareStateRequestFrame = Time.FrameCount;
            }
            else ScheduleNext();
            return;
        }
        if (IsState(current, rareStateShortHash, rareStateFullPathHash))
        {
            rareStateStarted = true;
            // Normalized time 1 is one full pass, so even a looping rare state is left after a
            // single run.
            if (current.NormalizedTime >= 1f) ReturnToBaseIdle();
            return;
        }
        // The request shows one frame later; another state after that means the rare state is over or lost.
        if (!rareStateStarted && Time.FrameCount - rareStateRequestFrame <= 1) return;
        ReturnToBaseIdle();
    }

    /// <summary>An interval between max(minimum, 60) and max(minimum, maximum), in whichever order they fall.</summary>
    internal void ScheduleNext()
    {
        // Fields set without Configure are handled here too: 10 and 40 give a = 60 and b = 40,
        // hence a draw from 40 to 60; the defaults draw from 65 to 95.
        float a = MathF.Max(minimumIntervalSeconds, FloorSeconds);
        float b = MathF.Max(minimumIntervalSeconds, maximumIntervalSeconds);
        remainingSeconds = RandomSource.Range(MathF.Min(a, b), MathF.Max(a, b));
    }

    internal void CacheStateHashes()
    {
        baseStateShortHash = Animator.StringToHash(baseState ?? "");
        rareStateShortHash = Animator.StringToHash(rareState ?? "");
        if (targetAnimator is { } a && a && a.LayerCount > 0)
        {
            string layer = a.GetLayerName(0);
            baseStateFullPathHash = Animator.StringToHash(layer + "." + baseState);
            rareStateFullPathHash = Animator.StringToHash(layer + "." + rareState);
        }
    }

    internal bool IsAnimatorReady() =>
        targetAnimator is { } a && a && a.Enabled && a.HasController && a.LayerCount > 0;

    /// <summary>
    /// Called from Update only after IsAnimatorReady, which is why targetAnimator is not checked
    /// again.
    /// </summary>
    private void ReturnToBaseIdle()
    {
        if (targetAnimator!.HasState(0, baseStateShortHash)) targetAnimator.Play(baseStateShortHash, 0, 0f);
        ClearRare();
        ScheduleNext();
    }

    private void ClearRare()
    {
        rareStateActive = false;
        rareStateStarted = false;
        rareStateRequestFrame = -1;
    }

    private static bool IsState(AnimatorStateInfo info, int shortHash, int fullHash) =>
        info.ShortNameHash == shortHash || info.FullPathHash == fullHash;
}

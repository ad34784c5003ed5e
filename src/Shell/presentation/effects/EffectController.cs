/*
 * Gathers the parts below the object in Awake and Start and takes the longest of their lengths as
 * the effect time. Play restarts the parts and the timer; Update advances the timer and, when it
 * passes that time, rewinds it for a looping effect or calls Stop. The end callback is then called
 * in Update and the recycling waits for LateUpdate; that order matters, since Remove drops the
 * callback.
 */
using Engine;
using Engine.Effects;
using LuaBinding.Exposure;
using Shell.Core.Assets;

namespace Shell.Presentation.Effects;

/// <summary>
/// Plays one visual effect made of the particle systems, mesh renderers, animators and skeletal animations below
/// its object, measures its length, reports its end once and goes back to the object pool. Main thread only.
/// </summary>
[LuaClass("EffectController")]
public class EffectController : ScriptBehaviour
{
    public bool playAutomatically;
    public bool autoRemove = true;
    public bool isFlip;

    private Action? _onEffectEnd;

    /// <summary>
    /// mAutoPlay and mIsRemove are requests, taken up by the next Update and LateUpdate. One
    /// looping particle system or skeletal track is enough to set mIsLoop, and then the timer alone
    /// does not end the effect.
    /// </summary>
    internal bool mIsPlaying, mAutoPlay, mIsRemove, mIsLoop;
    internal ParticleSystem[] particles = [];
    internal MeshRenderer[] mRendererList = [];
    internal Animator[] m_animes = [];
    internal SkeletonAnimationState[] mSkeletonAnimes = [];
    internal Skeleton[] mSkeletones = [];
    internal float mEffectTimer, mEffectTime;
    internal float mTimeScale = 1f;

    // ---- Lua surface ----------------------------------------------------------------------------

    /// <summary>Called once, with no arguments, when the effect is no longer playing; scripts only set it.</summary>
    public Action? onEffectEnd
    {
        internal get => _onEffectEnd;
        set => _onEffectEnd = value;
    }

    public float EffectTime => mEffectTime;

    public bool isPlaying => mIsPlaying;

    /// <summary>True while any particle system is alive; false without particle systems.</summary>
    public bool isAlive
    {
        get
        {
            foreach (var p in particles)
                if (p && p.IsAlive(true)) return true;
            return false;
        }
    }

    /// <summary>The playback speed, also given to every skeletal animation state and animator.</summary>
    public float TimeScale
    {
        get => mTimeScale;
        set
        {
            mTimeScale = value;
            foreach (var state in mSkeletonAnimes) state.TimeScale = value;
            foreach (var a in m_animes)
                if (a) a.Speed = value;
        }
    }

    public virtual void Play()
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        foreach (var p in particles)
            if (p) p.Play(true);
        foreach (var r in mRendererList)
            if (r) r.Enabled = true;
        mIsPlaying = true;
        mEffectTimer = 0;
        foreach (var a in m_animes)
        {
            if (!a) continue;
            a.Speed = mTimeScale;
            if (a.LayerCount > 0) a.Play(a.GetCurrentAnimatorStateInfo(0).ShortNameHash, 0, 0f);
        }
        // Setup pose first, then the same animation again on track 0: bones and slots moved by the
        // last run could otherwise keep their places where the animation has no keys.
        foreach (var s in mSkeletones) s.SetToSetupPose();
        foreach (var state in mSkeletonAnimes)
            if (state.GetCurrent(0) is { } entry) state.SetAnimation(0, entry.Animation, entry.Loop);
    }

    /// <summary>Stops; with <paramref name="reset"/> the end callback is dropped unheard.</summary>
    public virtual void Stop(bool reset)
    {
        if (reset) onEffectEnd = null;
        mIsPlaying = false;
        foreach (var p in particles)
            if (p) p.Stop(true);
        // Only a request: recycling here would drop the end callback before Update could call it.
        if (autoRemove) mIsRemove = true;
    }

    /// <summary>Back to the object pool; the end callback is dropped.</summary>
    public void Remove()
    {
        // Cleared so that the object does not carry the request into its next use.
        mIsRemove = false;
        ObjectPool.Recycle(SceneObject);
        onEffectEnd = null;
    }

    // ---- Lifecycle ------------------------------------------------------------------------------

    protected override void Awake()
    {
        particles = GetComponentsInChildren<ParticleSystem>(false);
        mRendererList = GetComponentsInChildren<MeshRenderer>(false);
        m_animes = GetComponentsInChildren<Animator>(false);
        mIsLoop = false;
        foreach (var p in particles)
        {
            // The maximum is kept over the parts: a particle system of 1.5 s and an animator state
            // of 2 s give 2 s, and Start may raise it further.
            mEffectTime = MathF.Max(mEffectTime, p.Duration);
            if (p.Loop) mIsLoop = true;
        }
        foreach (var a in m_animes)
            if (a.LayerCount > 0) mEffectTime = MathF.Max(mEffectTime, a.GetCurrentAnimatorStateInfo(0).Length);
    }

    protected override void OnEnable() => mAutoPlay = playAutomatically;

    protected override void Start()
    {
        // Read again so that a value set between OnEnable and the first frame still counts.
        mAutoPlay = playAutomatically;
        var skeletal = GetComponentsInChildren<SkeletonAnimation>(false);
        var states = new List<SkeletonAnimationState>(skeletal.Length);
        var skeletons = new List<Skeleton>(skeletal.Length);
        foreach (var s in skeletal)
        {
            if (s.Skeleton is { } skeleton) skeletons.Add(skeleton);
            if (s.AnimationState is not { } state) continue;
            states.Add(state);
            if (state.GetCurrent(0) is not { } entry) continue;
            mEffectTime = MathF.Max(mEffectTime, entry.Animation.Duration);
            if (entry.Loop) mIsLoop = true;
        }
        mSkeletonAnimes = states.ToArray();
        mSkeletones = skeletons.ToArray();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (mTimeScale > 1)
            foreach (var p in particles)
                if (p) p.Simulate(mTimeScale * dt, true);
        if (mAutoPlay)
        {
            mAutoPlay = false;
            Play();
        }
        if (mIsPlaying)
        {
            // Scaled time: at a speed of 2 an effect of 3 s ends after about 1.5 s, and at 0 the
            // timer stands still.
            mEffectTimer += dt * mTimeScale;
            if (mEffectTimer > mEffectTime)
            {
                if (mIsLoop) mEffectTimer = 0;
                else Stop(false);
            }
        }
        if (_onEffectEnd is { } end && !mIsPlaying)
        {
            // Cleared before the call, so the callback runs once and may set a new one in its
            // place. One set while nothing plays is called in the next Update.
            _onEffectEnd = null;
            end();
        }
    }

    protected override void LateUpdate()
    {
        if (mIsRemove) Remove();
    }
}

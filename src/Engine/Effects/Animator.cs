namespace Engine.Effects;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> as a timeline, one state per layer. A play request
/// takes effect at the animator's next step, which runs after every frame update (so a request made in an
/// update shows in the next frame's state info). It advances with the scaled frame time times
/// <see cref="Speed"/> and the state's speed; it draws nothing.
/// </summary>
public sealed class Animator : Behaviour
{
    private LayerRun[] _runs = [];
    private AnimatorController? _controller;

    /// <summary>The name hash of a state name or of a "layer.state" path.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return NameHash.Of(name);
    }

    // ---- Settings -------------------------------------------------------------------------------

    /// <summary>The states played; setting it starts every layer at its first state.</summary>
    public AnimatorController? Controller
    {
        get => _controller is { IsDestroyed: false } c ? c : null;
        set
        {
            _controller = value;
            _runs = [];
        }
    }

    public bool HasController => Controller is not null;

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    // ---- Querying -------------------------------------------------------------------------------

    public int LayerCount => Controller?.Layers.Count ?? 0;

    public string GetLayerName(int layer) => Layer(layer).Name;

    /// <summary>True when the layer has a state with this short or full-path hash.</summary>
    public bool HasState(int layer, int stateHash) =>
        layer >= 0 && layer < LayerCount && Controller!.Layers[layer].IndexOf(stateHash) >= 0;

    /// <summary>The state the layer is in and how far it has played.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var def = Layer(layer);
        var run = Run(layer);
        if (def.States.Count == 0) return default;
        var s = def.States[run.State];
        float normalized = s.Length > 0 ? run.Time / s.Length : 1f;
        return new AnimatorStateInfo(s.ShortNameHash, s.FullPathHash, s.Length, normalized, s.Loop, s.Speed);
    }

    // ---- Control --------------------------------------------------------------------------------

    /// <summary>Plays a state by name at a normalised time (0 = its start) from the next step.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Plays a state by hash at a normalised time (0 = its start) from the next step; layer -1 means the
    /// first layer holding the state. A state no layer holds is ignored with a warning.
    /// </summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        var controller = Controller;
        if (controller is null) return;
        for (int i = 0; i < controller.Layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            int index = controller.Layers[i].IndexOf(stateHash);
            if (index < 0) continue;
            Run(i).Pending = (index, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
            return;
        }
        Log.Warning($"Animator: no state with hash {stateHash} to play.", this);
    }

    // ---- Lifecycle ------------------------------------------------------------------------------

    /// <summary>Runs after every update of the frame (main thread): applies requests and advances.</summary>
    protected internal override void LateUpdate() => Step(Engine.Time.DeltaTime);

    internal void Step(float seconds)
    {
        var controller = Controller;
        if (controller is null) return;
        for (int i = 0; i < controller.Layers.Count; i++)
        {
            var states = controller.Layers[i].States;
            var run = Run(i);
            if (states.Count == 0) continue;
            if (run.Pending is var (state, normalized))
            {
                // A state that just began starts exactly where it was asked to.
                run.Pending = null;
                run.State = state;
                run.Time = normalized * states[state].Length;
                continue;
            }
            run.Time += seconds * Speed * states[run.State].Speed;
        }
    }

    private AnimatorLayer Layer(int layer)
    {
        if (layer < 0 || layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), $"The animator has {LayerCount} layers.");
        return Controller!.Layers[layer];
    }

    // Layers may be added to the controller after it was set; their runs start at the first state.
    private LayerRun Run(int layer)
    {
        if (layer >= _runs.Length)
        {
            int old = _runs.Length;
            Array.Resize(ref _runs, Controller!.Layers.Count);
            for (int i = old; i < _runs.Length; i++) _runs[i] = new LayerRun();
        }
        return _runs[layer];
    }

    private sealed class LayerRun
    {
        public int State;
        public float Time;
        public (int State, float NormalizedTime)? Pending;
    }
}

namespace Engine.Effects;

/// <summary>One layer of an <see cref="AnimatorController"/>: its name and states.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = [];

    internal AnimatorLayer(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Adds a state; the first one added is the layer's starting state.</summary>
    public AnimatorLayer AddState(string name, float length, bool loop = false, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length >= 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), "A state's length must be 0 or more seconds.");
        _states.Add(new AnimatorState(name, length, loop, speed,
            Animator.StringToHash(name), Animator.StringToHash(Name + "." + name)));
        return this;
    }

    /// <summary>Index of the state whose short or full-path hash is <paramref name="hash"/>; -1 when none.</summary>
    internal int IndexOf(int hash)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].ShortNameHash == hash || _states[i].FullPathHash == hash) return i;
        return -1;
    }
}

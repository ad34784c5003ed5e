namespace Engine.Effects;

/// <summary>
/// The state a layer is in: its hashes, length and how far it has played (normalised time: 1 per play
/// through, growing on past 1).
/// </summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, int FullPathHash, float Length, float NormalizedTime, bool Loop, float Speed)
{
    /// <summary>True when <paramref name="name"/> is the state's name or its "layer.state" path.</summary>
    public bool IsName(string name)
    {
        int hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }
}

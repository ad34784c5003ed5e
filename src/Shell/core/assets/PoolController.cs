using Engine;

namespace Shell.Core.Assets;

/// <summary>On each pooled object: its kind and the layer it had when it was parked.</summary>
public sealed class PoolController : ScriptBehaviour
{
    /// <summary>The kind's 32-bit hash.</summary>
    public int key;

    /// <summary>The layer to restore when the object is spawned again.</summary>
    public int layer;

    /// <summary>The kind by its full names; the pool finds the kind's list with it.</summary>
    internal PoolKind? kind;
}

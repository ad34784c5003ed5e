namespace Engine;

/// <summary>
/// Base of every engine object. A destroyed object compares equal to null and tests false,
/// so "is it still there" is always written as <c>obj == null</c> or <c>!obj</c>.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    private string _name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>Unique per object for the life of the process.</summary>
    public int InstanceId { get; private set; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (its destroy step has run).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True for a live engine object; false for null, destroyed objects and non-engine values.</summary>
    public static bool IsAlive(object? o) => o is EngineObject e ? !e.IsDestroyed : o is not null;

    // ---- Destroying -----------------------------------------------------------------------------

    /// <summary>Destroys the object in this frame's destroy phase, or after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.State.Destroyer.Schedule(obj, delaySeconds);
    }

    /// <summary>Destroys the object now: disable and destroy callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        OnDestroying();
    }

    /// <summary>Runs the object's own teardown; implementations must call <see cref="MarkDestroyed"/>.</summary>
    private protected virtual void OnDestroying() => MarkDestroyed();

    private protected void MarkDestroyed() => IsDestroyed = true;

    // ---- Cloning --------------------------------------------------------------------------------

    /// <summary>Clones an object. Scene objects and components clone their whole tree into the active scene (or under <paramref name="parent"/>).</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("The object to clone has been destroyed.", nameof(original));
        return (T)original.CloneObject(parent);
    }

    /// <summary>Clones a plain asset; scene objects and components override this with a tree clone.</summary>
    private protected virtual EngineObject CloneObject(Transform? parent)
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.InstanceId = Interlocked.Increment(ref s_nextInstanceId);
        copy.IsDestroyed = false;
        return copy;
    }

    private protected void AssignFreshInstanceId() => InstanceId = Interlocked.Increment(ref s_nextInstanceId);

    // ---- Identity -------------------------------------------------------------------------------

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.IsDestroyed;
        bool bGone = b is null || b.IsDestroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>
    /// Identity, so collections never confuse two destroyed objects; only the operators treat a destroyed object as null.
    /// </summary>
    public override bool Equals(object? obj) => obj is EngineObject other ? ReferenceEquals(this, other) : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";
}

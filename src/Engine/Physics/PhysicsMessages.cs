namespace Engine.Physics;

/// <summary>
/// Delivers a contact between two colliders to both sides: a trigger message when either is a trigger,
/// else a collision message, to every component on each collider's object that handles it (disabled
/// components included; objects that are inactive or destroyed get nothing). A handler that throws is
/// logged and the others still run. Main thread only.
/// </summary>
public static class PhysicsMessages
{
    /// <summary>Reports a 3D contact between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static void Report(Collider a, Collider b, ContactPhase phase)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        bool trigger = a.IsTrigger || b.IsTrigger;
        Deliver(a, b, phase, trigger);
        Deliver(b, a, phase, trigger);
    }

    /// <summary>Reports a 2D contact between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static void Report(Collider2D a, Collider2D b, ContactPhase phase)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        bool trigger = a.IsTrigger || b.IsTrigger;
        Deliver(a, b, phase, trigger);
        Deliver(b, a, phase, trigger);
    }

    private static void Deliver(Collider self, Collider other, ContactPhase phase, bool trigger)
    {
        if (!Reachable(self)) return;
        var collision = trigger ? null : new Collision(other);
        foreach (var h in self.SceneObject.GetComponents<IPhysicsMessageHandler>())
        {
            Call(h, () =>
            {
                switch (phase, trigger)
                {
                    case (ContactPhase.Enter, true): h.OnTriggerEnter(other); break;
                    case (ContactPhase.Stay, true): h.OnTriggerStay(other); break;
                    case (ContactPhase.Exit, true): h.OnTriggerExit(other); break;
                    case (ContactPhase.Enter, false): h.OnCollisionEnter(collision!); break;
                    case (ContactPhase.Stay, false): h.OnCollisionStay(collision!); break;
                    case (ContactPhase.Exit, false): h.OnCollisionExit(collision!); break;
                }
            });
        }
    }

    private static void Deliver(Collider2D self, Collider2D other, ContactPhase phase, bool trigger)
    {
        if (!Reachable(self)) return;
        var collision = trigger ? null : new Collision2D(self, other);
        foreach (var h in self.SceneObject.GetComponents<IPhysics2DMessageHandler>())
        {
            Call(h, () =>
            {
                switch (phase, trigger)
                {
                    case (ContactPhase.Enter, true): h.OnTriggerEnter2D(other); break;
                    case (ContactPhase.Stay, true): h.OnTriggerStay2D(other); break;
                    case (ContactPhase.Exit, true): h.OnTriggerExit2D(other); break;
                    case (ContactPhase.Enter, false): h.OnCollisionEnter2D(collision!); break;
                    case (ContactPhase.Stay, false): h.OnCollisionStay2D(collision!); break;
                    case (ContactPhase.Exit, false): h.OnCollisionExit2D(collision!); break;
                }
            });
        }
    }

    private static bool Reachable(Component c) => !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;

    private static void Call(object handler, Action call)
    {
        if (handler is EngineObject { IsDestroyed: true }) return;
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e, handler as EngineObject);
        }
    }
}

/*
 * Moves components through Awake, OnEnable, Start, OnDisable and OnDestroy as their objects change
 * activity, they are switched on or off, or they are destroyed. Flags on each component (_awoken,
 * _enabledFired, _startQueued, _started) record how far it has come. Awake also registers it in
 * the sets that the frame loop calls, while Start is queued for RunPendingStarts in the Update
 * phase. Hooks can change the very tree being walked, so the loops run over copies and read the
 * state again before each step.
 */
namespace Engine;

/// <summary>
/// The lifecycle rules: creation inside AddComponent when active (else at first activation), enable and disable
/// synchronously from SetActive and Enabled, Start before the first Update, tasks stopped on deactivation,
/// disable then destroy callbacks on destruction.
/// </summary>
internal static class Lifecycle
{
    private static RuntimeState S => Runtime.State;

    public static void OnComponentAdded(Component c)
    {
        // On an inactive object nothing runs yet; ActivateTree later finds _awoken still false and
        // catches up.
        if (!c.SceneObject.ActiveInHierarchy) return;
        AwakeComponent(c);
        // Awake may have destroyed or disabled the component, or deactivated its object, so all
        // three are read again.
        if (!c.IsDestroyed && c.IsEnabledForLifecycle && c.SceneObject.ActiveInHierarchy) EnableComponent(c);
    }

    public static void OnEnabledChanged(Behaviour b)
    {
        // Before Awake a change needs no action, because activation reads the enabled state
        // itself.
        if (b.IsDestroyed || !b._awoken || !b.SceneObject.ActiveInHierarchy) return;
        if (b.Enabled && !b._enabledFired) EnableComponent(b);
        else if (!b.Enabled && b._enabledFired) DisableComponent(b);
    }

    /// <summary>Call after anything that may change whether <paramref name="obj"/>'s tree is active.</summary>
    public static void OnHierarchyActivityMaybeChanged(SceneObject obj, bool wasActive)
    {
        // The caller must read wasActive before making its change, or the two values would match
        // and no hook would run.
        bool isActive = obj.ActiveInHierarchy;
        if (isActive == wasActive) return;
        if (isActive) ActivateTree(obj);
        else DeactivateTree(obj);
    }

    /// <summary>Runs creation and enable steps over a tree that has just become active.</summary>
    public static void ActivateTree(SceneObject root)
    {
        foreach (var o in root.Transform.DepthFirst().ToArray())
        {
            // Skips children that are switched off themselves, and objects that an earlier hook in
            // this walk destroyed or deactivated.
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            o._activated = true;
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (!c._awoken) AwakeComponent(c);
                if (!c.IsDestroyed && c.IsEnabledForLifecycle && !c._enabledFired && o.ActiveInHierarchy) EnableComponent(c);
            }
        }
    }

    private static void DeactivateTree(SceneObject root)
    {
        foreach (var o in root.Transform.DepthFirst().ToArray())
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                // Tasks stop even on a disabled component, which gets no OnDisable. Delayed calls
                // are left pending here.
                if (c is ScriptBehaviour sb) sb.StopAllTasks();
                if (c._enabledFired) DisableComponent(c);
            }
        }
    }

    private static void AwakeComponent(Component c)
    {
        // Set before the hook runs, so an Awake that throws is not run again at the next
        // activation.
        c._awoken = true;
        var hooks = LifecycleHookCache.For(c.GetType());
        if ((hooks & LifecycleHooks.FixedUpdate) != 0) S.FixedUpdaters.Add(c);
        if ((hooks & LifecycleHooks.Update) != 0) S.Updaters.Add(c);
        if ((hooks & LifecycleHooks.LateUpdate) != 0) S.LateUpdaters.Add(c);
        if ((hooks & LifecycleHooks.OnGUI) != 0) S.GuiDrawers.Add(c);
        if ((hooks & LifecycleHooks.ApplicationEvents) != 0) S.ApplicationListeners.Add(c);
        Guard(c, static x => x.Awake());
    }

    private static void EnableComponent(Component c)
    {
        // Set before OnEnable, so a hook that disables its own component makes OnEnabledChanged
        // see it as enabled and run OnDisable.
        c._enabledFired = true;
        Guard(c, static x => x.OnEnable());
        // _startQueued keeps a component that is disabled and enabled again before the next batch
        // from being queued twice.
        if (!c._started && !c._startQueued && !c.IsDestroyed)
        {
            c._startQueued = true;
            S.PendingStarts.Add(c);
        }
    }

    private static void DisableComponent(Component c)
    {
        c._enabledFired = false;
        Guard(c, static x => x.OnDisable());
    }

    /// <summary>Runs Start for components that are enabled and active; others wait for their next enable.</summary>
    public static void RunPendingStarts()
    {
        if (S.PendingStarts.Count == 0) return;
        var batch = S.PendingStarts.ToArray();
        // Cleared before the batch runs: a component enabled inside some Start is queued for the
        // next frame, and the loop skips its Update until then.
        S.PendingStarts.Clear();
        foreach (var c in batch)
        {
            // Cleared even when Start is skipped below, so that the next enable can queue the
            // component again.
            c._startQueued = false;
            if (c.IsDestroyed || c._started || !c._enabledFired) continue;
            c._started = true;
            Guard(c, static x => x.Start());
        }
    }

    /// <summary>
    /// Pass detach as false when the whole object is going, since its component list then needs no
    /// upkeep.
    /// </summary>
    public static void DestroyComponent(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        if (c is ScriptBehaviour sb)
        {
            sb.StopAllTasks();
            S.DelayedCalls.Cancel(sb, null);
        }
        if (c._enabledFired) DisableComponent(c);
        // A component that never awoke gets no OnDestroy.
        if (c._awoken) Guard(c, static x => x.OnDestroy());
        c.FinishDestroy();
        S.MarkSetsDirty();
        if (detach) c.SceneObject.RemoveComponentEntry(c);
    }

    public static void DestroyObjectTree(SceneObject root)
    {
        var tree = root.Transform.DepthFirst().ToArray();
        // The whole tree is disabled before the first OnDestroy runs. Transforms are left out of
        // the second pass and finished last, so those hooks run before the tree's transforms are
        // finished.
        foreach (var o in tree)
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c is ScriptBehaviour sb) sb.StopAllTasks();
                if (c._enabledFired) DisableComponent(c);
            }
        foreach (var o in tree)
            foreach (var c in o.ComponentList.ToArray())
                if (c is not Transform) DestroyComponent(c, detach: false);
        root.Transform.DetachFromParentForDestroy();
        foreach (var o in tree)
        {
            o.Transform.FinishDestroy();
            o.FinishDestroy();
        }
        S.MarkSetsDirty();
    }

    /// <summary>
    /// Logs what a hook throws against its component, so one failing hook does not stop the walk
    /// over the others.
    /// </summary>
    public static void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, c);
        }
    }
}

using Engine;
using Shell.Core;

namespace Shell.LuaHost;

/// <summary>
/// Drives the per-frame work of every started, enabled Lua behaviour from three frame hooks instead of one engine
/// call per behaviour and phase: at each fixed step "FixedUpdate", in the update phase the layer check of each and
/// then the VM's update batch, after all frame work "LateUpdate". A behaviour added or removed while a pass runs
/// takes effect at once; removed slots are compacted after the pass. Main thread only.
/// </summary>
internal static class LuaBehaviourDriver
{
    private static readonly List<LuaBehaviourBase?> s_members = new();
    private static int s_passes;
    private static bool s_holes;

    static LuaBehaviourDriver()
    {
        Runtime.AddPhaseHook(FramePhase.FixedUpdate, FixedStep);
        Runtime.AddPhaseHook(FramePhase.Update, FrameUpdate);
        Runtime.AddPhaseHook(FramePhase.LateUpdate, LateStep);
        Runtime.Started += static () =>
        {
            s_members.Clear();
            s_holes = false;
        };
    }

    /// <summary>Gives <paramref name="b"/> its member index.</summary>
    public static int Add(LuaBehaviourBase b)
    {
        s_members.Add(b);
        return s_members.Count - 1;
    }

    public static void Remove(LuaBehaviourBase b, int index)
    {
        if ((uint)index < (uint)s_members.Count && ReferenceEquals(s_members[index], b))
        {
            s_members[index] = null;
            s_holes = true;
            if (s_passes == 0) Compact();
        }
    }

    private static void FixedStep() => ForwardOffHiddenLayer(LuaBehaviourMethod.FixedUpdate);

    private static void LateStep() => ForwardOffHiddenLayer(LuaBehaviourMethod.LateUpdate);

    private static void FrameUpdate()
    {
        s_passes++;
        try
        {
            for (int i = 0; i < s_members.Count; i++) s_members[i]?.DriveFrameUpdate();
            LuaUpdateBatch.RunCurrent();
        }
        finally
        {
            EndPass();
        }
    }

    /// <summary>Forwards "FixedUpdate" or "LateUpdate" to every member that has it and is off the hidden layer.</summary>
    private static void ForwardOffHiddenLayer(LuaBehaviourMethod method)
    {
        s_passes++;
        try
        {
            int hidden = GameUtil.HideLayer;
            for (int i = 0; i < s_members.Count; i++)
            {
                var b = s_members[i];
                if (b is null || !(method == LuaBehaviourMethod.FixedUpdate ? b.HasFixedUpdate : b.HasLateUpdate)) continue;
                if (b.SceneObject.Layer != hidden) b.CallMethod(method);
            }
        }
        finally
        {
            EndPass();
        }
    }

    private static void EndPass()
    {
        if (--s_passes == 0 && s_holes) Compact();
    }

    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < s_members.Count; r++)
        {
            var b = s_members[r];
            if (b is null) continue;
            s_members[w] = b;
            b.MemberIndex = w++;
        }
        s_members.RemoveRange(w, s_members.Count - w);
        s_holes = false;
    }
}

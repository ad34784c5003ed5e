namespace LuaBinding.Exposure;

/// <summary>Process-wide list of call targets; a Lua closure names its target by index.</summary>
internal static class CallTargets
{
    private static readonly object s_lock = new();
    private static CallTarget?[] s_targets = new CallTarget?[1024];
    /// <summary>
    /// Starts at 1, so id 0 is not given out and Get(0) returns null.
    /// </summary>
    private static int s_count = 1;

    public static T Register<T>(T target) where T : CallTarget
    {
        lock (s_lock)
        {
            if (s_count == s_targets.Length)
            {
                var bigger = new CallTarget?[s_targets.Length * 2];
                Array.Copy(s_targets, bigger, s_count);
                s_targets = bigger;
            }
            target.Id = s_count;
            s_targets[s_count++] = target;
        }
        return target;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static CallTarget? Get(int id)
    {
        var targets = s_targets;
        // The unsigned compare also turns away negative ids.
        return (uint)id < (uint)targets.Length ? targets[id] : null;
    }
}

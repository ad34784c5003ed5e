using System.Reflection;

namespace Engine.Device;

/// <summary>
/// Runs the methods marked <see cref="RunAtLoadAttribute"/> for one point of the start, in the order of their
/// type and method names. The program calls it once per point, on the main thread, before the first frame.
/// A hook that throws is logged and the others still run.
/// </summary>
public static class LoadTimeHooks
{
    /// <summary>Runs the hooks of <paramref name="point"/> found in the assemblies; gives how many ran.</summary>
    public static int Run(LoadTimePoint point, params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var hooks = assemblies
            .SelectMany(assembly => MarkedMembers.Methods(assembly, typeof(RunAtLoadAttribute)))
            .Where(method => method.IsStatic && method.GetCustomAttribute<RunAtLoadAttribute>()!.Point == point)
            .OrderBy(method => method.DeclaringType!.FullName, StringComparer.Ordinal)
            .ThenBy(method => method.Name, StringComparer.Ordinal)
            .ToList();
        foreach (var hook in hooks)
        {
            if (hook.GetParameters().Length != 0 || hook.ContainsGenericParameters)
            {
                Log.Error($"Load-time hook {hook.DeclaringType!.FullName}.{hook.Name} must take no values; skipped.");
                continue;
            }
            try
            {
                hook.Invoke(null, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException);
            }
        }
        return hooks.Count;
    }
}

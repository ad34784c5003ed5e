using Engine.Java;

namespace JavaSide;

/// <summary>
/// One area of the simulated Java side (the app's own classes, the Android system, the Java library, ...): the
/// Java class names it plays and the state it sets up for a scenario. <see cref="JavaSideClasses"/> installs the areas in turn.
/// </summary>
public abstract class JavaSideArea
{
    /// <summary>The Java class names this area registers, each with the type that plays it.</summary>
    protected abstract IEnumerable<(string JavaName, Type Type)> Classes(JavaSideSettings settings);

    /// <summary>The names this area may register in any scenario; all are forgotten on uninstall.</summary>
    protected abstract IEnumerable<string> AllNames { get; }

    /// <summary>Registers the area's classes for <paramref name="settings"/>, replacing an earlier installation.</summary>
    public void Install(JavaSideSettings settings)
    {
        foreach (var name in AllNames) JavaClassRegistry.Unregister(name);
        OnInstall(settings);
        foreach (var (name, type) in Classes(settings)) JavaClassRegistry.Register(name, type);
    }

    /// <summary>Forgets the area's classes and state.</summary>
    public void Uninstall()
    {
        foreach (var name in AllNames) JavaClassRegistry.Unregister(name);
        OnUninstall();
    }

    /// <summary>Sets the area's class-wide state up for a scenario; runs before the classes are registered.</summary>
    protected virtual void OnInstall(JavaSideSettings settings)
    {
    }

    protected virtual void OnUninstall()
    {
    }
}

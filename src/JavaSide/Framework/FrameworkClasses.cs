/*
 * Makes Utils reachable from the Java bridge and keeps its static id table in step: installing
 * loads the scenario's ids before the name is registered, and uninstalling swaps in an empty
 * table.
 */
namespace JavaSide.Framework;

/// <summary>The utility class of the app's SDK framework.</summary>
public sealed class FrameworkClasses : JavaSideArea
{
    protected override IEnumerable<string> AllNames => [Utils.JavaName];

    protected override IEnumerable<(string JavaName, Type Type)> Classes(JavaSideSettings settings) => [(Utils.JavaName, typeof(Utils))];

    protected override void OnInstall(JavaSideSettings settings) => Utils.Set(settings.ResourceIds);

    protected override void OnUninstall() => Utils.Set(new Dictionary<(string, string), int>());
}

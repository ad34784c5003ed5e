/*
 * Gives the base class a fixed set of names and types to register and unregister; the settings
 * change nothing, and no class-wide state is set up.
 */
namespace JavaSide.Java;

/// <summary>The classes of the Java library and org.json the shell calls.</summary>
public sealed class JavaLibraryClasses : JavaSideArea
{
    /// <summary>
    /// AllNames is derived from this table, so an entry added here is also unregistered on
    /// uninstall.
    /// </summary>
    private static readonly (string JavaName, Type Type)[] Fixed =
    [
        (JavaFile.JavaName, typeof(JavaFile)),
        (OutputStream.JavaName, typeof(OutputStream)),
        (ByteArrayOutputStream.JavaName, typeof(ByteArrayOutputStream)),
        (FileOutputStream.JavaName, typeof(FileOutputStream)),
        (NetworkInterface.JavaName, typeof(NetworkInterface)),
        (Enumeration.JavaName, typeof(Enumeration)),
        (JSONObject.JavaName, typeof(JSONObject)),
    ];

    protected override IEnumerable<string> AllNames => Fixed.Select(c => c.JavaName);

    protected override IEnumerable<(string JavaName, Type Type)> Classes(JavaSideSettings settings) => Fixed;
}

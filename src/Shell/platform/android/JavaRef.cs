using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>Checks shared by the wrappers.</summary>
internal static class JavaRef
{
    /// <summary>The held object; a wrapper made around a Java null reports that at its first call.</summary>
    public static JavaObject Require(JavaObject? held, string wrapper) =>
        held ?? throw new InvalidOperationException($"{wrapper} holds no Java object: the Java call that made it gave null.");
}

namespace Engine.Device;

/// <summary>Marks a static method without parameters that the program runs at a point of its start.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class RunAtLoadAttribute(LoadTimePoint point) : Attribute
{
    public LoadTimePoint Point { get; } = point;
}

namespace Engine;

/// <summary>Marks a non-public field (or property) that templates and data assets may set by name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}

namespace Engine.Tests.Core;

/// <summary>An attribute of the scanned assembly itself, for <see cref="MarkedMembersTests"/>.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Method)]
public sealed class ScanMarkAttribute : Attribute;

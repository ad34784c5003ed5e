namespace Tools.Tests.Packer;

/// <summary>Tests that start the engine runtime (process-wide state) run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class RuntimeCollection
{
    public const string Name = "Engine runtime";
}

namespace Shell.Tests.Net;

// The engine runtime and the receive pool are process-wide: these tests run alone.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetRuntimeCollection
{
    public const string Name = "Net runtime";
}

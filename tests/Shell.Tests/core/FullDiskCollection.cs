namespace Shell.Tests.Core;

[CollectionDefinition(Name)]
public sealed class FullDiskCollection
{
    /// <summary>Tests that put a full disk into the process-wide file-replace seam run one at a time.</summary>
    public const string Name = "full disk";
}

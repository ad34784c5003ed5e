namespace Engine;

/// <summary>Size limits on archives read from outside; larger input is refused with a clear error.</summary>
public static class ArchiveLimits
{
    /// <summary>Largest archive file read into memory.</summary>
    public const long MaxArchiveBytes = 1L << 30;

    /// <summary>Largest uncompressed size of one entry.</summary>
    public const long MaxEntryBytes = 256L << 20;

    /// <summary>Largest sum of the declared uncompressed sizes of all entries of one archive.</summary>
    public const long MaxTotalBytes = 512L << 20;

    /// <summary>Largest ratio of declared to compressed size an entry may claim once it passes <see cref="RatioFreeBytes"/>.</summary>
    public const long MaxCompressionRatio = 100;

    /// <summary>Entries up to this declared size are not held to the ratio: a small run of zeros compresses far better.</summary>
    public const long RatioFreeBytes = 1L << 20;

    /// <summary>Largest index.</summary>
    public const long MaxIndexBytes = 16L << 20;

    /// <summary>Most entries a zip may list.</summary>
    public const int MaxEntries = 100_000;
}

namespace Shell.Core.Assets;

/// <summary>
/// The kind of a pooled object: the archive and asset names it was cloned from (the empty kind has no archive),
/// with their 32-bit text hash kept as the cached key that orders the kinds. A class: the pool makes each kind once
/// and compares it often, and a struct key would be boxed by the sorted map's comparer in unoptimised code.
/// </summary>
internal sealed record PoolKind(int Hash, string? Archive, string? Asset) : IComparable<PoolKind>
{
    public const string EmptyName = "objectpool_empty";

    public static readonly PoolKind Empty = new(GameUtil.StringToHash(EmptyName), null, null);

    public static PoolKind Of(string? archive, string? asset)
    {
        archive ??= "";
        asset ??= "";
        return new PoolKind(GameUtil.StringToHash(archive + "_" + asset), archive, asset);
    }

    public int CompareTo(PoolKind? other)
    {
        if (other is null) return 1;
        int byHash = Hash.CompareTo(other.Hash);
        if (byHash != 0) return byHash;
        int byArchive = string.CompareOrdinal(Archive, other.Archive);
        return byArchive != 0 ? byArchive : string.CompareOrdinal(Asset, other.Asset);
    }
}

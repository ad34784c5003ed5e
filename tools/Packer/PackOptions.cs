namespace Packer;

/// <summary>What to pack and where; the signing key file is optional (see <see cref="SigningKeys"/>).</summary>
public sealed class PackOptions
{
    public required string ContentFolder { get; init; }

    public required string OutputFolder { get; init; }

    public string? SigningKeyFile { get; init; }

    public string DevKeyFolder { get; init; } = SigningKeys.DefaultDevKeyFolder();

    public Action<string> Report { get; init; } = Console.WriteLine;
}

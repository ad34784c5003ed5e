using System.Text.Json.Serialization;

namespace Packer;

/// <summary>Names the data asset and field that carry the script-signing public key (RSA XML key text).</summary>
public sealed class SigningKeyField
{
    [JsonPropertyName("asset")]
    public string Asset { get; set; } = "";

    [JsonPropertyName("field")]
    public string Field { get; set; } = "";
}

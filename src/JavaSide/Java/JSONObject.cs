using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Java;

namespace JavaSide.Java;

/// <summary>org.json.JSONObject: made empty or from a JSON object text; text that is not one throws JSONException.</summary>
public sealed class JSONObject
{
    public const string JavaName = "org.json.JSONObject";

    private readonly JsonObject _members;

    public JSONObject() => _members = new JsonObject();

    public JSONObject(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        try
        {
            _members = JsonNode.Parse(source) as JsonObject
                ?? throw new JavaException("org.json.JSONException", "A JSONObject text must begin with '{'");
        }
        catch (JsonException e)
        {
            throw new JavaException("org.json.JSONException", e.Message, e);
        }
    }

    public override string ToString() => _members.ToJsonString();

    /// <summary>The Java name; the bridge calls "toString" by its Java spelling.</summary>
    public string toString() => ToString();
}

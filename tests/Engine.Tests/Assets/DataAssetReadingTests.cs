/*
 * Checks how JSON is turned into the fields of a data asset, using Sample as a type with one
 * member for each kind of value. Read decodes text into a Sample, with an optional function that
 * finds referenced assets. The tests cover good values, refused values with their place, skipped
 * members reported through the log, and the registry that maps type names to types.
 */
using System.Numerics;
using System.Text;

namespace Engine.Tests.Assets;

/// <summary>
/// No member is 0, so a Level that was never read cannot pass for a named value.
/// </summary>
public enum Quality { Low = 1, High = 2 }

/// <summary>
/// Maybe and Note start with values so that a stored null is seen to overwrite them. ReadOnly has
/// no setter and serves the skipping test.
/// </summary>
public sealed class Sample : DataAsset
{
    public byte Small;
    public long Big;
    public double Precise;
    public Quality Level;
    public Color Tint;
    public Color32 Bytes32;
    public Vector2 Size;
    public Quaternion Turn;
    public Rect Area;
    public int? Maybe = 3;
    public Dictionary<string, int> Counts = new();
    public List<Vector3> Points = new();
    public string? Note = "x";
    public TextAsset? Script;
    public int Property { get; set; }
    public int ReadOnly => 1;
}

public sealed class DataAssetReadingTests
{
    /// <summary>
    /// Without a lookup function, each asset reference resolves to null. "test data" is the source
    /// label that error messages start with.
    /// </summary>
    private static Sample Read(string json, Func<string?, string, Type, EngineObject?>? assets = null) =>
        (Sample)DataAssetDecoder.Read(typeof(Sample), Encoding.UTF8.GetBytes(json), "sample", "test data", assets ?? ((_, _, _) => null));

    [Fact]
    public void EveryKindOfValueIsRead()
    {
        var script = new TextAsset("s", [1]);
        // Big is 2^53 + 1, which a double cannot hold, so reading it through one would give
        // ...992. Tint and Bytes32 leave alpha out and must come back opaque. The lookup answers
        // only for a null archive, since the reference names none.
        var s = Read("""
            { "Small": 255, "Big": 9007199254740993, "Precise": 0.1, "Level": "High", "Tint": [1, 0.5, 0],
              "Bytes32": "#0A0B0C", "Size": [1.5, -2], "Turn": [0, 0, 0, 1], "Area": [1, 2, 3, 4], "Maybe": null,
              "Counts": { "a": 1, "B": 2 }, "Points": [[1, 2, 3]], "Note": null, "Property": 9,
              "Script": { "$asset": "s" } }
            """, (archive, name, type) => archive is null && name == "s" && type == typeof(TextAsset) ? script : null);
        Assert.Equal((byte)255, s.Small);
        Assert.Equal(9007199254740993L, s.Big);
        Assert.Equal(0.1, s.Precise);
        Assert.Equal(Quality.High, s.Level);
        Assert.Equal(new Color(1, 0.5f, 0, 1), s.Tint);
        Assert.Equal(new Color32(10, 11, 12, 255), s.Bytes32);
        Assert.Equal(new Vector2(1.5f, -2), s.Size);
        Assert.Equal(Quaternion.Identity, s.Turn);
        Assert.Equal(new Rect(1, 2, 3, 4), s.Area);
        Assert.Null(s.Maybe);
        Assert.Equal(2, s.Counts["B"]);
        // Map keys keep their case, so "B" must not be found as "b".
        Assert.False(s.Counts.ContainsKey("b"));
        Assert.Equal(new Vector3(1, 2, 3), Assert.Single(s.Points));
        Assert.Null(s.Note);
        Assert.Equal(9, s.Property);
        Assert.Same(script, s.Script);
        Assert.Equal("sample", s.Name);
    }

    /// <summary>
    /// The rows include near misses: 256 is one above the largest byte, the colour has five hex
    /// digits, and Size has one number instead of two. Null is refused for Area because Rect is a
    /// plain value type, while the nullable Maybe accepts it.
    /// </summary>
    [Theory]
    [InlineData("""{ "Small": 256 }""", "does not fit a Byte")]
    [InlineData("""{ "Small": 1.5 }""", "not a whole number")]
    [InlineData("""{ "Level": "Medium" }""", "not a value of Quality")]
    [InlineData("""{ "Tint": "#12345" }""", "is not a colour")]
    [InlineData("""{ "Size": [1] }""", "array of 2 numbers")]
    [InlineData("""{ "Area": null }""", "null is not a Rect")]
    [InlineData("""{ "Script": { "$ref": "a/b" } }""", "only inside templates")]
    [InlineData("""{ "Script": "s" }""", "expected a reference")]
    [InlineData("""{ "Counts": [1] }""", "expected an object for a map")]
    [InlineData("""[1]""", "expected an object of fields")]
    [InlineData("""{ "Note": 5 }""", "expected a text")]
    public void BadValuesAreRefusedWithTheirPlace(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => Read(json));
        Assert.Contains(expected, e.Message);
        // After the label comes the path of the bad value, which begins with $ for the root.
        Assert.StartsWith("test data: $", e.Message);
    }

    [Fact]
    public void UnknownAndReadOnlyMembersAreSkippedWithAWarning()
    {
        var warnings = new List<string>();
        // A local function, so the same handler can be removed again; the log event is static and
        // would otherwise keep calling it after the test.
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        Log.MessageLogged += OnLog;
        try
        {
            var s = Read("""{ "Nope": 1, "ReadOnly": 5, "Small": 2 }""");
            Assert.Equal((byte)2, s.Small);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
        // One warning for the unknown name and one for the property without a setter. Small comes
        // last in the JSON, so reading went on after both.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("'Nope'", warnings[0]);
    }

    [Fact]
    public void ShortTypeNamesResolveOnlyWhileUnambiguous()
    {
        // The order matters: the short name has to be checked before the second Sample is
        // registered, as from then on it fits two types and resolves to null. Full names still
        // tell them apart.
        DataAssetRegistry.Register<Sample>();
        Assert.Equal(typeof(Sample), DataAssetRegistry.Resolve("Sample"));
        Assert.Equal(typeof(Sample), DataAssetRegistry.Resolve(typeof(Sample).FullName));
        DataAssetRegistry.Register<Other.Sample>();
        Assert.Null(DataAssetRegistry.Resolve("Sample"));
        Assert.Equal(typeof(Other.Sample), DataAssetRegistry.Resolve(typeof(Other.Sample).FullName));
        Assert.Null(DataAssetRegistry.Resolve(null));
    }
}

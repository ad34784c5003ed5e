/*
 * Checks that the decoder calls OnAfterLoad on each filled object after its members are set, and
 * on nested objects before their owner. Pair rebuilds a dictionary from two stored arrays, Holder
 * counts the entries its pairs rebuilt, and both log their calls in one shared list. A second test
 * checks how an exception from a hook is reported.
 */
using System.Text;

namespace Engine.Tests.Assets;

/// <summary>Stored data whose live form is rebuilt by the after-load hook, inner objects before outer ones.</summary>
public sealed class AfterLoadHookTests
{
    /// <summary>
    /// Static because the decoder creates the objects and the test cannot hand them a list. It must
    /// be cleared before an order is checked, since the other test adds to it too.
    /// </summary>
    private static readonly List<string> s_order = new();

    public sealed class Pair : ISerializationHooks
    {
        public string[]? keys;
        public int[]? values;
        public Dictionary<string, int> live = new();
        public string Name = "";

        public void OnBeforeSave() { }

        public void OnAfterLoad()
        {
            // Logged before the possible throw, so a failing call is recorded as well.
            s_order.Add(Name);
            if (Name == "bad") throw new InvalidOperationException("keys and values differ");
            // Missing keys mean no entries, and a repeated key keeps its last value. values must
            // be at least as long as keys.
            for (int i = 0; i < (keys?.Length ?? 0); i++) live[keys![i]] = values![i];
        }
    }

    public sealed class Holder : DataAsset, ISerializationHooks
    {
        public Pair? First;
        public List<Pair> More = new();
        public int Seen;

        public void OnBeforeSave() { }

        public void OnAfterLoad()
        {
            s_order.Add("holder");
            // Reaches 3 (2 from First, 1 from More) only if the pairs were rebuilt earlier;
            // otherwise their dictionaries would still be empty.
            Seen = (First?.live.Count ?? 0) + More.Sum(p => p.live.Count);
        }
    }

    private static Holder Read(string json) =>
        (Holder)DataAssetDecoder.Read(typeof(Holder), Encoding.UTF8.GetBytes(json), "h", "test data", (_, _, _) => null);

    [Fact]
    public void Each_filled_object_rebuilds_once_its_members_are_set_inner_first()
    {
        s_order.Clear();
        var h = Read("""
            { "First": { "Name": "a", "keys": ["x", "y"], "values": [1, 2] },
              "More": [ { "Name": "b", "keys": ["z"], "values": [3] } ] }
            """);
        Assert.Equal(2, h.First!.live["y"]);
        Assert.Equal(3, h.More[0].live["z"]);
        Assert.Equal(3, h.Seen);
        Assert.Equal(["a", "b", "holder"], s_order);
    }

    [Fact]
    public void A_failing_rebuild_is_bad_data_naming_where()
    {
        // The first item loads without trouble, so the index in the message must point at the
        // second. The hook's own exception type is replaced, but its text is kept.
        var e = Assert.Throws<InvalidDataException>(() => Read("""{ "More": [ { "Name": "ok" }, { "Name": "bad" } ] }"""));
        Assert.Contains("More[1]", e.Message);
        Assert.Contains("keys and values differ", e.Message);
    }
}

/*
 * Checks that the bulk ways of adding quads to a VertexHelper give the same vertices and indices
 * as the simpler ways. Each test starts both helpers with one loose vertex, so the quads' indices
 * must count from 1 and a wrong base would show.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class VertexHelperTests
{
    [Fact]
    public void Quads_added_in_one_go_match_quads_added_one_by_one()
    {
        var quads = Enumerable.Range(0, 12).Select(i => UIVertex.Create(new Vector3(i, -i, 0), new Color32((byte)i, 0, 0, 255), new Vector2(i, 1))).ToArray();
        var single = new VertexHelper();
        var bulk = new VertexHelper();
        single.AddVert(quads[0]);
        bulk.AddVert(quads[0]);
        for (int q = 0; q < quads.Length; q += 4) single.AddUIVertexQuad(quads.AsSpan(q, 4));
        bulk.AddUIVertexQuads(quads);
        var (a, b) = (new List<UIVertex>(), new List<UIVertex>());
        single.GetUIVertexStream(a);
        bulk.GetUIVertexStream(b);
        Assert.Equal(single.Indices, bulk.Indices);
        Assert.Equal(a, b);
        // Six vertices are one and a half quads; only multiples of 4 are accepted.
        Assert.Throws<ArgumentException>(() => bulk.AddUIVertexQuads(quads.AsSpan(0, 6)));
    }

    [Fact]
    public void Quads_written_in_place_match_quads_added_from_a_list()
    {
        var quads = Enumerable.Range(0, 8).Select(i => UIVertex.Create(new Vector3(i, 2 * i, 0), new Color32(0, (byte)i, 0, 255), new Vector2(0, i))).ToArray();
        var copied = new VertexHelper();
        var written = new VertexHelper();
        // Earlier vertices stay as they were; the new ones are numbered after them.
        copied.AddVert(quads[7]);
        written.AddVert(quads[7]);
        copied.AddUIVertexQuads(quads);
        // The overload taking a count adds the indices at once and returns the new vertices as a
        // span for the caller to fill.
        quads.CopyTo(written.AddUIVertexQuads(quads.Length));
        Assert.Equal(copied.Indices, written.Indices);
        Assert.Equal(copied.Vertices, written.Vertices);
        Assert.True(written.AddUIVertexQuads(0).IsEmpty);
        Assert.Throws<ArgumentException>(() => written.AddUIVertexQuads(6));
        // −4 is a multiple of 4, so it needs the negative check.
        Assert.Throws<ArgumentException>(() => written.AddUIVertexQuads(-4));
        // One loose vertex plus 8: the empty and refused calls added nothing.
        Assert.Equal(9, written.CurrentVertCount);
    }
}

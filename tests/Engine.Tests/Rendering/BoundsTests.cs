/*
 * Checks Bounds by moving a box through a matrix, testing pairs of boxes for overlap and growing
 * one to a point; the tests share no state.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class BoundsTests
{
    [Fact]
    public void A_moved_box_holds_its_rotated_and_scaled_corners()
    {
        // The box spans x 0..2 and y -0.5..0.5. Scaling makes that 0..4 and -1..1, the quarter
        // turn gives x -1..1 and y 0..4, and the move adds 10 to x.
        var box = new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 0f));
        Matrix4x4 matrix = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);

        Bounds moved = box.Transformed(matrix);

        Assert.True(Vector3.Distance(new Vector3(10f, 2f, 0f), moved.Center) < 1e-4f, $"{moved.Center}");
        Assert.True(Vector3.Distance(new Vector3(2f, 4f, 0f), moved.Size) < 1e-4f, $"{moved.Size}");
    }

    [Theory]
    [InlineData(0.5f, 0f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(1.01f, 0f, false)]
    public void Boxes_that_touch_intersect(float x, float y, bool expected)
    {
        var a = new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f));
        // At (1, 1) the boxes share just the corner (0.5, 0.5), which counts as touching; at x =
        // 1.01 a gap of 0.01 parts them.
        var b = new Bounds(new Vector3(x, y, 0f), new Vector3(1f, 1f, 0f));

        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    [Fact]
    public void Encapsulate_grows_the_box_to_the_point()
    {
        var box = new Bounds(Vector3.Zero, Vector3.One);

        box.Encapsulate(new Vector3(2f, -1f, 0f));

        Assert.Equal(new Vector3(-0.5f, -1f, -0.5f), box.Min);
        Assert.Equal(new Vector3(2f, 0.5f, 0.5f), box.Max);
        Assert.True(box.Contains(new Vector3(1.5f, -0.75f, 0f)));
    }
}

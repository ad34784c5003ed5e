/*
 * Checks the positions and sizes that layout groups, the size fitter and the canvas scaler
 * compute. The layout tests build a group with small image children, force a rebuild at once
 * instead of waiting for a frame, and read the children's rects. Anchored positions refer to a
 * child's centre measured from the group's top-left corner, with y negative going down. The last
 * two tests check the scale factor and the root canvas against the 1280 by 720 screen.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// A negative preferred height means no LayoutElement is added, leaving the child without an
    /// explicit preference.
    /// </summary>
    private static RectTransform Child(RectTransform parent, float w, float h, float preferredHeight = -1)
    {
        var img = UiFixture.Add<Image>(parent, "c", Vector2.Zero, new Vector2(w, h));
        if (preferredHeight >= 0) img.SceneObject.AddComponent<LayoutElement>().PreferredHeight = preferredHeight;
        return img.RectTransform!;
    }

    [Fact]
    public void VerticalGroupStacksChildrenFromTheTopWithSpacingAndPadding()
    {
        var group = UiFixture.Add<VerticalLayoutGroup>(_ui.Root, "list", Vector2.Zero, new Vector2(200, 400));
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 4;
        // Without this the leftover of the 400-unit height would be shared out, and the children
        // would not keep their preferred 30 and 60.
        group.ChildForceExpandHeight = false;
        var a = Child(group.RectTransform!, 50, 50, preferredHeight: 30);
        var b = Child(group.RectTransform!, 50, 50, preferredHeight: 60);
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform!);
        // Children are stretched across the width less padding, and stacked down from the top.
        Assert.Equal(180, a.Size.X);
        Assert.Equal(30, a.Size.Y);
        Assert.Equal(60, b.Size.Y);
        // Top padding of 5 plus half of the 30 height puts the centre at -20. The second child
        // follows at -69, after 30 of height, 4 of spacing and half of its own 60.
        Assert.Equal(-5 - 15, a.AnchoredPosition.Y);
        Assert.Equal(-5 - 30 - 4 - 30, b.AnchoredPosition.Y);
        Assert.Equal(10 + 90, a.AnchoredPosition.X);
        Assert.Equal(5 + 30 + 4 + 60 + 5, group.PreferredHeight);
    }

    [Fact]
    public void ContentSizeFitterGrowsContentToPreferredHeight()
    {
        var content = UiFixture.Add<VerticalLayoutGroup>(_ui.Root, "content", Vector2.Zero, new Vector2(200, 10));
        content.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Child(content.RectTransform!, 10, 10, preferredHeight: 25);
        LayoutRebuilder.ForceRebuildLayoutImmediate(content.RectTransform!);
        // Three children of 25 with no padding or spacing set make 75, replacing the starting
        // height of 10.
        Assert.Equal(75, content.RectTransform!.Size.Y);
    }

    /// <summary>
    /// Two cells and a gap take 210 of the 220 width, so the third cell wraps to y = -110. From the
    /// upper right the first cell starts at 210 - 100 = 110, not 120: the block stays at the left
    /// and the spare 10 is left over on the right.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, 0, 0, 110, 0, 0, -110)]
    [InlineData(GridLayoutGroup.Corner.UpperRight, 110, 0, 0, 0, 110, -110)]
    public void GridPlacesCellsRowByRow(GridLayoutGroup.Corner corner, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        var grid = UiFixture.Add<GridLayoutGroup>(_ui.Root, "grid", Vector2.Zero, new Vector2(220, 400));
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.StartCorner = corner;
        var cells = Enumerable.Range(0, 3).Select(_ => Child(grid.RectTransform!, 1, 1)).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.RectTransform!);
        // Positions of the cells' top-left corners from the grid's top-left corner.
        Vector2 TopLeft(RectTransform c) => new(c.AnchoredPosition.X - 50, c.AnchoredPosition.Y + 50);
        Assert.Equal(new Vector2(x0, y0), TopLeft(cells[0]));
        Assert.Equal(new Vector2(x1, y1), TopLeft(cells[1]));
        Assert.Equal(new Vector2(x2, y2), TopLeft(cells[2]));
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 100), c.Size));
    }

    /// <summary>
    /// Width and height ratios to 1280 by 720 are blended as logarithms. For 1280 by 1440 at 0.5
    /// the logs are 0 and 1, giving 2^0.5 = 1.4142; a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(2560, 1440, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(1280, 1440, 0.5f, 1.4142135f)]
    public void ScalerMatchesWidthOrHeightInLogSpace(float w, float h, float match, float expected)
    {
        var scaler = _ui.Canvas.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void RootCanvasFillsTheCamera()
    {
        Assert.Equal(new Vector2(1280, 720), _ui.Root.Size);
        var corner = RectTransformUtility.WorldToScreenPoint(_ui.Camera, _ui.Root.TransformPoint(new Vector3(640, 360, 0)));
        // The canvas's upper right corner must land on the screen's corner; the tolerance absorbs
        // float error from the projection.
        Assert.True(Vector2.Distance(new Vector2(1280, 720), corner) < 0.01f);
    }
}

/*
 * Checks that a screen rectangle includes its left and bottom edges and excludes its right and top
 * ones, so that adjoining rectangles share no point.
 */
using System.Numerics;
using Fletch.Engine.Maths;

namespace Fletch.Engine.Tests.Maths;

public class ScreenRectTests
{
    /// <summary>
    /// The arguments are left, bottom, width and height, so the edges lie at x = 10 and 110 and at
    /// y = 20 and 70.
    /// </summary>
    static readonly ScreenRect Rect = new(10, 20, 100, 50);

    [Theory]
    [InlineData(10, 20, true)]      // lower-left corner is inside
    [InlineData(109.9, 69.9, true)]
    [InlineData(110, 40, false)]    // right edge is outside
    [InlineData(50, 70, false)]     // top edge is outside
    [InlineData(9.99, 40, false)]
    [InlineData(50, 19.99, false)]
    [InlineData(60, 45, true)]
    public void Contains_holds_the_lower_edges_and_not_the_upper(float x, float y, bool inside)
    {
        Assert.Equal(inside, Rect.Contains(new Vector2(x, y)));
    }

    [Fact]
    public void Edges_and_centre()
    {
        Assert.Equal((10f, 110f, 20f, 70f), (Rect.XMin, Rect.XMax, Rect.YMin, Rect.YMax));
        Assert.Equal(new Vector2(60, 45), Rect.Center);
    }

    [Fact]
    public void Neighbours_sharing_an_edge_never_both_claim_a_point()
    {
        // Starts at x = 110, exactly where Rect ends, so the shared edge belongs to this one
        // alone.
        var right = new ScreenRect(110, 20, 100, 50);
        var edge = new Vector2(110, 30);
        Assert.False(Rect.Contains(edge));
        Assert.True(right.Contains(edge));
    }
}

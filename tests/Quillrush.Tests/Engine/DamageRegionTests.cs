/*
 * Checks how DamageRegion gathers changed screen areas into a short list of rectangles. Rectangles
 * that meet are merged into their union, distant ones stay apart, and past MaxRectangles the
 * closest are joined. The rule behind it is that a region may cover more than what changed but
 * never less, except where Clip cuts it to the screen.
 */
using Microsoft.Xna.Framework;
using Quillrush.Engine.Rendering;

namespace Quillrush.Tests.Engine;

public sealed class DamageRegionTests
{
    public static TheoryData<Rectangle[], Rectangle[]> Merges => new()
    {
        // A pin near the top and a label near the bottom stay two small rectangles.
        { [new(250, 350, 40, 20), new(20, 840, 220, 30)], [new(250, 350, 40, 20), new(20, 840, 220, 30)] },

        // Overlapping and touching rectangles become one.
        { [new(0, 0, 10, 10), new(5, 5, 10, 10)], [new(0, 0, 15, 15)] },
        { [new(0, 0, 10, 10), new(10, 0, 10, 10)], [new(0, 0, 20, 10)] },

        // The union with the third reaches the first: all three join.
        { [new(0, 0, 10, 10), new(30, 0, 10, 10), new(8, 0, 24, 4)], [new(0, 0, 40, 10)] },

        // Empty rectangles add nothing.
        { [new(0, 0, 0, 10), new(5, 5, 10, -1)], [] },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Changes_keep_their_own_rectangles_unless_they_meet(Rectangle[] added, Rectangle[] expected)
    {
        var region = new DamageRegion();
        foreach (var rectangle in added)
        {
            region.Add(rectangle);
        }

        // Both sides are sorted, because the order in which the region keeps its rectangles is not
        // part of what is promised.
        Assert.Equal(expected.OrderBy(r => r.Y).ThenBy(r => r.X), region.Rectangles.ToArray().OrderBy(r => r.Y).ThenBy(r => r.X));
    }

    [Fact]
    public void Past_the_limit_the_closest_pair_joins_and_every_change_stays_covered()
    {
        var region = new DamageRegion();
        // These lie 90 pixels apart in a row and already exceed the limit by one, so joining
        // starts before the closest pair is added.
        var added = Enumerable.Range(0, DamageRegion.MaxRectangles + 1).Select(i => new Rectangle(i * 100, 0, 10, 10)).ToList();

        // The last two sit closest together: they are the pair to join.
        added.Add(new Rectangle(1000, 50, 10, 10));
        added.Add(new Rectangle(1000, 62, 10, 10));
        foreach (var rectangle in added)
        {
            region.Add(rectangle);
        }

        Assert.True(region.Rectangles.Length <= DamageRegion.MaxRectangles);
        Assert.All(added, a => Assert.Contains(region.Rectangles.ToArray(), r => r.Contains(a)));
        // The pair spans y 50 to 60 and 62 to 72, a gap of only 2, so its union is 22 high.
        Assert.Contains(new Rectangle(1000, 50, 10, 22), region.Rectangles.ToArray());
    }

    [Fact]
    public void Clipping_keeps_what_is_inside_and_drops_what_is_outside()
    {
        var region = new DamageRegion();
        region.Add(new Rectangle(-20, 10, 40, 10));
        region.Add(new Rectangle(600, 10, 40, 10));
        region.Add(new Rectangle(100, 900, 40, 100));

        // The first rectangle runs from x −20 to 20 and keeps 0 to 20; the second starts at 600,
        // beyond the right edge, and goes; the third would end at y 1000 and is cut at 960.
        region.Clip(new Rectangle(0, 0, 540, 960));

        Assert.Equal([new Rectangle(0, 10, 20, 10), new Rectangle(100, 900, 40, 60)], region.Rectangles.ToArray().OrderBy(r => r.Y));
        // The bounds enclose both remaining rectangles: x from 0 to 140 and y from 10 to 960,
        // hence a height of 950.
        Assert.Equal(new Rectangle(0, 10, 140, 950), region.Bounds);
    }
}

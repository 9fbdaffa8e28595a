/*
 * Pins how a level curve is read: levels count from one, so level 2 gives values[1], 100.
 */
using Quillrush.Utilities;

namespace Quillrush.Tests.Model;

public class LevelCurveTableTests
{
    private static readonly LevelCurveTable Table = new()
    {
        curves = [new LevelCurve { name = "XP", values = [0, 100, 250] }],
    };

    /// <summary>
    /// Level 40 gives the last entry, level 0 gives 0, and an unknown or differently cased name
    /// gives -1.
    /// </summary>
    [Theory]
    [InlineData("XP", 1, 0f)]
    [InlineData("XP", 2, 100f)]
    [InlineData("XP", 3, 250f)]
    [InlineData("XP", 40, 250f)]
    [InlineData("XP", 0, 0f)]
    [InlineData("Cost", 1, -1f)]
    [InlineData("xp", 1, -1f)]
    public void A_curve_reads_the_entry_of_its_level_and_the_last_past_the_end(string curve, int level, float expected) =>
        Assert.Equal(expected, Table.GetValue(curve, level));
}

/*
 * Checks the balance chart from its input table to the written picture. A made-up table of two
 * levels, six games and three skills is painted, and the tests read single pixels, sizes and the
 * PNG back. The remaining tests cover what the chart is built from: the colour scale, the target
 * bands, the averages taken from campaign runs and the choice of skills. Rate supplies the win
 * rates for the table and for the expected colours alike, so the two cannot drift apart.
 */
using Quillrush.AI.Simulation;
using Quillrush.AI.Simulation.Chart;
using Quillrush.Engine.Graphics;
using SkiaSharp;

namespace Quillrush.Tests.AI.Chart;

public class BalanceChartTests
{
    /// <summary>
    /// Must stay above the table: static fields are initialised in textual order, and the table
    /// reads these skills while it is being built.
    /// </summary>
    private static readonly float[] Skills = [0.25f, 0.5f, 0.75f];

    /// <summary>Two levels of six games; every rate distinct so a misplaced cell shows.</summary>
    private static readonly BalanceTable Campaign = new(
        "test",
        Skills,
        [.. from level in new[] { 1, 2 } from game in Enumerable.Range(1, 6) from s in Enumerable.Range(0, 3)
            select new WinRateCell(level, game, Skills[s], Rate(level, game, s))],
        [.. from level in new[] { 1, 2 } from skill in Skills select new LevelEnd(level, skill, level + skill, 3 * level * (1 - skill))]);

    /// <summary>
    /// Level and game count from 1, but skill is an index into the skills, so 2 means 0.75.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(1, 6, 2)]
    [InlineData(2, 3, 1)]
    [InlineData(2, 6, 0)]
    public void A_cell_is_filled_with_the_colour_of_its_win_rate(int level, int game, int skill)
    {
        var chart = BalanceChart.Paint(Campaign);

        // Above the number and inside the target ring.
        var origin = BalanceChart.CellOrigin(Campaign, level, game, skill);
        var pixel = Pixel(chart, (int)(origin.X + BalanceChart.CellWidth / 2), (int)(origin.Y + 9));

        // The colours must match exactly, so the sampled point has to lie on the plain fill, clear
        // of text and smoothed edges.
        Assert.Equal(WinRateColours.For(Rate(level, game, skill)), pixel);
    }

    [Fact]
    public void The_chart_is_a_drawn_picture_and_the_campaign_panel_adds_to_its_height()
    {
        var campaign = BalanceChart.Paint(Campaign);
        // The copy differs only in having no level ends, so any difference in size comes from the
        // campaign panel.
        var sweep = BalanceChart.Paint(Campaign with { LevelEnds = [] });

        var lastCell = BalanceChart.CellOrigin(Campaign, 2, 6, 2);
        Assert.Equal(campaign.Width, sweep.Width);
        // The right-hand cell must be followed by at least one pixel and at most two margins.
        Assert.InRange(campaign.Width, lastCell.X + BalanceChart.CellWidth + 1, lastCell.X + BalanceChart.CellWidth + 2 * BalanceChart.Margin);
        Assert.True(campaign.Height > sweep.Height, "the campaign panel sits under the heat map");
        Assert.True(sweep.Height > lastCell.Y + BalanceChart.CellHeight, "the legend sits under the last row");
        // Four bytes make a pixel and alpha is left out. The 36 cells give at most 36 fill
        // colours, so passing 200 takes more than the fills.
        Assert.True(campaign.Rgba.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 200, "a drawn picture, not a flat one");
    }

    [Fact]
    public void The_chart_is_written_as_a_png_and_a_folder_that_cannot_be_made_is_refused()
    {
        using var folder = new Support.TempFolder();
        // The docs folder does not exist yet, so writing the picture has to create it.
        var path = Path.Combine(folder.Path, "docs", "balance.png");

        Assert.True(BalanceChart.WritePng(Campaign, path));
        using var written = SKBitmap.Decode(path);
        Assert.Equal((BalanceChart.Paint(Campaign).Width, BalanceChart.Paint(Campaign).Height), (written.Width, written.Height));
        // The parent here is the PNG just written, and a file cannot hold a folder; the result
        // must be false and not an exception.
        Assert.False(BalanceChart.WritePng(Campaign, Path.Combine(path, "below-a-file.png")));
    }

    /// <summary>
    /// Rates outside 0 to 1 take the colour of the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0.0, "#440154")]
    [InlineData(-0.5, "#440154")]
    [InlineData(0.5, "#21918C")]
    [InlineData(1.0, "#FDE725")]
    [InlineData(1.5, "#FDE725")]
    public void Win_rates_map_onto_the_viridis_scale(double rate, string colour)
    {
        Assert.Equal(SKColor.Parse(colour), WinRateColours.For(rate));
    }

    [Fact]
    public void Colours_grow_lighter_as_the_player_wins_more_and_every_cells_number_reads()
    {
        // Lightness alone tells the rates apart, so no kind of colour vision loses the order; the numbers are large
        // text, which reads at a contrast of 3 to 1.
        var luminance = Enumerable.Range(0, 21).Select(i => WinRateColours.Luminance(WinRateColours.For(i / 20.0))).ToList();

        // Sorting and dropping duplicates leaves the list unchanged only if each 5 % step is
        // strictly lighter than the one before.
        Assert.Equal(luminance.Distinct().Order(), luminance);
        Assert.All(Enumerable.Range(0, 21).Select(i => i / 20.0),
            rate => Assert.True(WinRateColours.Contrast(WinRateColours.For(rate), WinRateColours.TextOn(rate)) >= 3, $"the number on {rate:P0} reads"));
    }

    /// <summary>
    /// The first game needs at least 0.80, and the last needs 0.35 to 0.60 with both ends included.
    /// The row for game 4 of 4 shows that the last game is found by comparing it with the count,
    /// not by a fixed number.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 0.80, true)]
    [InlineData(1, 6, 0.79, false)]
    [InlineData(6, 6, 0.35, true)]
    [InlineData(6, 6, 0.60, true)]
    [InlineData(6, 6, 0.61, false)]
    [InlineData(6, 6, 0.34, false)]
    [InlineData(4, 4, 0.50, true)]
    public void First_and_last_games_have_their_bands(int game, int games, double rate, bool holds)
    {
        Assert.Equal(holds, TargetBands.For(game, games)!.Value.Holds(rate));
    }

    [Fact]
    public void Games_between_the_first_and_last_have_no_band()
    {
        Assert.Null(TargetBands.For(3, 6));
    }

    [Fact]
    public void A_campaign_table_carries_the_hero_level_and_the_waiting_so_far_at_each_level_end()
    {
        // Level 1 averages heroes 2 and 4 to 3, and waits of 0 and 3600 s to 0.5 hours. Level 2
        // averages 3 and 5 to 4, and 7200 and 3600 s to 1.5 hours. The waits are totals since the
        // start of the run, so the second run added none in level 2.
        var runs = new[] { Run((2, 0), (3, 7200)), Run((4, 3600), (5, 3600)) };
        var result = new CampaignResult(new CampaignRequest(0.5f), [new GameTally(1, 1), new GameTally(2, 1)], runs);

        var table = BalanceTable.Of("t", [result]);

        Assert.Equal([new LevelEnd(1, 0.5f, 3, 0.5), new LevelEnd(2, 0.5f, 4, 1.5)], table.LevelEnds);
    }

    /// <summary>
    /// Neighbours lie 0.25 to either side and are dropped when they leave the range: 0.1 has no
    /// lower one and 1 no higher one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 0.25f, 0.5f, 0.75f })]
    [InlineData(0.1f, new[] { 0.1f, 0.35f })]
    [InlineData(1f, new[] { 0.75f, 1f })]
    public void A_chart_is_drawn_for_the_skill_asked_and_its_neighbours_within_range(float skill, float[] skills)
    {
        Assert.Equal(skills, SimulationProgram.ChartSkills(skill));
    }

    /// <summary>
    /// The remainder is taken on whole numbers before the division: level 2, game 6, skill 0 gives
    /// 62 + 42 = 104, then 4, then 0.04.
    /// </summary>
    private static double Rate(int level, int game, int skill) => (level * 31 + game * 7 + skill * 13) % 100 / 100.0;

    private static RunTally Run(params (int Hero, long WaitedSeconds)[] levelEnds)
    {
        var run = new RunTally();
        foreach (var (hero, waited) in levelEnds)
        {
            // Sets the running total instead of adding to it, and must come before EndLevel, which
            // closes the level with the waiting so far.
            run.WaitingSeconds = waited;
            run.EndLevel(hero);
        }

        return run;
    }

    private static SKColor Pixel(Sprite sprite, int x, int y)
    {
        // Pixels are stored row by row with four bytes each, so in a picture 10 wide the pixel (3,
        // 2) starts at byte 92.
        var i = ((y * sprite.Width) + x) * 4;
        return new SKColor(sprite.Rgba[i], sprite.Rgba[i + 1], sprite.Rgba[i + 2], sprite.Rgba[i + 3]);
    }
}

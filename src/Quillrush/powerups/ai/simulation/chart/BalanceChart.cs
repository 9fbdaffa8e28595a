/*
 * Paints win rates as a grid of coloured cells and, when the table has level ends, two bar charts
 * beneath it. Paint works out the picture's size from the table, then draws headers, grid, legend
 * and campaign panel from top to bottom on one painter; WritePng saves the result. Headers and
 * grid both take their positions from CellOrigin, so they stay aligned when a size changes. The
 * vertical constants serve both the total height and the start of each block, so they must change
 * together with what is drawn inside them.
 */
using System.Globalization;
using Quillrush.Art;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Graphics.Generation;
using SkiaSharp;

namespace Quillrush.AI.Simulation.Chart;

/// <summary>
/// The balance table as a picture, in the game's palette: a heat map with a row per level, a column per game
/// and a cell per player skill (the win rate in it), the target bands ringed, a legend; under it, for a
/// campaign, the hero's level and the hours waited at each level's end.
/// </summary>
public static class BalanceChart
{
    /// <summary>
    /// Given to the painted sprite as its name.
    /// </summary>
    public const string Name = "balance_chart";

    /// <summary>
    /// These sizes are in pixels of the finished picture, and CellOrigin and Paint build all grid
    /// positions from them.
    /// </summary>
    public const float CellWidth = 62;
    public const float CellHeight = 52;
    public const float Margin = 40;
    public const float RowLabelWidth = 130;
    public const float HeaderTop = 112;
    /// <summary>
    /// Leaves 64 pixels under the header's top for two lines of text, the game's number and its
    /// target.
    /// </summary>
    public const float GridTop = HeaderTop + 64;

    private const float CellGap = 4;
    private const float ColumnGap = 20;
    private const float RowGap = 12;
    /// <summary>
    /// The legend and campaign blocks have fixed heights however large the grid is; the campaign
    /// starts exactly LegendHeight below the grid's bottom.
    /// </summary>
    private const float LegendHeight = 150;
    private const float CampaignHeight = 330;

    /// <summary>The bars of each skill in the campaign panel: colours apart from the heat map's.</summary>
    private static readonly SKColor[] SkillColours = [SpritePalette.Elixir, SpritePalette.Gem, SpritePalette.Ice, SpritePalette.Steel];

    /// <summary>
    /// Keeps the decimal separator a dot in each number formatted with it.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>The top-left corner of the cell of a level, game and skill index (all 1-based but the skill's).</summary>
    public static SKPoint CellOrigin(BalanceTable table, int level, int game, int skill) => new(
        Margin + RowLabelWidth + (game - 1) * (ColumnWidth(table) + ColumnGap) + skill * (CellWidth + CellGap),
        GridTop + (level - 1) * (CellHeight + RowGap));

    /// <summary>
    /// With 3 levels, 3 games and 3 skills the picture is 832 wide and 558 high, or 888 high with
    /// the campaign panel.
    /// </summary>
    public static Sprite Paint(BalanceTable table)
    {
        // A gap lies only between columns, hence one fewer than the games; Math.Max keeps a table
        // without games from subtracting one. For 3 games of 3 skills: 80 + 130 + 3 × 194 + 2 × 20
        // = 832.
        var width = (int)(Margin * 2 + RowLabelWidth + table.Games * ColumnWidth(table) + Math.Max(0, table.Games - 1) * ColumnGap);
        // Counts a row gap after the last level too, which sets the legend apart from the grid.
        var gridBottom = GridTop + table.Levels * (CellHeight + RowGap);
        var height = (int)(gridBottom + LegendHeight + (table.LevelEnds.Count > 0 ? CampaignHeight : 0) + Margin);
        using var painter = new SpritePainter(width, height);
        // The background goes first because later drawing covers it.
        painter.RoundBox(new SKRect(0, 0, width, height), 0, SpritePalette.NightTop, SpritePalette.NightBottom);
        painter.Text(table.Title, new SKPoint(width / 2f, 46), 34, SpritePalette.Gold);
        // Lists the skills in table order, the order in which DrawGrid places the cells, so the
        // caption explains them from left to right.
        var skills = string.Join(" · ", table.Skills.Select(s => s.ToString("0.##", C)));
        painter.Text($"player's win rate in %, a cell per player skill ({skills}, left to right)", new SKPoint(width / 2f, 86), 20, Muted);

        DrawHeaders(painter, table);
        DrawGrid(painter, table);
        DrawLegend(painter, table, gridBottom + 10, width);
        // A sweep of single games has no level ends. Besides saving the space, this check protects
        // Bars, whose Max would throw on an empty list.
        if (table.LevelEnds.Count > 0)
        {
            DrawCampaign(painter, table, gridBottom + LegendHeight, width);
        }

        return painter.ToSprite(Name);
    }

    /// <summary>Writes the chart as a PNG; false when the file cannot be written.</summary>
    public static bool WritePng(BalanceTable table, string path) => SpritePng.Write(Paint(table), path);

    private static readonly SKColor Muted = new(150, 154, 190);

    /// <summary>
    /// The width of one game's group of cells, without the gap to the next: 3 skills give 3 × 62 +
    /// 2 × 4 = 194. Math.Max keeps the width at 0, not -4, when there are no skills.
    /// </summary>
    private static float ColumnWidth(BalanceTable table) => table.Skills.Count * CellWidth + Math.Max(0, table.Skills.Count - 1) * CellGap;

    private static void DrawHeaders(SpritePainter painter, BalanceTable table)
    {
        var column = ColumnWidth(table);
        for (var game = 1; game <= table.Games; game++)
        {
            // Half a column from the first cell's left edge is the middle of the game's group,
            // where the text is centred.
            var x = CellOrigin(table, 1, game, 0).X + column / 2;
            painter.Text($"game {game}", new SKPoint(x, HeaderTop + 16), 22, SpritePalette.White);
            // Games between the first and the last have no band, so they get no target line. The
            // last game is the highest number found in the whole table, not looked up per level.
            if (TargetBands.For(game, table.Games) is { } band)
            {
                painter.Text($"target {band.Text}", new SKPoint(x, HeaderTop + 44), 17, SpritePalette.Gold);
            }
        }

        for (var level = 1; level <= table.Levels; level++)
        {
            var y = CellOrigin(table, level, 1, 0).Y + CellHeight / 2;
            painter.Text($"level {level}", new SKPoint(Margin + RowLabelWidth / 2 - 10, y), 22, SpritePalette.White);
        }
    }

    private static void DrawGrid(SpritePainter painter, BalanceTable table)
    {
        for (var level = 1; level <= table.Levels; level++)
        {
            for (var game = 1; game <= table.Games; game++)
            {
                var band = TargetBands.For(game, table.Games);
                for (var s = 0; s < table.Skills.Count; s++)
                {
                    var origin = CellOrigin(table, level, game, s);
                    var cell = new SKRect(origin.X, origin.Y, origin.X + CellWidth, origin.Y + CellHeight);
                    // A missing combination gets a plain panel-coloured cell without number or
                    // ring, so it can't be mistaken for a win rate of 0.
                    if (table.WinRate(level, game, table.Skills[s]) is not { } rate)
                    {
                        using var empty = SpritePainter.Fill(SpritePalette.Panel);
                        painter.Canvas.DrawRoundRect(cell, 8, 8, empty);
                        continue;
                    }

                    DrawCell(painter, cell, rate);
                    if (band is { } target)
                    {
                        // The ring judges the exact rate, not the rounded number in the cell: in a
                        // last game 0.346 shows as 35 but lies below 0.35, so its ring is dashed.
                        Ring(painter.Canvas, cell, target.Holds(rate));
                    }
                }
            }
        }
    }

    private static void DrawCell(SpritePainter painter, SKRect cell, double rate)
    {
        using var fill = SpritePainter.Fill(WinRateColours.For(rate));
        painter.Canvas.DrawRoundRect(cell, 8, 8, fill);
        painter.Text((rate * 100).ToString("0", C), new SKPoint(cell.MidX, cell.MidY), 22, WinRateColours.TextOn(rate));
    }

    /// <summary>A solid white ring round a cell whose rate is in its band; a dashed dark one (seen on every fill) round a cell that misses it.</summary>
    private static void Ring(SKCanvas canvas, SKRect cell, bool onTarget)
    {
        // SKRect is a struct, so this is a copy and the caller's rectangle keeps its size. Moving
        // the ring 2 pixels inwards keeps its 3 pixel stroke, which spreads 1.5 to each side,
        // within the cell.
        var ring = cell;
        ring.Inflate(-2, -2);
        using var stroke = SpritePainter.Stroke(onTarget ? SpritePalette.White : SpritePalette.Ink, 3);
        if (!onTarget)
        {
            stroke.PathEffect = SKPathEffect.CreateDash([8, 5], 0);
        }

        canvas.DrawRoundRect(ring, 7, 7, stroke);
    }

    private static void DrawLegend(SpritePainter painter, BalanceTable table, float top, int width)
    {
        var canvas = painter.Canvas;
        // The bar is 520 wide and stands for rates 0 to 1, so a rate sits at the left edge plus
        // 520 times the rate; ticks and brackets below rely on this.
        var bar = new SKRect(Margin + RowLabelWidth, top + 56, Margin + RowLabelWidth + 520, top + 84);
        using (var gradient = new SKPaint { IsAntialias = true })
        {
            // Stops every 0.05 include the scale's own turning points at each quarter. The colours
            // come from WinRateColours.For, so the legend follows the cells if the scale changes.
            var stops = Enumerable.Range(0, 21).Select(i => i / 20f).ToArray();
            gradient.Shader = SKShader.CreateLinearGradient(new SKPoint(bar.Left, 0), new SKPoint(bar.Right, 0),
                [.. stops.Select(t => WinRateColours.For(t))], stops, SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(bar, 6, 6, gradient);
        }

        foreach (var tick in new[] { 0, 25, 50, 75, 100 })
        {
            var x = bar.Left + bar.Width * tick / 100f;
            painter.Text($"{tick} %", new SKPoint(x, bar.Bottom + 20), 17, Muted);
        }

        // Both labels can share one height because the bands do not overlap: with the bar's left
        // edge at 170, the last games span 352 to 482 and the first games 586 to 690.
        foreach (var (band, label) in new[] { (TargetBands.LastGame, "last games"), (TargetBands.FirstGame, "first games") })
        {
            var from = bar.Left + bar.Width * (float)band.Low;
            var to = bar.Left + bar.Width * (float)band.High;
            using var bracket = SpritePainter.Stroke(SpritePalette.Gold, 3);
            canvas.DrawLine(from, bar.Top - 8, to, bar.Top - 8, bracket);
            canvas.DrawLine(from, bar.Top - 8, from, bar.Top - 2, bracket);
            canvas.DrawLine(to, bar.Top - 8, to, bar.Top - 2, bracket);
            painter.Text($"{label} {band.Text}", new SKPoint((from + to) / 2, bar.Top - 26), 17, SpritePalette.Gold);
        }

        var keyLeft = bar.Right + 90;
        var keyTop = bar.Top - 14;
        // Both samples use the colour of a 0.5 rate, so the ring is the only difference between
        // them; the row number puts the second 44 pixels lower.
        foreach (var (onTarget, label, row) in new[] { (true, "in its target band", 0), (false, "outside its target band", 1) })
        {
            var cell = new SKRect(keyLeft, keyTop + row * 44, keyLeft + 48, keyTop + row * 44 + 36);
            using var fill = SpritePainter.Fill(WinRateColours.For(0.5));
            canvas.DrawRoundRect(cell, 7, 7, fill);
            Ring(canvas, cell, onTarget);
            LeftText(painter, label, cell.Right + 14, cell.MidY, 18, SpritePalette.White);
        }
    }

    private static void DrawCampaign(SpritePainter painter, BalanceTable table, float top, int width)
    {
        painter.Text("the campaign: where the hero stands at each level's end", new SKPoint(width / 2f, top + 24), 24, SpritePalette.Gold);
        // Three margins are taken off, left, middle and right, and the rest is shared by the two
        // charts: a width of 832 leaves 356 each.
        var half = (width - Margin * 3) / 2f;
        var heroChart = new SKRect(Margin, top + 60, Margin + half, top + CampaignHeight - 40);
        var waitChart = new SKRect(Margin * 2 + half, top + 60, width - Margin, top + CampaignHeight - 40);
        Bars(painter, table, heroChart, "hero level", e => e.HeroLevel, "0.0");
        Bars(painter, table, waitChart, "hours waited for lives, from the start", e => e.WaitingHours, "0.0");

        // Each key entry takes 140 pixels, so starting 70 per skill left of the middle centres the
        // row.
        var x = width / 2f - table.Skills.Count * 70;
        for (var s = 0; s < table.Skills.Count; s++)
        {
            // Must pick colours by the same index as Bars, or the key would name the wrong bars.
            // With more skills than colours, the colours start over.
            using var swatch = SpritePainter.Fill(SkillColours[s % SkillColours.Length]);
            painter.Canvas.DrawRoundRect(new SKRect(x, top + CampaignHeight - 22, x + 18, top + CampaignHeight - 4), 4, 4, swatch);
            LeftText(painter, $"skill {table.Skills[s].ToString("0.##", C)}", x + 26, top + CampaignHeight - 13, 17, SpritePalette.White);
            x += 140;
        }
    }

    /// <summary>A bar per skill for each level, grouped by level, the value over each bar.</summary>
    private static void Bars(SpritePainter painter, BalanceTable table, SKRect area, string title, Func<LevelEnd, double> value, string format)
    {
        var canvas = painter.Canvas;
        using (var panel = SpritePainter.Fill(SpritePalette.Panel))
        {
            canvas.DrawRoundRect(area, 14, 14, panel);
        }

        painter.Text(title, new SKPoint(area.MidX, area.Top + 22), 20, SpritePalette.White);
        // The space kept above holds the title and the value over the tallest bar; the space below
        // holds the level names.
        var plot = new SKRect(area.Left + 20, area.Top + 66, area.Right - 20, area.Bottom - 34);
        // The largest value fills the plot's height. The floor of 1 avoids dividing by zero when
        // no hours were waited, and keeps values under 1 from being stretched to full height.
        var top = Math.Max(1, table.LevelEnds.Max(value));
        var group = plot.Width / table.Levels;
        // Leaves at least 24 pixels between groups and caps a bar at 44. A plot 316 wide with 3
        // levels and 3 skills has groups of about 105 and bars of about 27.
        var bar = Math.Min(44, (group - 24) / table.Skills.Count);
        using var axis = SpritePainter.Stroke(Muted, 2);
        canvas.DrawLine(plot.Left, plot.Bottom, plot.Right, plot.Bottom, axis);
        for (var level = 1; level <= table.Levels; level++)
        {
            // Shares the group's spare width equally between both sides, which centres its bars
            // over the level name.
            var groupLeft = plot.Left + (level - 1) * group + (group - bar * table.Skills.Count) / 2;
            for (var s = 0; s < table.Skills.Count; s++)
            {
                // LevelEnd is a struct, so a missing entry comes back with zeros and is drawn as a
                // flat bar marked 0.0. Comparing floats exactly works because BalanceTable.Of
                // takes both skills from the same request.
                var end = table.LevelEnds.FirstOrDefault(e => e.Level == level && e.Skill == table.Skills[s]);
                var v = value(end);
                // Y grows downwards, so the top is the baseline minus the scaled value. Two pixels
                // off each side leave a gap of 4 between neighbours.
                var rect = new SKRect(groupLeft + s * bar + 2, plot.Bottom - (float)(v / top) * plot.Height, groupLeft + (s + 1) * bar - 2, plot.Bottom);
                using var fill = SpritePainter.Fill(SkillColours[s % SkillColours.Length]);
                canvas.DrawRoundRect(rect, 4, 4, fill);
                painter.Text(v.ToString(format, C), new SKPoint(rect.MidX, rect.Top - 12), 15, SpritePalette.White);
            }

            painter.Text($"level {level}", new SKPoint(plot.Left + (level - 0.5f) * group, plot.Bottom + 18), 17, Muted);
        }
    }

    /// <summary>
    /// The painter centres text on its point, so the measured width is halved and added to the left
    /// edge to make the text start there.
    /// </summary>
    private static void LeftText(SpritePainter painter, string text, float left, float middleY, float size, SKColor colour)
    {
        using var font = new SKFont(SpriteFonts.RoundedBold, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        font.MeasureText(text, out var bounds);
        painter.Text(text, new SKPoint(left + bounds.Width / 2, middleY), size, colour);
    }
}

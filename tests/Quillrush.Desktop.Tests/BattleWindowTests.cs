using System.Text.RegularExpressions;

namespace Quillrush.Desktop.Tests;

/// <summary>A story battle opened with "--battle" in the real window, played with real pointer drags and keys.</summary>
[Collection(DisplayCollection.Name)]
public sealed partial class BattleWindowTests(XvfbDisplay display)
{
    // The board's cells are 74 canvas pixels square from (48, 330), row 0 of the grid at the bottom.
    private const int Cell = 74;
    private const int BoardLeft = 48;
    private const int BoardTop = 330;
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan Turn = TimeSpan.FromSeconds(80);

    [Fact]
    public void A_word_traced_with_a_real_drag_is_judged_and_a_pause_key_stops_the_clock()
    {
        using var game = new GameWindow(display, 540, 960, "--battle", "1", "1", "--seed", "5");
        Assert.True(game.WaitForLog("Screen viewed: GameBattleMenu", StartUp), $"the battle screen opened\n{game.LogText}\n{game.Output}");
        Assert.True(WaitForLocalTurn(game), $"the local player got a turn\n{game.LogText}");
        var before = game.Screenshot();

        var (word, from, to) = FindHiddenWord(game.LogText);
        game.Drag(from.X, from.Y, to.X - from.X, to.Y - from.Y, steps: 12);

        Assert.True(game.WaitForLog($"Word \"{word}\" judged", TimeSpan.FromSeconds(10)), $"the traced word {word} was submitted\n{game.LogText}");
        Thread.Sleep(1200);
        var after = game.Screenshot();
        Assert.True(after.DifferentPixels(before, 0, 0, 540, 240) > 200, "the scores or health at the top changed on screen");

        game.Key("p");
        Assert.True(game.WaitForLog("PAUSE GAME:: True", TimeSpan.FromSeconds(5)), game.LogText);
        Thread.Sleep(400);
        var paused = game.Screenshot();
        Assert.True(paused.MeanBrightness() < after.MeanBrightness(), "the pause overlay dims the screen");
    }

    /// <summary>Waits until the last round announced is the local player's and its countdown is over.</summary>
    private static bool WaitForLocalTurn(GameWindow game)
    {
        var deadline = DateTime.UtcNow + Turn;
        while (DateTime.UtcNow < deadline)
        {
            var log = game.LogText;
            var round = log.LastIndexOf("Round ", StringComparison.Ordinal);
            if (round >= 0 && log.IndexOf(": local turn", round, StringComparison.Ordinal) > round
                && log.IndexOf("Turn started", round, StringComparison.Ordinal) > round)
            {
                Thread.Sleep(300);
                return true;
            }

            Thread.Sleep(200);
        }

        return false;
    }

    /// <summary>The first hidden word of the last board that still stands in a straight line, and where to drag for it.</summary>
    private static (string Word, (int X, int Y) From, (int X, int Y) To) FindHiddenWord(string log)
    {
        var board = BoardLine().Matches(log).Last();
        var rows = board.Groups["rows"].Value.Split('/');
        foreach (var word in board.Groups["words"].Value.Split(',').Select(w => w.ToUpperInvariant()).Where(w => w.Length >= 3))
        {
            for (var top = 0; top < rows.Length; top++)
            {
                for (var left = 0; left < rows[top].Length; left++)
                {
                    foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    {
                        if (Reads(rows, word, left, top, dx, dy))
                        {
                            var last = (X: left + (dx * (word.Length - 1)), Y: top + (dy * (word.Length - 1)));
                            return (word, Centre(left, top), Centre(last.X, last.Y));
                        }
                    }
                }
            }
        }

        throw new InvalidOperationException($"no hidden word stands whole on the board: {board.Value}");
    }

    private static bool Reads(string[] rows, string word, int left, int top, int dx, int dy)
    {
        for (var i = 0; i < word.Length; i++)
        {
            var (x, y) = (left + (dx * i), top + (dy * i));
            if (y < 0 || y >= rows.Length || x < 0 || x >= rows[y].Length || rows[y][x] != word[i])
            {
                return false;
            }
        }

        return true;
    }

    private static (int X, int Y) Centre(int column, int rowFromTop) => (BoardLeft + (column * Cell) + (Cell / 2), BoardTop + (rowFromTop * Cell) + (Cell / 2));

    [GeneratedRegex(@"Board: (?<rows>[A-Z/]+) words: (?<words>[^\r\n]*)")]
    private static partial Regex BoardLine();
}

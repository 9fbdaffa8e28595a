using System.Text.RegularExpressions;

namespace Quillrush.Desktop.Tests;

/// <summary>Reads a battle from the game's log (turns) and its revealed boards (rows and hidden words) and says where to drag.</summary>
public static partial class BattleDriver
{
    private static readonly TimeSpan Turn = TimeSpan.FromSeconds(80);

    /// <summary>
    /// Traces hidden words on every turn of ours until the results screen comes up, dragging them or, with
    /// <paramref name="byKeyboard"/>, typing them and pressing Enter. With the board's words used up, a shuffle card at
    /// <paramref name="shuffleSlot"/> (when given; with the keyboard, card 1) deals a fresh board with new ones.
    /// </summary>
    public static void PlayUntilResults(GameWindow game, TimeSpan wholeBattle, (int X, int Y)? shuffleSlot = null, bool byKeyboard = false)
    {
        var traced = new HashSet<string>(StringComparer.Ordinal);
        var deadline = DateTime.UtcNow + wholeBattle;
        while (!game.LogText.Contains("Screen viewed: GameResultsMenu", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the battle ended within {wholeBattle}\n{game.LogText}");
            if (!IsLocalTurn(game.LogText))
            {
                Thread.Sleep(200);
                continue;
            }

            string word;
            (int X, int Y) from, to;
            try
            {
                (word, from, to) = FindHiddenWord(game.RevealedBoards, traced);
            }
            catch (InvalidOperationException)
            {
                if (shuffleSlot is { } shuffle)
                {
                    var boards = StoryDriver.Count(game.LogText, "Board: ");
                    if (byKeyboard)
                    {
                        game.Key("1");
                    }
                    else
                    {
                        game.Click(shuffle.X, shuffle.Y);
                    }

                    StoryDriver.WaitForCount(game, "Board: ", boards + 1, TimeSpan.FromSeconds(3));
                }

                Thread.Sleep(300);
                continue;
            }

            traced.Add(word);
            var judged = StoryDriver.Count(game.LogText, "\" judged ");
            Trace(game, word, from, to, byKeyboard);
            StoryDriver.WaitForCount(game, "\" judged ", judged + 1, TimeSpan.FromSeconds(5));
            var backwards = new string([.. word.Reverse()]);
            if (backwards != word && game.LogText.Contains($"Word \"{backwards}\" judged Wrong", StringComparison.Ordinal))
            {
                // A confused board reads a trace backwards: the same word traced the other way reads right.
                Trace(game, backwards, to, from, byKeyboard);
            }

            game.WaitForLog($"Word \"{word}\" judged", TimeSpan.FromSeconds(5));
        }
    }

    private static void Trace(GameWindow game, string word, (int X, int Y) from, (int X, int Y) to, bool byKeyboard)
    {
        if (byKeyboard)
        {
            game.Type(word.ToLowerInvariant());
            game.Key("Return");
        }
        else
        {
            game.Drag(from.X, from.Y, to.X - from.X, to.Y - from.Y, steps: 12);
        }
    }

    /// <summary>Waits until the last round announced is the local player's and its countdown is over.</summary>
    public static bool WaitForLocalTurn(GameWindow game)
    {
        var deadline = DateTime.UtcNow + Turn;
        while (DateTime.UtcNow < deadline)
        {
            if (IsLocalTurn(game.LogText))
            {
                Thread.Sleep(300);
                return true;
            }

            Thread.Sleep(200);
        }

        return false;
    }

    /// <summary>Whether the last round announced is the local player's and its countdown is over.</summary>
    public static bool IsLocalTurn(string log)
    {
        var round = log.LastIndexOf("Round ", StringComparison.Ordinal);
        return round >= 0 && log.IndexOf(": local turn", round, StringComparison.Ordinal) > round
            && log.IndexOf("Turn started", round, StringComparison.Ordinal) > round;
    }

    /// <summary>The first hidden word of the last board that still stands in a straight line, and where to drag for it.</summary>
    public static (string Word, (int X, int Y) From, (int X, int Y) To) FindHiddenWord(string revealedBoards, IReadOnlySet<string>? skip = null)
    {
        var board = BoardLine().Matches(revealedBoards).Last();
        var rows = board.Groups["rows"].Value.Split('/');
        foreach (var word in board.Groups["words"].Value.Split(',').Select(w => w.ToUpperInvariant()).Where(w => w.Length >= 3 && skip?.Contains(w) != true))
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
                            return (word, ScreenLayout.BoardCell(left, top), ScreenLayout.BoardCell(last.X, last.Y));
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

    [GeneratedRegex(@"Board: (?<rows>[A-Z/]+) words: (?<words>[^\r\n]*)")]
    private static partial Regex BoardLine();
}

namespace Quillrush.Desktop.Tests;

/// <summary>Plays the parts of the story a new player meets before the first battle.</summary>
public static class StoryDriver
{
    private static readonly (int X, int Y) DialogueBox = ScreenLayout.DialogueBox;
    private static readonly (int X, int Y) NameField = ScreenLayout.NameField;
    private static readonly (int X, int Y) SignButton = ScreenLayout.SignName;
    private static readonly TimeSpan IntroductionTime = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan WholeBattle = TimeSpan.FromMinutes(5);

    /// <summary>Taps through the introduction and signs the register with a name when it asks for one.</summary>
    public static void ReadTheIntroduction(GameWindow game)
    {
        var deadline = DateTime.UtcNow + IntroductionTime;
        while (!IntroductionOver(game.LogText))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the introduction ended\n{game.LogText}");
            var log = game.LogText;
            if (Count(log, "Dialogue asks for text") > Count(log, "Dialogue text entered"))
            {
                game.Click(NameField.X, NameField.Y);
                game.Type("Wren");
                game.Click(SignButton.X, SignButton.Y);
                game.WaitForLog("Dialogue text entered", TimeSpan.FromSeconds(5));
                continue;
            }

            game.Click(DialogueBox.X, DialogueBox.Y);
            Thread.Sleep(500);
        }
    }

    // The dialogue closes back onto the main menu, or straight into a battle already waiting above it.
    private static bool IntroductionOver(string log) =>
        Count(log, "Screen viewed: MainMenu") >= 2 || log.Contains("Screen viewed: GameBattleMenu", StringComparison.Ordinal);

    public static int Count(string log, string text)
    {
        var seen = 0;
        for (var at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + 1, StringComparison.Ordinal))
        {
            seen++;
        }

        return seen;
    }

    /// <summary>Taps through any dialogue the tutorial opens over the screen (a moment is given for one to appear).</summary>
    public static void DismissDialogues(GameWindow game)
    {
        Thread.Sleep(1500);
        var deadline = DateTime.UtcNow + IntroductionTime;
        while (LastScreen(game.LogText) == "SpeechDialogueWindow")
        {
            Assert.True(DateTime.UtcNow < deadline, $"the dialogue ended\n{game.LogText}");
            game.Click(DialogueBox.X, DialogueBox.Y);
            Thread.Sleep(600);
        }
    }

    /// <summary>
    /// Traces hidden words on every turn of ours until the results screen comes up. With the board's words used up,
    /// a shuffle card at <paramref name="shuffleSlot"/> (when given) deals a fresh board with new ones.
    /// </summary>
    public static void PlayUntilResults(GameWindow game, (int X, int Y)? shuffleSlot = null)
    {
        var traced = new HashSet<string>(StringComparer.Ordinal);
        var deadline = DateTime.UtcNow + WholeBattle;
        while (!game.LogText.Contains("Screen viewed: GameResultsMenu", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the battle ended within {WholeBattle}\n{game.LogText}");
            if (!BattleDriver.IsLocalTurn(game.LogText))
            {
                Thread.Sleep(200);
                continue;
            }

            string word;
            (int X, int Y) from, to;
            try
            {
                (word, from, to) = BattleDriver.FindHiddenWord(game.RevealedBoards, traced);
            }
            catch (InvalidOperationException)
            {
                if (shuffleSlot is { } shuffle)
                {
                    var boards = Count(game.LogText, "Board: ");
                    game.Click(shuffle.X, shuffle.Y);
                    WaitForCount(game, "Board: ", boards + 1, TimeSpan.FromSeconds(3));
                }

                Thread.Sleep(300);
                continue;
            }

            traced.Add(word);
            var judged = Count(game.LogText, "\" judged ");
            game.Drag(from.X, from.Y, to.X - from.X, to.Y - from.Y, steps: 12);
            WaitForCount(game, "\" judged ", judged + 1, TimeSpan.FromSeconds(5));
            var backwards = new string([.. word.Reverse()]);
            if (backwards != word && game.LogText.Contains($"Word \"{backwards}\" judged Wrong", StringComparison.Ordinal))
            {
                // A confused board reads a trace backwards: the same word traced the other way reads right.
                game.Drag(to.X, to.Y, from.X - to.X, from.Y - to.Y, steps: 12);
            }

            game.WaitForLog($"Word \"{word}\" judged", TimeSpan.FromSeconds(5));
        }
    }

    public static bool WaitForCount(GameWindow game, string text, int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (Count(game.LogText, text) >= count)
            {
                return true;
            }

            Thread.Sleep(200);
        }

        return false;
    }

    private static string LastScreen(string log)
    {
        const string marker = "Screen viewed: ";
        var at = log.LastIndexOf(marker, StringComparison.Ordinal);
        if (at < 0)
        {
            return string.Empty;
        }

        var end = log.IndexOf('\n', at);
        return (end < 0 ? log[(at + marker.Length)..] : log[(at + marker.Length)..end]).Trim();
    }
}

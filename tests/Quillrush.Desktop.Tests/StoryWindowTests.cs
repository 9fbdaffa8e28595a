/*
 * Plays the game through its real window on a virtual display and checks it from outside, through
 * the log text, screenshots and the saved progress file. Each test opens a GameWindow, waits for a
 * log line or a drawn screen before it sends any input, and leaves the longer stretches to
 * BattleDriver and StoryDriver. The waits have time limits, and the log is put into the failure
 * message so a stalled run can be read afterwards. LastSpeech and WaitForWinSaved do the polling
 * work that has no ready helper on the window.
 */
namespace Quillrush.Desktop.Tests;

/// <summary>The story as a new player meets it, in the real window with real pointer input.</summary>
public sealed class StoryWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private static readonly (int X, int Y) Choose = ScreenLayout.ChooseHero;
    private static readonly (int X, int Y) Play = ScreenLayout.Play;
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan WholeBattle = TimeSpan.FromMinutes(5);

    [Fact]
    public void A_new_player_chooses_a_hero_wins_the_first_battle_and_finds_the_win_kept_after_a_restart()
    {
        // Declared outside the using block because the second window has to open on the folder the
        // first one filled.
        string dataFolder;
        using (var game = new GameWindow(display))
        {
            dataFolder = game.DataFolder;
            // Set before anything can fail or close the window, since the reopened game reads the
            // progress left in this folder.
            game.KeepDataFolder = true;
            Assert.True(game.WaitForScreen("CharacterSelectMenu", Screen), $"hero selection opened\n{game.LogText}\n{game.Output}");
            // A blank or single-colour window would still pass the log checks, so more than 50
            // distinct colours stands as proof that something was drawn.
            Assert.True(game.Screenshot().DistinctColours() > 50, "hero selection is drawn");
            game.Click(Choose.X, Choose.Y);
            Assert.True(game.WaitForLog("Screen viewed: MainMenu", Screen), $"the main menu opened after choosing\n{game.LogText}");
            Assert.True(game.WaitForLog("Screen viewed: SpeechDialogueWindow", Screen), $"the introduction dialogue began\n{game.LogText}");
            StoryDriver.ReadTheIntroduction(game);

            game.Click(Play.X, Play.Y);
            Assert.True(game.WaitForLog("Screen viewed: GameBattleMenu", Screen), $"the battle opened\n{game.LogText}");
            BattleDriver.PlayUntilResults(game, WholeBattle);

            Assert.Contains("judged Correct", game.LogText, StringComparison.Ordinal);
            Assert.True(game.WaitForScreen("GameResultsMenu", Screen), $"the results were drawn\n{game.LogText}");
            Assert.True(game.Screenshot().DistinctColours() > 50, "the results are drawn");
            Assert.True(StoryDriver.CloseTheResults(game, Screen), $"closing the results returned to the map\n{game.LogText}");
            // Has to come before the stop: it proves the win reached the disk while the game was
            // still running, not as part of its shutdown.
            Assert.True(WaitForWinSaved(dataFolder), "the won game was recorded in the story progress");
            Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
        }

        // Opens on the same folder, so reaching the main menu without a hero selection click shows
        // that the saved user was found.
        using var again = GameWindow.Reopen(display, dataFolder);
        Assert.True(again.WaitForLog("Screen viewed: MainMenu", Screen), $"a returning player lands on the main menu\n{again.LogText}");
        Assert.DoesNotContain("Could not find user", again.LogText, StringComparison.Ordinal);
        Assert.DoesNotContain("Game Forfeit", again.LogText, StringComparison.Ordinal);
        Assert.True(WaitForWinSaved(dataFolder), "the win is still in the story progress");
    }

    [Fact]
    public void A_new_players_first_battle_shows_a_finger_tracing_a_word_that_a_drag_dismisses()
    {
        // Starts straight in battle 1 1 with a fixed seed, so no menus have to be clicked through
        // first.
        using var game = new GameWindow(display, 540, 960, "--battle", "1", "1", "--seed", "3");
        Assert.True(game.WaitForScreen("GameBattleMenu", Screen), $"the battle opened\n{game.LogText}\n{game.Output}");
        Assert.True(BattleDriver.WaitForLocalTurn(game), $"the local player got a turn\n{game.LogText}");
        Assert.True(game.WaitForLog("Drag hint: ", TimeSpan.FromSeconds(5)), $"the first turn shows the drag hint\n{game.LogText}");
        Thread.Sleep(1200);
        var hint = game.Screenshot();
        hint.KeepAs("battle-drag-hint");
        // The two screenshots are at least half a second apart; a hint that stood still would
        // leave too few differing pixels for the check below.
        Thread.Sleep(500);
        Assert.True(game.Screenshot().DifferentPixels(hint, 0, 330, 540, 520) > 100, "the finger moves over the board");

        // The word is looked up in the revealed boards, and the drag is given as a start point
        // plus an offset: from (100, 400) to (220, 400) becomes a move of 120, 0.
        var (word, from, to) = BattleDriver.FindHiddenWord(game.RevealedBoards);
        game.Drag(from.X, from.Y, to.X - from.X, to.Y - from.Y, steps: 12);
        Assert.True(game.WaitForLog($"Word \"{word}\" judged", TimeSpan.FromSeconds(10)), $"the traced word {word} was submitted\n{game.LogText}");
        Assert.True(game.WaitForLog("Drag hint dismissed", TimeSpan.FromSeconds(5)), $"the drag dismissed the hint\n{game.LogText}");
        // Counted after the dismissal, so a hint that was shown again by then would make this 2.
        Assert.Equal(1, StoryDriver.Count(game.LogText, "Drag hint: "));
    }

    [Fact]
    public void Winning_the_third_battle_of_the_meadows_plays_its_dialogue_over_the_map()
    {
        using var game = new GameWindow(display, 540, 960, "--battle", "1", "3", "--seed", "5");
        Assert.True(game.WaitForScreen("GameBattleMenu", Screen), $"the battle opened\n{game.LogText}\n{game.Output}");
        BattleDriver.PlayUntilResults(game, WholeBattle);
        Assert.True(game.WaitForScreen("GameResultsMenu", Screen), $"the results were drawn\n{game.LogText}");
        Assert.True(StoryDriver.CloseTheResults(game, Screen), $"closing the results returned to the map\n{game.LogText}");

        const string Dialogue = "Dialogue speech 1 of 3: You keep un-smudging things.";
        var deadline = DateTime.UtcNow + Screen;
        // Advances one step at a time and looks at the latest speech after each, because earlier
        // dialogue may still be playing; it stops as soon as the expected first speech is the
        // newest one, or fails after 40 seconds.
        while (!LastSpeech(game.LogText).StartsWith(Dialogue, StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the win's dialogue played\n{game.LogText}");
            StoryDriver.Advance(game);
        }

        Thread.Sleep(2500);
        var shot = game.Screenshot();
        shot.KeepAs("dialogue-after-a-win");
        Assert.True(shot.DistinctColours() > 50, "the dialogue is drawn over the map");
    }

    /// <summary>
    /// Cuts the log from its last speech marker to the end, so a StartsWith on the result tests
    /// only the newest speech. With speeches 1 and 2 logged, the result begins at speech 2; with
    /// none logged it is empty and matches no dialogue.
    /// </summary>
    private static string LastSpeech(string log)
    {
        var at = log.LastIndexOf("Dialogue speech ", StringComparison.Ordinal);
        return at < 0 ? string.Empty : log[at..];
    }

    /// <summary>
    /// Polls the progress file every 200 ms for up to 10 seconds, and treats a missing file as not
    /// saved yet. Spaces are removed first, so "isLocalWinner": true and "isLocalWinner":true both
    /// match; one won game anywhere in the file is enough.
    /// </summary>
    private static bool WaitForWinSaved(string dataFolder)
    {
        var file = Path.Combine(dataFolder, "levelmanager.json");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(file) && File.ReadAllText(file).Replace(" ", string.Empty, StringComparison.Ordinal).Contains("\"isLocalWinner\":true", StringComparison.Ordinal))
            {
                return true;
            }

            Thread.Sleep(200);
        }

        return false;
    }
}

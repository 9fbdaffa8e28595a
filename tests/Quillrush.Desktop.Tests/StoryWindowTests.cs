/*
 * Plays the first story battle in a real window, closes the game, and reopens it on the same data
 * folder to show that the win was stored. StoryDriver handles the introduction and the results,
 * BattleDriver the battle, and the log tells the test when each screen has come up. The win itself
 * is checked in the saved progress file, once before the first run stops and again after the
 * second has started.
 */
namespace Quillrush.Desktop.Tests;

/// <summary>The story as a new player meets it, in the real window with real pointer input.</summary>
[Collection(DisplayCollection.Name)]
public sealed class StoryWindowTests(XvfbDisplay display)
{
    private static readonly (int X, int Y) Choose = ScreenLayout.ChooseHero;
    private static readonly (int X, int Y) Play = ScreenLayout.Play;
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan WholeBattle = TimeSpan.FromMinutes(5);

    [Fact]
    public void A_new_player_chooses_a_hero_wins_the_first_battle_and_finds_the_win_kept_after_a_restart()
    {
        string dataFolder;
        using (var game = new GameWindow(display))
        {
            // The second run and the file check both need this folder after the first window is
            // disposed, hence the copy of its path and the request to keep it.
            dataFolder = game.DataFolder;
            game.KeepDataFolder = true;
            Assert.True(game.WaitForScreen("CharacterSelectMenu", Screen), $"hero selection opened\n{game.LogText}\n{game.Output}");
            Assert.True(game.Screenshot().DistinctColours() > 50, "hero selection is drawn");
            game.Click(Choose.X, Choose.Y);
            // This first main menu view matters to ReadTheIntroduction, which takes the
            // introduction as over at the second view, or when a battle opens.
            Assert.True(game.WaitForLog("Screen viewed: MainMenu", Screen), $"the main menu opened after choosing\n{game.LogText}");
            Assert.True(game.WaitForLog("Screen viewed: SpeechDialogueWindow", Screen), $"the introduction dialogue began\n{game.LogText}");
            StoryDriver.ReadTheIntroduction(game);

            game.Click(Play.X, Play.Y);
            Assert.True(game.WaitForLog("Screen viewed: GameBattleMenu", Screen), $"the battle opened\n{game.LogText}");
            BattleDriver.PlayUntilResults(game, WholeBattle);

            // At least one answer must have been judged correct, so the results cannot have been
            // reached by wrong answers alone.
            Assert.Contains("judged Correct", game.LogText, StringComparison.Ordinal);
            Assert.True(game.WaitForScreen("GameResultsMenu", Screen), $"the results were drawn\n{game.LogText}");
            Assert.True(game.Screenshot().DistinctColours() > 50, "the results are drawn");
            Assert.True(StoryDriver.CloseTheResults(game, Screen), $"closing the results returned to the map\n{game.LogText}");
            Assert.True(WaitForWinSaved(dataFolder), "the won game was recorded in the story progress");
            Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
        }

        using var again = GameWindow.Reopen(display, dataFolder);
        Assert.True(again.WaitForLog("Screen viewed: MainMenu", Screen), $"a returning player lands on the main menu\n{again.LogText}");
        // These lines can only be judged absent once the main menu has been reached, which is why
        // the wait comes first.
        Assert.DoesNotContain("Could not find user", again.LogText, StringComparison.Ordinal);
        Assert.DoesNotContain("Game Forfeit", again.LogText, StringComparison.Ordinal);
        Assert.True(WaitForWinSaved(dataFolder), "the win is still in the story progress");
    }

    /// <summary>
    /// Polls the progress file every 200 ms for up to 10 seconds, since the save may land after the
    /// screen has changed. A missing file counts as not saved yet, and running out of time gives
    /// false rather than an exception.
    /// </summary>
    private static bool WaitForWinSaved(string dataFolder)
    {
        var file = Path.Combine(dataFolder, "levelmanager.json");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            // Spaces are removed so that indented and compact JSON both match: "isLocalWinner":
            // true becomes "isLocalWinner":true. One such entry anywhere in the file is enough.
            if (File.Exists(file) && File.ReadAllText(file).Replace(" ", string.Empty, StringComparison.Ordinal).Contains("\"isLocalWinner\":true", StringComparison.Ordinal))
            {
                return true;
            }

            Thread.Sleep(200);
        }

        return false;
    }
}

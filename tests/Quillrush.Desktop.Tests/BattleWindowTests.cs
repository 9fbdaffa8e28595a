/*
 * Plays story battles in the game's own window on a virtual display, with pointer drags, clicks
 * and keys as the only input. Each test starts one GameWindow and moves on when the log shows what
 * its last input should have caused; screenshots back this up where the result is something drawn.
 * BattleDriver finds turns and hidden words, while StoryDriver handles menus and counted waits.
 * The log keeps growing during a run, so an event that has already happened once must be awaited
 * by its count.
 */
namespace Quillrush.Desktop.Tests;

/// <summary>A story battle opened with "--battle" in the real window, played with real pointer drags and keys.</summary>
public sealed class BattleWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan ScreenChange = TimeSpan.FromSeconds(5);

    [Fact]
    public void On_a_fresh_data_folder_the_battle_opens_directly_a_traced_word_is_judged_and_the_pause_keys_work()
    {
        using var game = new GameWindow(display, 540, 960, "--battle", "1", "1", "--seed", "5");
        Assert.True(game.WaitForScreen("GameBattleMenu", StartUp), $"the battle screen opened\n{game.LogText}\n{game.Output}");
        Assert.Contains("Hero chosen:", game.LogText, StringComparison.Ordinal);
        // Checked once the battle screen is up, so a dialogue shown on the way there would already
        // be in the log.
        Assert.DoesNotContain("Screen viewed: SpeechDialogueWindow", game.LogText, StringComparison.Ordinal);
        Assert.True(BattleDriver.WaitForLocalTurn(game), $"the local player got a turn\n{game.LogText}");
        // Taken before the drag, as the baseline for the change the judged word makes at the top
        // of the screen.
        var before = game.Screenshot();

        var (word, from, to) = BattleDriver.FindHiddenWord(game.RevealedBoards);
        // Drag takes an offset, not an end point: from (100, 500) to (220, 500) is passed as 120,
        // 0.
        game.Drag(from.X, from.Y, to.X - from.X, to.Y - from.Y, steps: 12);

        // The text stops at "judged", so any verdict on the word will do.
        Assert.True(game.WaitForLog($"Word \"{word}\" judged", TimeSpan.FromSeconds(10)), $"the traced word {word} was submitted\n{game.LogText}");
        var after = game.WaitForScreenshot(shot => shot.DifferentPixels(before, 0, 0, 540, 240) > 200, ScreenChange);
        // Asserted on the returned shot itself, so the result does not rest on how the wait ended.
        Assert.True(after.DifferentPixels(before, 0, 0, 540, 240) > 200, "the scores or health at the top changed on screen");

        // In the player's own turn P is a letter to trace; the Pause key always pauses.
        game.Key("Pause");
        Assert.True(game.WaitForLog("PAUSE GAME:: True", TimeSpan.FromSeconds(5)), game.LogText);
        var paused = game.WaitForScreenshot(shot => shot.MeanBrightness() < after.MeanBrightness(), ScreenChange);
        Assert.True(paused.MeanBrightness() < after.MeanBrightness(), "the pause overlay dims the screen");

        game.Key("Escape");
        Assert.True(game.WaitForLog("PAUSE GAME:: False", TimeSpan.FromSeconds(5)), $"Escape closes the pause dialog\n{game.LogText}");
        game.Key("Escape");
        // Two occurrences split the log into three pieces. WaitForLog would not do here, because
        // the line from the first pause already satisfies it.
        Assert.True(SpinWait.SpinUntil(() => game.LogText.Split("PAUSE GAME:: True").Length == 3, TimeSpan.FromSeconds(5)), $"Escape opens it again\n{game.LogText}");
    }

    [Fact]
    public void A_new_player_chooses_a_hero_reads_the_introduction_and_wins_the_first_battle_from_the_keyboard_alone()
    {
        using var game = new GameWindow(display, 540, 960);
        Assert.True(game.WaitForScreen("CharacterSelectMenu", StartUp), $"hero selection opened\n{game.LogText}\n{game.Output}");
        StoryDriver.PressByKeyboard(game, "SelectButton");
        Assert.True(game.WaitForLog("Screen viewed: SpeechDialogueWindow", StartUp), $"the introduction began\n{game.LogText}");
        var focused = game.Screenshot();
        StoryDriver.ReadTheIntroduction(game, byKeyboard: true);
        StoryDriver.PressByKeyboard(game, "PlayGUIButton");
        Assert.True(game.WaitForLog("Screen viewed: GameBattleMenu", StartUp), $"the battle opened\n{game.LogText}");
        Assert.True(BattleDriver.WaitForLocalTurn(game), $"the local player got a turn\n{game.LogText}");

        // Hidden words have at least three letters, so two can always be taken and never make up
        // the whole word. Both must be erased again below, or they would stand in front of the
        // first word the driver types.
        game.Type(BattleDriver.FindHiddenWord(game.RevealedBoards).Word.ToLowerInvariant()[..2]);
        game.Screenshot().KeepAs("battle-typing");
        game.Key("BackSpace");
        game.Key("BackSpace");
        BattleDriver.PlayUntilResults(game, TimeSpan.FromMinutes(5), byKeyboard: true);

        Assert.True(focused.DistinctColours() > 50, "the screens were drawn");
        // A typed word may contain P, which has to trace a letter and not pause the battle.
        // Looking at the end covers every word typed.
        Assert.DoesNotContain("PAUSE GAME:: True", game.LogText, StringComparison.Ordinal);
        // The player's health must start with 1 to 9, so 37 passes and 0 does not; the other side
        // must stand at exactly 0.
        Assert.Matches(@"Battle ended: the player with [1-9]\d* health, .+ with 0\b", game.LogText);
    }

    [Fact]
    public void Settings_opened_from_the_pause_dialog_and_closed_leave_a_battle_that_resume_sets_running_again()
    {
        using var game = new GameWindow(display, 540, 960, "--battle", "1", "1", "--seed", "3");
        Assert.True(game.WaitForScreen("GameBattleMenu", StartUp), $"the battle screen opened\n{game.LogText}\n{game.Output}");
        Assert.True(game.WaitForLog("Turn started", TimeSpan.FromSeconds(20)), $"the first turn started\n{game.LogText}");

        // P would be a letter if the turn is the player's: the Pause key pauses in either turn.
        game.Key("Pause");
        Assert.True(game.WaitForLog("PAUSE GAME:: True", TimeSpan.FromSeconds(5)), game.LogText);
        // Clicks go to fixed positions, so the dialog gets time to settle after its log line; the
        // same holds for the later waits of this length.
        Thread.Sleep(600);
        game.Click(ScreenLayout.PauseSettings.X, ScreenLayout.PauseSettings.Y);
        Assert.True(game.WaitForLog("Screen viewed: SettingsMenu", ScreenChange), $"the settings opened over the battle\n{game.LogText}");
        Thread.Sleep(600);
        game.Click(ScreenLayout.Back.X, ScreenLayout.Back.Y);
        // The battle's opening logged this line once, so only a second one shows the return from
        // the settings.
        Assert.True(StoryDriver.WaitForCount(game, "Screen viewed: GameBattleMenu", 2, ScreenChange), $"back on the paused battle\n{game.LogText}");
        Thread.Sleep(600);
        game.Click(ScreenLayout.PauseResume.X, ScreenLayout.PauseResume.Y);
        Assert.True(game.WaitForLog("PAUSE GAME:: False", ScreenChange), $"Resume closed the pause dialog\n{game.LogText}");

        // The test makes no move, so the round can only change if time runs again; a battle still
        // paused would let this wait run out.
        Assert.True(game.WaitForLog("Round 2:", TimeSpan.FromSeconds(45)), $"the turn clock ran on into the next round\n{game.LogText}");
    }
}

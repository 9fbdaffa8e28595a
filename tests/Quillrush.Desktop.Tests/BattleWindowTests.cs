namespace Quillrush.Desktop.Tests;

/// <summary>A story battle opened with "--battle" in the real window, played with real pointer drags and keys.</summary>
[Collection(DisplayCollection.Name)]
public sealed class BattleWindowTests(XvfbDisplay display)
{
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan ScreenChange = TimeSpan.FromSeconds(5);

    [Fact]
    public void A_word_traced_with_a_real_drag_is_judged_and_a_pause_key_stops_the_clock()
    {
        using var game = new GameWindow(display, 540, 960, "--battle", "1", "1", "--seed", "5");
        Assert.True(game.WaitForLog("Screen viewed: SpeechDialogueWindow", StartUp), $"a new player is greeted first\n{game.LogText}\n{game.Output}");
        StoryDriver.ReadTheIntroduction(game);
        Assert.True(game.WaitForScreen("GameBattleMenu", StartUp), $"the battle screen opened\n{game.LogText}\n{game.Output}");
        Assert.True(BattleDriver.WaitForLocalTurn(game), $"the local player got a turn\n{game.LogText}");
        var before = game.Screenshot();

        var (word, from, to) = BattleDriver.FindHiddenWord(game.RevealedBoards);
        game.Drag(from.X, from.Y, to.X - from.X, to.Y - from.Y, steps: 12);

        Assert.True(game.WaitForLog($"Word \"{word}\" judged", TimeSpan.FromSeconds(10)), $"the traced word {word} was submitted\n{game.LogText}");
        var after = game.WaitForScreenshot(shot => shot.DifferentPixels(before, 0, 0, 540, 240) > 200, ScreenChange);
        Assert.True(after.DifferentPixels(before, 0, 0, 540, 240) > 200, "the scores or health at the top changed on screen");

        game.Key("p");
        Assert.True(game.WaitForLog("PAUSE GAME:: True", TimeSpan.FromSeconds(5)), game.LogText);
        var paused = game.WaitForScreenshot(shot => shot.MeanBrightness() < after.MeanBrightness(), ScreenChange);
        Assert.True(paused.MeanBrightness() < after.MeanBrightness(), "the pause overlay dims the screen");
    }
}

/*
 * Checks the game's window from outside: that it draws, takes clicks at several sizes, ignores a
 * drag off a button, pauses while hidden and quits cleanly. Each test starts its own game process
 * on the display the class shares, waits for the first screen, acts through real pointer input or
 * window calls, and judges by the log, the exit code or screenshots.
 */
namespace Quillrush.Desktop.Tests;

public sealed class GameWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    // A new player's first screen is hero selection; choosing a hero leads to the main menu.
    private const string FirstScreen = "CharacterSelectMenu";
    private const string FirstScreenShown = "Screen viewed: " + FirstScreen;
    /// <summary>
    /// Logged when the hero button on the first screen takes a click, so its absence shows that no
    /// click counted.
    /// </summary>
    private const string PlayPressed = "Hero chosen:";
    private static readonly (int X, int Y) Choose = ScreenLayout.ChooseHero;
    /// <summary>
    /// Limit for the first screen alone; the constructor has already waited for the window to
    /// appear.
    /// </summary>
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(900, 720)]
    public void The_window_shows_a_real_screen_and_a_real_click_changes_it(int width, int height)
    {
        using var game = new GameWindow(display, width, height);
        Assert.True(game.WaitForScreen(FirstScreen, StartUp), $"start-up drew the first screen\n{game.LogText}\n{game.Output}");
        var before = game.Screenshot();
        Assert.Equal((width, height), (before.Width, before.Height));
        Assert.True(before.DistinctColours() > 50, $"a drawn screen has many colours, got {before.DistinctColours()}\n{game.Output}");
        Assert.InRange(before.MeanBrightness(), 15, 200);

        // The 540 x 960 layout is scaled to fit and centred, so a layout point must be converted
        // to a window point. At 900 x 720 the scale is min(1.67, 0.75) = 0.75, the picture is 405
        // wide, left is (900 - 405) / 2 = 247.5 and top is 0.
        var scale = Math.Min(width / 540.0, height / 960.0);
        var left = (width - (540 * scale)) / 2;
        var top = (height - (960 * scale)) / 2;
        game.Click((int)(left + (Choose.X * scale)), (int)(top + (Choose.Y * scale)));

        Assert.True(game.WaitForLog(PlayPressed, TimeSpan.FromSeconds(10)), $"the click reached the button\n{game.LogText}\n{game.Output}");
        Assert.True(game.WaitForScreen("MainMenu", TimeSpan.FromSeconds(20)), $"the main menu was drawn\n{game.LogText}");
        var after = game.Screenshot();
        Assert.True(after.DifferentPixels(before, (int)left, (int)top, (int)(540 * scale), (int)(960 * scale)) > 1000, "the next screen replaced hero selection");
    }

    [Fact]
    public void A_drag_that_leaves_the_button_does_not_click_it()
    {
        using var game = new GameWindow(display);
        Assert.True(game.WaitForLog(FirstScreenShown, StartUp), game.LogText);
        game.Drag(Choose.X, Choose.Y, 0, -200);

        // Nothing is logged when the drag rightly does nothing: give its frames time to pass.
        Thread.Sleep(300);
        Assert.DoesNotContain(PlayPressed, game.LogText, StringComparison.Ordinal);

        // A proper click on the same spot proves that the button was live, so the silence above
        // was due to the drag.
        game.Click(Choose.X, Choose.Y);
        Assert.True(game.WaitForLog(PlayPressed, TimeSpan.FromSeconds(10)), game.LogText);
    }

    [Fact]
    public void A_window_taken_off_the_screen_pauses_the_game_and_putting_it_back_resumes_it_with_the_focus()
    {
        using var game = new GameWindow(display);
        Assert.True(game.WaitForLog(FirstScreenShown, StartUp), game.LogText);
        Assert.DoesNotContain("Application pausing after", game.LogText, StringComparison.Ordinal);

        game.SetOnScreen(false);
        Assert.True(game.WaitForLog("Application pausing after", TimeSpan.FromSeconds(10)), game.LogText);
        game.SetOnScreen(true);

        // Hiding the window logged this text once already; the second entry can come only from
        // putting it back.
        Assert.True(WaitForCount(game, "Application pausing after", 2), game.LogText);
        Assert.True(game.WaitForLog("Application has focus: True", TimeSpan.FromSeconds(10)), game.LogText);
    }

    [Fact]
    public void Stopping_the_game_runs_its_quit_path_and_exits_cleanly()
    {
        using var game = new GameWindow(display);
        Assert.True(game.WaitForLog(FirstScreenShown, StartUp), game.LogText);
        Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
        Assert.Contains("[Debug] Quit", game.LogText, StringComparison.Ordinal);
    }

    /// <summary>
    /// Polls until the text has appeared at least the given number of times or 10 s have passed.
    /// The count is taken once more after the loop, so a line that arrives during the last pause
    /// still counts.
    /// </summary>
    private static bool WaitForCount(GameWindow game, string text, int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (StoryDriver.Count(game.LogText, text) < count && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(100);
        }

        return StoryDriver.Count(game.LogText, text) >= count;
    }
}

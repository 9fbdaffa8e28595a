/*
 * Sets up the X display shared by the window tests and checks the basics on the demo screen: it
 * draws, a click lands, a drag away does not click, and stopping exits with code 0. Each test
 * starts its own game on the shared display and reads the result from its log, its pictures or its
 * exit code.
 */
namespace Quillrush.Desktop.Tests;

/// <summary>
/// xUnit creates one XvfbDisplay for the whole collection and passes it to the test classes'
/// constructors. With parallel runs disabled, tests in other collections don't run alongside these.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "X display";
}

[Collection(DisplayCollection.Name)]
public sealed class DemoWindowTests(XvfbDisplay display)
{
    // The demo's button sits at canvas (270, 598) and its status label at y 430..490.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(900, 720)]
    public void The_window_shows_a_real_screen_and_a_real_click_changes_it(int width, int height)
    {
        using var game = new GameWindow(display, width, height);
        var before = game.Screenshot();
        Assert.Equal((width, height), (before.Width, before.Height));
        Assert.True(before.DistinctColours() > 50, $"a drawn screen has many colours, got {before.DistinctColours()}\n{game.Output}");
        Assert.InRange(before.MeanBrightness(), 15, 200);

        // The 540x960 canvas is scaled to fit and centred. At 900x720 the scale is min(1.67, 0.75)
        // = 0.75 and the left margin (900 - 405) / 2 = 247.5, so the button is clicked at (450,
        // 448).
        var scale = Math.Min(width / 540.0, height / 960.0);
        var left = (width - (540 * scale)) / 2;
        var top = (height - (960 * scale)) / 2;
        game.Click((int)(left + (270 * scale)), (int)(top + (598 * scale)));

        Assert.True(game.WaitForLog("Demo button clicked (1)", TimeSpan.FromSeconds(10)), $"the click reached the button\n{game.LogText}\n{game.Output}");
        Thread.Sleep(300);
        var after = game.Screenshot();
        var labelTop = (int)(top + (430 * scale));
        var labelHeight = (int)(60 * scale);
        Assert.True(after.DifferentPixels(before, (int)left, labelTop, (int)(540 * scale), labelHeight) > 100, "the status label changed on screen");
    }

    [Fact]
    public void A_drag_that_leaves_the_button_does_not_click_it()
    {
        using var game = new GameWindow(display);
        game.Drag(270, 598, 0, 250);
        // A proper click follows the drag, so the count tells them apart: had the drag also
        // clicked, the log would reach (2). The pause below gives such a line time to appear.
        game.Click(270, 598);

        Assert.True(game.WaitForLog("Demo button clicked (1)", TimeSpan.FromSeconds(10)), game.LogText);
        Thread.Sleep(300);
        Assert.False(game.LogText.Contains("Demo button clicked (2)", StringComparison.Ordinal), game.LogText);
    }

    [Fact]
    public void Stopping_the_game_runs_its_quit_path_and_exits_cleanly()
    {
        using var game = new GameWindow(display);
        Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
        Assert.Contains("[Debug] Quit", game.LogText, StringComparison.Ordinal);
    }
}

/*
 * Checks what a window remembers between runs and how its opening size is fitted to a screen. The
 * first test saves through one Preferences object and reads through a new one on the same path, so
 * the values have to pass through the file. The others call WindowFit with made-up screen areas
 * and need no display.
 */
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Storage;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Engine;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(720, 1280, true)]
    [InlineData(119, 960, false)]
    [InlineData(540, 9000, false)]
    public void A_sensible_window_size_and_the_full_screen_choice_are_there_on_the_next_run(int width, int height, bool kept)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "preferences.json");
        // Opened before the file exists, this one still reports no size after the save, so a later
        // save does not show up in it.
        var first = new WindowPlacement(new Preferences(path));
        var preferences = new Preferences(path);
        new WindowPlacement(preferences).RememberSize(width, height);
        new WindowPlacement(preferences).FullScreen = true;
        preferences.Save();

        var next = new WindowPlacement(new Preferences(path));

        Assert.Null(first.StoredSize);
        // A width of 119 or a height of 9000 is refused and leaves no stored size, while the full
        // screen choice is saved all the same.
        Assert.Equal(kept ? (width, height) : null, next.StoredSize);
        Assert.True(next.FullScreen);
    }

    /// <summary>
    /// Columns are the choice, the screen's width, height and scale, then the expected width and
    /// height. On a 741 high screen 64 pixels stay free, leaving 677; the width follows the shape,
    /// 677 x 540 / 960 = 380 rounded down. A stored 400 x 800 keeps its own shape instead and
    /// becomes 338 x 677.
    /// </summary>
    public static TheoryData<string, int, int, float, int, int> Openings => new()
    {
        // A 1366 x 768 laptop with a panel: the whole game on screen, Choose button included.
        { "", 1366, 741, 1f, 380, 677 },
        { "", 1280, 1024, 1f, 540, 960 },
        { "", 1920, 1040, 1f, 549, 976 },
        // A high-DPI screen gets a big, sharp window, not a tiny one.
        { "", 3840, 2110, 2f, 1150, 2046 },
        // The player's last size, never bigger than the screen it opens on now.
        { "stored 720x1280", 1366, 741, 1f, 380, 677 },
        { "stored 400x800", 1366, 741, 1f, 338, 677 },
        { "stored 360x640", 1366, 741, 1f, 360, 640 },
        // The command line's size is taken as given.
        { "given 540x960", 1366, 741, 1f, 540, 960 },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_window_opens_at_the_largest_size_the_screen_holds_or_the_players_own_within_it(string choice, int screenWidth, int screenHeight, float scale, int width, int height)
    {
        // The slices skip the leading word and its space: six characters for "given ", seven for
        // "stored ".
        var options = choice.StartsWith("given", StringComparison.Ordinal) ? DesktopHostOptions.ForWindowSize(choice[6..]) : new DesktopHostOptions();
        (int, int)? stored = choice.StartsWith("stored", StringComparison.Ordinal)
            ? (int.Parse(choice[7..].Split('x')[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(choice[7..].Split('x')[1], System.Globalization.CultureInfo.InvariantCulture))
            : null;

        var opening = WindowFit.Opening(options, stored, new ScreenArea(screenWidth, screenHeight, scale));

        Assert.Equal((width, height), opening);
        // A size from the command line is exempt, since 960 is taller than the 741 high screen.
        Assert.True(choice.StartsWith("given", StringComparison.Ordinal) || opening.Item2 <= screenHeight - WindowFit.DecorationAllowance);
    }

    [Fact]
    public void Without_a_known_screen_the_window_keeps_the_games_size_and_the_smallest_size_follows_the_scale()
    {
        Assert.Equal((540, 960), WindowFit.Opening(new DesktopHostOptions(), null, null));
        // The smallest size is half the game's 540 x 960 at scale 1 and doubles at scale 2.
        Assert.Equal((270, 480), WindowFit.Smallest(new ScreenArea(1920, 1080, 1f)));
        Assert.Equal((540, 960), WindowFit.Smallest(new ScreenArea(3840, 2160, 2f)));
    }
}

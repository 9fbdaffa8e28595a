/*
 * Checks that the window size and full-screen choice survive through a saved preferences file, and
 * that unusable sizes are not stored.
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
        var first = new WindowPlacement(new Preferences(path));
        var preferences = new Preferences(path);
        // Two separate placements write to one Preferences object, so the values must live there
        // until Save writes them out.
        new WindowPlacement(preferences).RememberSize(width, height);
        new WindowPlacement(preferences).FullScreen = true;
        preferences.Save();

        var next = new WindowPlacement(new Preferences(path));

        Assert.Null(first.StoredSize);
        // A refused size reads back as null, while the full-screen choice is kept regardless.
        Assert.Equal(kept ? (width, height) : null, next.StoredSize);
        Assert.True(next.FullScreen);
    }
}

/*
 * Drives one running game through its settings screen and judges it by two sources: log lines,
 * which tell when something happened, and screenshot pixels, which tell what was drawn. Each step
 * starts from the window size and screen that the step before left, so their order matters. Canvas
 * points from ScreenLayout are clicked as they are while the window is 540x960 and go through
 * InWindow when it fills the screen. IsOn and SameColour use the same mapping before they read a
 * pixel.
 */
using Quillrush.State;

namespace Quillrush.Desktop.Tests;

/// <summary>The settings a new player reaches from the main menu: full screen both ways, the id copied, and Quit.</summary>
public sealed class SettingsWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);

    [Fact]
    public void F11_and_the_switch_agree_full_screen_shows_the_whole_picture_the_id_copies_and_escape_quits()
    {
        using var game = new GameWindow(display);
        StoryDriver.StartAsANewPlayer(game, Screen);
        StoryDriver.DismissDialogues(game);
        game.Click(ScreenLayout.SettingsGear.X, ScreenLayout.SettingsGear.Y);
        Assert.True(game.WaitForScreen("SettingsMenu", Screen), $"the settings opened\n{game.LogText}");
        Thread.Sleep(600);
        // This shot is the reference for the colour comparisons in full screen, so it is taken
        // after a pause and not right on the log line.
        var windowed = game.Screenshot();
        Assert.False(IsOn(windowed, ScreenLayout.FullScreenSwitch), "the switch starts off");

        // F11 fills the screen: the whole canvas, letterboxed, and the switch follows.
        game.Key("F11");
        Assert.True(game.WaitForLog("Window fills the screen", Screen), $"F11 filled the screen\n{game.LogText}");
        // The log line can come before the new frame is on screen, so the wait asks for both the
        // larger width and the green switch.
        var full = game.WaitForScreenshot(s => s.Width > 540 && IsOn(s, ScreenLayout.FullScreenSwitch), TimeSpan.FromSeconds(10));
        full.KeepAs("settings-full-screen", "/tmp/quillrush-settings-shots");
        Assert.Equal(display.ScreenSize, (full.Width, full.Height));
        Assert.True(IsOn(full, ScreenLayout.FullScreenSwitch), "the switch follows F11 on");
        Assert.True(SameColour(windowed, ScreenLayout.Back, full), "the back button sits where the letterboxed canvas puts it");
        Assert.True(SameColour(windowed, ScreenLayout.PlayerIdPillEdge, full), "the player id sits where the letterboxed canvas puts it");

        // The switch brings the window back, and F11 and the switch keep agreeing.
        var (sx, sy) = InWindow(full, ScreenLayout.FullScreenSwitch);
        // The window is larger than the canvas here, so the switch's canvas point would miss
        // without the mapping.
        game.Click(sx, sy);
        Assert.True(game.WaitForLog("Window back to its size: 540x960", Screen), $"the switch left full screen\n{game.LogText}");
        var back = game.WaitForScreenshot(s => s.Width == 540 && !IsOn(s, ScreenLayout.FullScreenSwitch), TimeSpan.FromSeconds(10));
        Assert.False(IsOn(back, ScreenLayout.FullScreenSwitch), "the switch is off with the window back");
        game.Key("F11");
        // The first F11 already left this line in the log; only a second occurrence proves the new
        // press worked.
        Assert.True(StoryDriver.WaitForCount(game, "Window fills the screen", 2, Screen), $"F11 filled the screen again\n{game.LogText}");
        game.Key("F11");
        Assert.True(StoryDriver.WaitForCount(game, "Window back to its size: 540x960", 2, Screen), $"F11 brought the window back\n{game.LogText}");
        var windowedAgain = game.WaitForScreenshot(s => s.Width == 540 && !IsOn(s, ScreenLayout.FullScreenSwitch), TimeSpan.FromSeconds(10));
        Assert.False(IsOn(windowedAgain, ScreenLayout.FullScreenSwitch), "the switch follows F11 off");

        // No xclip or xsel is needed: the game's own window holds the copied id.
        game.Click(ScreenLayout.CopyPlayerId.X, ScreenLayout.CopyPlayerId.Y);
        Assert.True(game.WaitForLog("Copied to the clipboard: ", Screen), $"the id was copied\n{game.LogText}");
        var copied = game.LogText.Split("Copied to the clipboard: ")[1].Split('\n')[0].Trim();
        Assert.True(copied.Length > 10, copied);
        Assert.Equal(copied, display.ReadClipboard());

        game.Click(ScreenLayout.Back.X, ScreenLayout.Back.Y);
        Assert.True(game.WaitForLog("Frame drawn: MainMenu", Screen), $"back on the main menu\n{game.LogText}");
        Thread.Sleep(600);
        game.Key("Escape");
        Thread.Sleep(800);
        game.Screenshot().KeepAs("main-menu-quit", "/tmp/quillrush-settings-shots");
        // Index 1 is the "Yes" button, and the window is back at canvas size, so the point needs
        // no mapping.
        var (qx, qy) = ScreenLayout.AlertButton(MainMenu.QuitTitle, MainMenu.QuitMessage, 1);
        game.Click(qx, qy);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Contains("Quit from the main menu", game.LogText, StringComparison.Ordinal);
    }

    /// <summary>A canvas point in a window of the shot's size: the canvas is scaled to fit and centred.</summary>
    private static (int X, int Y) InWindow(Screenshot shot, (int X, int Y) canvas)
    {
        // The smaller ratio keeps the whole canvas visible, and the leftover space is split
        // evenly. For a 1920x1080 shot the scale is min(3.56, 1.125) = 1.125 and the left margin
        // (1920 - 607.5) / 2 = 656.25, so canvas (270, 480) lands on (960, 540). At 540x960 a
        // point maps to itself.
        var scale = Math.Min(shot.Width / 540.0, shot.Height / 960.0);
        return ((int)Math.Round(((shot.Width - (540 * scale)) / 2) + (canvas.X * scale)), (int)Math.Round(((shot.Height - (960 * scale)) / 2) + (canvas.Y * scale)));
    }

    /// <summary>An on switch is green on its left half, where an off one shows its white knob.</summary>
    private static bool IsOn(Screenshot shot, (int X, int Y) toggle)
    {
        // The 20 pixels are taken off before the mapping, so the sample stays in the left half at
        // any window size.
        var (x, y) = InWindow(shot, (toggle.X - 20, toggle.Y));
        var at = ((y * shot.Width) + x) * 4;
        // White has equal red and green, so it fails the margin of 60.
        return shot.Rgba[at + 1] > shot.Rgba[at] + 60;
    }

    /// <summary>
    /// The first shot is indexed with the canvas point directly, so it must be 540x960; only the
    /// second is mapped.
    /// </summary>
    private static bool SameColour(Screenshot windowed, (int X, int Y) point, Screenshot full)
    {
        var a = ((point.Y * windowed.Width) + point.X) * 4;
        var (x, y) = InWindow(full, point);
        var b = ((y * full.Width) + x) * 4;
        // Red, green and blue may each differ by up to 39, which leaves room for blending when the
        // picture is scaled; alpha is ignored.
        return Enumerable.Range(0, 3).All(i => Math.Abs(windowed.Rgba[a + i] - full.Rgba[b + i]) < 40);
    }
}

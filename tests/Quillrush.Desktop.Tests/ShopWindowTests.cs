/*
 * Plays one long session, from hero selection through a purchase, a wheel spin and a volume
 * change, then stops the game and reopens it on the same data folder to see that the volume was
 * kept. Log lines pace the steps, and because the log keeps growing, screens that may be seen more
 * than once are awaited by count. MusicIsOn reads the slider from pixels in both runs, so the
 * check covers what the player sees after the restart.
 */
using Quillrush.Extras;

namespace Quillrush.Desktop.Tests;

/// <summary>The shop, the prize wheel and the settings as a player reaches them from the main menu, with real clicks.</summary>
public sealed class ShopWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan WholeSpin = TimeSpan.FromSeconds(30);
    /// <summary>
    /// The expected alert text and log line are built from this offer, so they follow the shop's
    /// content when it changes.
    /// </summary>
    private static readonly ShopOffer FirstOffer = ShopContent.Load().offers[0];

    [Fact]
    public void A_player_buys_coins_spins_the_wheel_claims_the_prize_and_finds_the_music_switch_kept_after_a_restart()
    {
        string dataFolder;
        // Experience enough to level up brings the level-up tutorial straight after the introduction, every run,
        // so an experience prize from the wheel cannot bring it at a moment of its own choosing.
        using (var game = new GameWindow(display, arguments: ["--grant", "150,0,20"]))
        {
            // The second game needs this folder after the using block has disposed of the first,
            // so both lines come before any step that can fail.
            dataFolder = game.DataFolder;
            game.KeepDataFolder = true;
            Assert.True(game.WaitForScreen("CharacterSelectMenu", Screen), $"hero selection opened\n{game.LogText}\n{game.Output}");
            game.Click(ScreenLayout.ChooseHero.X, ScreenLayout.ChooseHero.Y);
            Assert.True(game.WaitForLog("Screen viewed: SpeechDialogueWindow", Screen), $"the introduction dialogue began\n{game.LogText}");
            StoryDriver.FollowTheLevelUpTutorial(game);

            Open(game, ScreenLayout.Shop, "ShopMenu");
            game.Click(ScreenLayout.FirstOffer.X, ScreenLayout.FirstOffer.Y);
            // The button is measured on an alert built with the same title and text as the one
            // expected here; index 1 is "Yes".
            var yes = ScreenLayout.AlertButton(ShopPurchase.ConfirmTitle, ShopPurchase.ConfirmText(FirstOffer), 1);
            Thread.Sleep(400);
            game.Click(yes.X, yes.Y);
            Assert.True(game.WaitForLog($"Shop purchase: {FirstOffer.amount} {ShopPurchase.UnitWord(FirstOffer)} for {FirstOffer.cost} gems", Screen),
                $"the confirmed offer was bought\n{game.LogText}");

            Open(game, ScreenLayout.WheelButton, "WheelOfFortuneMenu");
            game.Click(ScreenLayout.Wheel.X, ScreenLayout.Wheel.Y);
            Assert.True(game.WaitForLog("Wheel spin started", Screen), $"a tap on the wheel spun it\n{game.LogText}");
            Assert.True(game.WaitForLog("Wheel stopped on", WholeSpin), $"the wheel stopped on a prize\n{game.LogText}");
            Thread.Sleep(400);
            game.Click(ScreenLayout.Claim.X, ScreenLayout.Claim.Y);
            Assert.True(game.WaitForLog("Wheel prize claimed", Screen), $"the prize was claimed\n{game.LogText}");

            // Back is measured on the settings screen; the wheel screen is closed by a press at
            // the same spot.
            game.Click(ScreenLayout.Back.X, ScreenLayout.Back.Y);
            Thread.Sleep(300);
            // The main menu was viewed earlier in this session, so the count is taken before the
            // click and one more view is awaited.
            var menuViews = StoryDriver.Count(game.LogText, "Screen viewed: MainMenu");
            game.Click(ScreenLayout.ShopBack.X, ScreenLayout.ShopBack.Y);
            Assert.True(StoryDriver.WaitForCount(game, "Screen viewed: MainMenu", menuViews + 1, Screen), $"back on the main menu\n{game.LogText}");
            Open(game, ScreenLayout.SettingsGear, "SettingsMenu");
            Assert.True(MusicIsOn(game), "music starts on");
            var slider = ScreenLayout.MusicSlider;
            // One pixel inside the slider's left end asks for the lowest volume. The comma in the
            // awaited text keeps a value such as 0.4 from matching.
            game.Click((int)slider.Min.X + 1, (int)slider.Center.Y);
            Assert.True(game.WaitForLog("Settings: music 0,", Screen), $"the music was switched off\n{game.LogText}");
            // The first game must have ended, with exit code 0, before the next one opens the same
            // folder.
            Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
        }

        using var again = GameWindow.Reopen(display, dataFolder);
        // Landing here without hero selection shows that the saved player was loaded.
        Assert.True(again.WaitForLog("Screen viewed: MainMenu", Screen), $"a returning player lands on the main menu\n{again.LogText}");
        Open(again, ScreenLayout.SettingsGear, "SettingsMenu");
        Assert.False(MusicIsOn(again), "the music is still off after the restart");
    }

    private static void Open(GameWindow game, (int X, int Y) button, string screen)
    {
        // Counted before the click, so an earlier visit cannot satisfy the wait: with one frame
        // line already logged, it waits for the second.
        var shown = StoryDriver.Count(game.LogText, "Frame drawn: " + screen);
        game.Click(button.X, button.Y);
        Assert.True(StoryDriver.WaitForCount(game, "Frame drawn: " + screen, shown + 1, Screen), $"{screen} opened\n{game.LogText}");

        // The next press must not come within the frame that shows the screen.
        Thread.Sleep(300);
    }

    /// <summary>A volume above nothing fills the slider's groove green from its left end.</summary>
    private static bool MusicIsOn(GameWindow game)
    {
        var slider = ScreenLayout.MusicSlider;
        // The sample lies 12% along the slider, 36 pixels in for a width of 300, so a fill that
        // ends before it reads as off.
        var (x, y) = ((int)(slider.Min.X + (slider.Width * 0.12f)), (int)slider.Center.Y);
        // More than 50 colours rules out a blank window, whose pixel would pass for music switched
        // off.
        var shot = game.WaitForScreenshot(s => s.DistinctColours() > 50, Screen);
        var at = ((y * shot.Width) + x) * 4;
        return shot.Rgba[at + 1] > shot.Rgba[at] + 60;
    }
}

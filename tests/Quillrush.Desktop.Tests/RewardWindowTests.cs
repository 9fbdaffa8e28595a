using Quillrush.Engine.Storage;

namespace Quillrush.Desktop.Tests;

/// <summary>A server reward as a player meets it: earned on the weekly board, offered over the main menu, claimed once.</summary>
public sealed class RewardWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);
    private const string RewardScreen = "Screen viewed: RewardsMenu";
    private const string GemsGranted = "Increasing gem amount by : 50";

    [Fact]
    public void The_week_s_winner_claims_the_gems_over_the_main_menu_and_after_a_kill_and_a_restart_is_not_given_them_again()
    {
        string folder;
        Screenshot beforeReward;
        using (var first = new GameWindow(display))
        {
            folder = first.DataFolder;
            first.KeepDataFolder = true;
            StoryDriver.PlayTheFirstBattle(first, Screen);
            Assert.True(StoryDriver.CloseTheResults(first, Screen), $"closing the results returned to the map\n{first.LogText}");
            beforeReward = SettledMenu(first);
            Assert.DoesNotContain(RewardScreen, first.LogText, StringComparison.Ordinal);
            Assert.Equal(0, first.Stop(TimeSpan.FromSeconds(20)));
        }

        // The rewards are offered only while the main menu is on top, and a returning player's fifth menu brings the
        // prize wheel's introduction over it: this player has already met the wheel.
        var preferences = new Preferences(Path.Combine(folder, "preferences.json"));
        preferences.SetString(StringConstants.WheelOfFortuneIntroSpeech, StringConstants.WheelOfFortuneIntroSpeech);
        preferences.Save();

        // The week ends as the game server starts: the first battle's winner leads the board and earns its gems.
        Screenshot claimed;
        using (var second = GameWindow.Reopen(display, folder, "--reset-weekly-board"))
        {
            second.KeepDataFolder = true;
            Assert.True(second.WaitForScreen("RewardsMenu", Screen), $"the reward screen came up over the main menu\n{second.LogText}");
            Thread.Sleep(600);
            Assert.True(second.WaitForScreenshot(s => s.DistinctColours() > 50, Screen).DistinctColours() > 50, "the reward screen is drawn");
            second.Click(ScreenLayout.RewardClaim.X, ScreenLayout.RewardClaim.Y);
            Assert.True(second.WaitForLog(GemsGranted, Screen), $"the claim added the gems\n{second.LogText}");

            claimed = SettledMenu(second);
            Assert.True(GemsCounterChanged(beforeReward, claimed), "the gems counter moved");
            second.Kill();
        }

        using var third = GameWindow.Reopen(display, folder);
        Assert.True(third.WaitForLog("Screen viewed: MainMenu", Screen), $"the returning player reached the main menu\n{third.LogText}");
        var again = SettledMenu(third);
        Assert.DoesNotContain(RewardScreen, third.LogText, StringComparison.Ordinal);
        Assert.DoesNotContain("Increasing gem amount", third.LogText, StringComparison.Ordinal);
        Assert.False(GemsCounterChanged(claimed, again), "the gems counter shows the same amount after the restart");
        Assert.Equal(0, third.Stop(TimeSpan.FromSeconds(20)));
    }

    /// <summary>The main menu once any dialogue over it is read, the notice has slid away and the counters have counted.</summary>
    private static Screenshot SettledMenu(GameWindow game)
    {
        StoryDriver.DismissDialogues(game);
        Thread.Sleep(4500);
        return game.Screenshot();
    }

    private static bool GemsCounterChanged(Screenshot before, Screenshot after)
    {
        var area = ScreenLayout.GemsCounter;
        return before.DifferentPixels(after, (int)area.Min.X, (int)area.Min.Y, (int)(area.Max.X - area.Min.X), (int)(area.Max.Y - area.Min.Y)) > 0;
    }
}

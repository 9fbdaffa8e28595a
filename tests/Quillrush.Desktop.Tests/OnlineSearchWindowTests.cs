/*
 * Tests what a player sees when an online search finds nobody: the rating window widens, a notice
 * appears, and the player can wait on, cancel or take a practice battle. Both tests get a window
 * that is already searching from NewPlayerSearching and own it from then on. Log lines confirm the
 * search's steps, while the first test also compares screenshots with one taken early in the
 * search to prove that the screen changed.
 */
using Quillrush.State;

namespace Quillrush.Desktop.Tests;

/// <summary>A player who searches for an online battle while nobody else does.</summary>
public sealed class OnlineSearchWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);
    /// <summary>
    /// Derived from the menu's own limit plus 20 seconds of slack, so the waits stretch along with
    /// it if that limit is raised.
    /// </summary>
    private static readonly TimeSpan Notice = TimeSpan.FromSeconds(MatchMakeMenu.NoOpponentSeconds + 20);

    [Fact]
    public void A_lonely_search_says_no_opponent_came_lets_the_player_wait_on_and_cancel_returns_to_the_menu()
    {
        using var game = NewPlayerSearching();
        Thread.Sleep(1000);
        // The baseline for both comparisons below, so it has to be taken before the window widens
        // or the notice appears.
        var searching = game.Screenshot();
        searching.KeepAs("matchmaking-tier");
        Assert.True(game.WaitForLog("Querying matchmaking pool like bam: +properties.eloRank:>=600 +properties.eloRank:<=1400", Notice),
            $"the window widened after 15 s\n{game.LogText}");
        Thread.Sleep(800);
        var widened = game.Screenshot();
        widened.KeepAs("matchmaking-widened");
        Assert.True(widened.DifferentPixels(searching, 60, 0, 420, 960) > 0, "the screen shows the wider window");
        Assert.True(game.WaitForLog("Querying matchmaking pool like bam: *", Notice), $"any rating after 30 s\n{game.LogText}");
        Assert.True(game.WaitForLog("Matchmaking: no opponent found yet", Notice), $"the player heard that nobody came\n{game.LogText}");
        Thread.Sleep(800);
        var notice = game.Screenshot();
        var button = ScreenLayout.KeepWaiting;
        // Compares only a 160 by 40 area centred on the button, so changes elsewhere on the screen
        // cannot satisfy the check.
        Assert.True(notice.DifferentPixels(searching, button.X - 80, button.Y - 20, 160, 40) > 0, "the keep-waiting button came into view");

        game.Click(button.X, button.Y);
        Assert.True(game.WaitForLog("Matchmaking: the player keeps waiting", Screen), $"the player waited on\n{game.LogText}");
        var menuViews = StoryDriver.Count(game.LogText, "Screen viewed: MainMenu");
        game.Click(ScreenLayout.CancelSearch.X, ScreenLayout.CancelSearch.Y);

        Assert.True(StoryDriver.WaitForCount(game, "Screen viewed: MainMenu", menuViews + 1, Screen), $"cancel led back to the menu\n{game.LogText}");
    }

    [Fact]
    public void After_20_s_with_nobody_the_search_offers_a_practice_battle_against_the_computer_that_costs_no_life()
    {
        using var game = NewPlayerSearching();
        var searchBegan = DateTime.UtcNow;
        Assert.True(game.WaitForLog("offering a practice battle", Notice), $"the player was offered a practice battle\n{game.LogText}");
        // The clock starts only after the helper has seen the search begin, so the measured time
        // can fall slightly short; hence 2 seconds of tolerance below. The 8 above allow for a
        // slow machine. A limit of 20 would accept 18 to 28.
        Assert.InRange((DateTime.UtcNow - searchBegan).TotalSeconds, MatchMakeMenu.NoOpponentSeconds - 2, MatchMakeMenu.NoOpponentSeconds + 8);
        Thread.Sleep(800);
        game.Screenshot().KeepAs("online-practice-offer");

        game.Click(ScreenLayout.Practise.X, ScreenLayout.Practise.Y);
        Assert.True(game.WaitForLog("practising against", Screen), $"the practice battle was chosen\n{game.LogText}");
        Assert.True(game.WaitForScreen("GameBattleMenu", Screen), $"the practice battle opened\n{game.LogText}");
        Assert.Contains("(practice)", game.LogText, StringComparison.Ordinal);
        Thread.Sleep(2500);
        game.Screenshot().KeepAs("online-practice-battle");

        game.Key("Escape");
        Thread.Sleep(600);
        game.Screenshot().KeepAs("online-practice-pause");
        var menuViews = StoryDriver.Count(game.LogText, "Screen viewed: MainMenu");
        game.Click(ScreenLayout.Forfeit.X, ScreenLayout.Forfeit.Y);
        Assert.True(StoryDriver.WaitForCount(game, "Screen viewed: MainMenu", menuViews + 1, Screen), $"leaving the practice led back to the menu\n{game.LogText}");
        // The next check is for a line that must not appear, so there is nothing to wait for; the
        // pause gives a late forfeit line time to reach the log.
        Thread.Sleep(1500);
        Assert.DoesNotContain("Battle forfeited", game.LogText, StringComparison.Ordinal);
    }

    /// <summary>A new player who has gone straight from the map to the online search.</summary>
    private GameWindow NewPlayerSearching()
    {
        var game = new GameWindow(display);
        // On success the caller takes over the window and disposes it. If a step here fails, the
        // caller never receives it, so it is disposed before the exception goes on.
        try
        {
            StoryDriver.StartAsANewPlayer(game, Screen);
            game.Click(ScreenLayout.Online.X, ScreenLayout.Online.Y);
            Assert.True(game.WaitForLog("Querying matchmaking pool", Screen), $"the search began\n{game.LogText}");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }
}

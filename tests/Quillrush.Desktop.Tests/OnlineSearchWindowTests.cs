using Quillrush.State;

namespace Quillrush.Desktop.Tests;

/// <summary>A player who searches for an online battle while nobody else does.</summary>
[Collection(DisplayCollection.Name)]
public sealed class OnlineSearchWindowTests(XvfbDisplay display)
{
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan Notice = TimeSpan.FromSeconds(MatchMakeMenu.NoOpponentSeconds + 20);

    [Fact]
    public void A_lonely_search_says_no_opponent_came_lets_the_player_wait_on_and_cancel_returns_to_the_menu()
    {
        using var game = new GameWindow(display);
        Assert.True(game.WaitForScreen("CharacterSelectMenu", Screen), $"hero selection opened\n{game.LogText}\n{game.Output}");
        game.Click(ScreenLayout.ChooseHero.X, ScreenLayout.ChooseHero.Y);
        Assert.True(game.WaitForLog("Screen viewed: SpeechDialogueWindow", Screen), $"the introduction began\n{game.LogText}");
        StoryDriver.ReadTheIntroduction(game);

        game.Click(ScreenLayout.Online.X, ScreenLayout.Online.Y);
        Assert.True(game.WaitForLog("Querying matchmaking pool", Screen), $"the search began\n{game.LogText}");
        Thread.Sleep(1000);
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
        Assert.True(notice.DifferentPixels(searching, button.X - 80, button.Y - 20, 160, 40) > 0, "the keep-waiting button came into view");

        game.Click(button.X, button.Y);
        Assert.True(game.WaitForLog("Matchmaking: the player keeps waiting", Screen), $"the player waited on\n{game.LogText}");
        var menuViews = StoryDriver.Count(game.LogText, "Screen viewed: MainMenu");
        game.Click(ScreenLayout.CancelSearch.X, ScreenLayout.CancelSearch.Y);

        Assert.True(StoryDriver.WaitForCount(game, "Screen viewed: MainMenu", menuViews + 1, Screen), $"cancel led back to the menu\n{game.LogText}");
    }
}

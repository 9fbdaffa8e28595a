/*
 * Checks the story, weekly and ratings leaderboards by opening them in the real window and
 * matching the "Leader board shown" lines in the log. The first test earns its score by playing.
 * The other two start a backend inside the test process, fill its boards through the server's own
 * services, and point the game at it through the backendUrl setting. In those two, the rivals are
 * in place before the game starts, and the board is opened only after the player has signed in.
 */
using System.Text.RegularExpressions;
using Quillrush.Server;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Leaderboards;
using Quillrush.Services.Online;
using Quillrush.UI;

namespace Quillrush.Desktop.Tests;

/// <summary>The story leaderboards as a player finds them after a win, in the real window with real input.</summary>
public sealed partial class LeaderBoardWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);

    [Fact]
    public void A_won_story_battle_puts_the_player_on_that_game_s_board_with_the_battle_s_score_at_rank_one()
    {
        using var game = new GameWindow(display);
        StoryDriver.PlayTheFirstBattle(game, Screen);
        Assert.True(game.WaitForLog(" added, total ", Screen), $"the win reached the leaderboard\n{game.LogText}");
        Assert.True(StoryDriver.CloseTheResults(game, Screen), $"closing the results returned to the map\n{game.LogText}");

        // The wait above guarantees that the line exists. Board and score are taken from it
        // because the expected text further down is built from what the battle really earned.
        var added = AddedLine().Match(game.LogText);
        var (board, score) = (added.Groups["board"].Value, added.Groups["score"].Value);
        // A new player had nothing on this board, so the total after the first win must equal the
        // score just added.
        Assert.Equal(score, added.Groups["total"].Value);
        Assert.NotEqual("0", score);

        // The map moved on to the next game after the win: page back to the one that was won.
        game.Click(ScreenLayout.Leaders.X, ScreenLayout.Leaders.Y);
        Assert.True(game.WaitForScreen("LeaderBoardMenu", Screen), $"Leaders opened the leaderboard\n{game.LogText}");
        // Pages back only if the won game's board has not been shown yet; an unconditional click
        // would move past it when the menu already opens there.
        if (!game.LogText.Contains("Leader board shown: " + board + ":", StringComparison.Ordinal))
        {
            game.Click(ScreenLayout.PreviousBoard.X, ScreenLayout.PreviousBoard.Y);
        }

        Assert.True(game.WaitForLog($"Leader board shown: {board}: #1 Wren {score}", Screen), $"the player is first on the won game's board\n{game.LogText}");
        Assert.True(game.WaitForScreenshot(s => s.DistinctColours() > 50, Screen).DistinctColours() > 50, "the board is drawn");

        // The same win is the week's best on the game server's weekly board.
        game.Click(ScreenLayout.WeeklyTab.X, ScreenLayout.WeeklyTab.Y);
        Assert.True(game.WaitForLog($"Leader board shown: weekly_reward: 1 Wren {score}", Screen), $"the player leads the weekly board\n{game.LogText}");
        Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public async Task A_player_below_the_weekly_top_finds_their_own_row_among_their_neighbours()
    {
        var root = Directory.CreateTempSubdirectory("quillrush-weekly-neighbours-test-").FullName;
        // Declared before the game window, so it is disposed after it and the game never outlives
        // its server.
        await using var backend = await BackendHost.StartAsync(new BackendOptions { DataDirectory = Path.Combine(root, "backend") });
        var weekly = ((ServerLeaderboards)backend.Services.GetService(typeof(ServerLeaderboards))!).Find(NakamaService.WeeklyLeaderBoardId)!;
        for (var i = 1; i <= Rivals; i++)
        {
            // Scores fall by ten per rival: Rival 1 has 4990 and Rival 60 has 4400, so rank and
            // rival number are the same.
            weekly.Submit($"rival-{i}", $"rival-{i}", 5000 - (i * 10), 0, Metadata($"Rival {i}", $"rival-{i}"), null);
        }

        using var game = GameWindow.WithSettings(display, $$"""{"backendUrl":"{{backend.BaseAddress}}"}""");
        Assert.True(game.WaitForScreen("CharacterSelectMenu", Screen), $"hero selection opened\n{game.LogText}");
        game.Click(ScreenLayout.ChooseHero.X, ScreenLayout.ChooseHero.Y);
        Assert.True(game.WaitForLog("Screen viewed: MainMenu", Screen), $"the main menu opened\n{game.LogText}");
        StoryDriver.ReadTheIntroduction(game);
        Assert.True(game.WaitForLog("New user: True", Screen), $"signed in to the game server\n{game.LogText}");
        var signedIn = SignedIn().Match(game.LogText);
        // Submitted only now because the player's id and username exist only after sign-in, and
        // before the board is opened so that the listing includes it. A score of 120 is far below
        // the last rival's 4400, which puts the player at rank 61.
        weekly.Submit(signedIn.Groups["uid"].Value, signedIn.Groups["name"].Value, 120, 0, Metadata("Wren", signedIn.Groups["name"].Value), null);

        game.Click(ScreenLayout.Leaders.X, ScreenLayout.Leaders.Y);
        Assert.True(game.WaitForScreen("LeaderBoardMenu", Screen), $"Leaders opened the leaderboard\n{game.LogText}");
        game.Click(ScreenLayout.WeeklyTab.X, ScreenLayout.WeeklyTab.Y);
        var own = Rivals + 1;
        // With 60 rivals the expected text after the gap is "59 Rival 59 4410; 60 Rival 60 4400;
        // 61 Wren 120": two neighbours above the player and nobody below.
        Assert.True(game.WaitForLog($"{LeaderBoardEntryCell.GapText}; {own - 2} Rival {own - 2} {5000 - ((own - 2) * 10)}; {own - 1} Rival {own - 1} "
            + $"{5000 - ((own - 1) * 10)}; {own} Wren 120", Screen), $"the player's neighbours follow the top fifty\n{game.LogText}");
        Assert.True(game.WaitForLog("Leader board shown: weekly_reward: 1 Rival 1 4990;", Screen), $"the top is listed first\n{game.LogText}");
        Thread.Sleep(500);
        game.Screenshot().KeepAs("weekly-neighbours");
        Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public async Task The_ratings_tab_ranks_players_by_the_servers_rating_with_the_player_entered_at_their_own()
    {
        var root = Directory.CreateTempSubdirectory("quillrush-ratings-test-").FullName;
        await using var backend = await BackendHost.StartAsync(new BackendOptions { DataDirectory = Path.Combine(root, "backend") });
        var accounts = (GameAccounts)backend.Services.GetService(typeof(GameAccounts))!;
        var ratings = ((ServerLeaderboards)backend.Services.GetService(typeof(ServerLeaderboards))!).Find(NakamaService.RatingsLeaderBoardId)!;
        // ToList runs the sign-ins once, here; the loops below then index the same four accounts.
        var rivals = Enumerable.Range(1, 4).Select(i => accounts.SignIn($"rival-{i}", create: true)!).ToList();
        for (var i = 0; i < rivals.Count; i++)
        {
            // Each rival is entered with a score of 0, so the expected order cannot come from the
            // submitted scores, only from the ratings that the recorded results produce.
            ratings.Submit(rivals[i].UserId, rivals[i].Username, 0, 0, Metadata($"Rival {i + 1}", rivals[i].CustomId), null);
            // Each pair meets once and the earlier rival wins, which gives Rivals 1 to 4 three,
            // two, one and no wins, and so a clear order.
            for (var j = i + 1; j < rivals.Count; j++)
            {
                accounts.Record(rivals[i].UserId, rivals[j].UserId, 1); // each rival beats those after it
            }
        }

        using var game = GameWindow.WithSettings(display, $$"""{"backendUrl":"{{backend.BaseAddress}}"}""");
        Assert.True(game.WaitForScreen("CharacterSelectMenu", Screen), $"hero selection opened\n{game.LogText}");
        game.Click(ScreenLayout.ChooseHero.X, ScreenLayout.ChooseHero.Y);
        Assert.True(game.WaitForLog("Screen viewed: MainMenu", Screen), $"the main menu opened\n{game.LogText}");
        StoryDriver.ReadTheIntroduction(game);
        Assert.True(game.WaitForLog("New user: True", Screen), $"signed in to the game server\n{game.LogText}");

        game.Click(ScreenLayout.Leaders.X, ScreenLayout.Leaders.Y);
        Assert.True(game.WaitForScreen("LeaderBoardMenu", Screen), $"Leaders opened the leaderboard\n{game.LogText}");
        game.Click(ScreenLayout.RatingsTab.X, ScreenLayout.RatingsTab.Y);
        // The expected figure is read from the server instead of being written out, so the test
        // does not depend on the rating formula, only on the game showing the same rounded value.
        var top = (int)Math.Round(accounts.Rating(rivals[0].UserId));
        Assert.True(game.WaitForLog($"Leader board shown: ratings: 1 Rival 1 {top}; 2 Rival 2", Screen), $"the best rated lead\n{game.LogText}");
        // The player has no recorded results and is listed at 1000. The dot does not match a line
        // break, so the name must stand on the ratings line itself.
        Assert.Matches(@"Leader board shown: ratings: .*\d Wren 1000", game.LogText);
        Thread.Sleep(500);
        game.Screenshot().KeepAs("leaders-ratings");
        Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
    }

    /// <summary>
    /// Must be above 52. The player's two neighbours have to lie beyond rank 51, or they would
    /// follow straight on from the top fifty with no gap to show.
    /// </summary>
    private const int Rivals = 60;

    /// <summary>
    /// Names are inserted without JSON escaping, so they must not contain quotes or backslashes.
    /// </summary>
    private static string Metadata(string name, string firebaseId) => $$"""{"displayName":"{{name}}","firebaseId":"{{firebaseId}}","avatarId":102}""";

    [GeneratedRegex(@"New user: True, user (?<uid>\S+) \((?<name>[^)]+)\)")]
    private static partial Regex SignedIn();

    /// <summary>
    /// Reads a line such as "Leader board X: 35 added, total 35" into board X, score 35 and total
    /// 35.
    /// </summary>
    [GeneratedRegex(@"Leader board (?<board>\S+): (?<score>\d+) added, total (?<total>\d+)")]
    private static partial Regex AddedLine();
}

using System.Text.RegularExpressions;

namespace Quillrush.Desktop.Tests;

/// <summary>The story leaderboards as a player finds them after a win, in the real window with real input.</summary>
[Collection(DisplayCollection.Name)]
public sealed partial class LeaderBoardWindowTests(XvfbDisplay display)
{
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);

    [Fact]
    public void A_won_story_battle_puts_the_player_on_that_game_s_board_with_the_battle_s_score_at_rank_one()
    {
        using var game = new GameWindow(display);
        StoryDriver.PlayTheFirstBattle(game, Screen);
        Assert.True(game.WaitForLog(" added, total ", Screen), $"the win reached the leaderboard\n{game.LogText}");
        Assert.True(StoryDriver.CloseTheResults(game, Screen), $"closing the results returned to the map\n{game.LogText}");

        var added = AddedLine().Match(game.LogText);
        var (board, score) = (added.Groups["board"].Value, added.Groups["score"].Value);
        Assert.Equal(score, added.Groups["total"].Value);
        Assert.NotEqual("0", score);

        // The map moved on to the next game after the win: page back to the one that was won.
        game.Click(ScreenLayout.Leaders.X, ScreenLayout.Leaders.Y);
        Assert.True(game.WaitForScreen("LeaderBoardMenu", Screen), $"Leaders opened the leaderboard\n{game.LogText}");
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

    [GeneratedRegex(@"Leader board (?<board>\S+): (?<score>\d+) added, total (?<total>\d+)")]
    private static partial Regex AddedLine();
}

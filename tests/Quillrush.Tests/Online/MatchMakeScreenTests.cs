/*
 * Builds the matchmaking screen on a headless host and reads back the texts and buttons a player
 * would see during a search. The rating window is set either as two bounds or as a rating with a
 * half width, and both ways must produce the same kind of line. The expected bounds come from
 * NakamaService, which ties the label to the query sent to the matchmaker.
 */
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Services.Online;
using Quillrush.UI.Menus;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.Online;

public class MatchMakeScreenTests
{
    /// <summary>
    /// The window is 250 either way. For a rating of 100 the lower bound is -150, which the label
    /// shows as 0.
    /// </summary>
    [Theory]
    [InlineData(1000, "Looking for an opponent rated 750 to 1250")]
    [InlineData(100, "Looking for an opponent rated 0 to 350")]
    public void The_search_names_the_ratings_the_matchmaker_is_asked_for(int eloRank, string line)
    {
        var screen = Screen();
        var (lowest, highest) = NakamaService.RatingRange(eloRank);

        screen.SetRatingRange(lowest, highest);

        Assert.Equal(line, screen.RatingRange);
        // The query is built from the unclamped bounds, so it may hold -150 where the label says
        // 0.
        Assert.Equal(NakamaService.MatchmakingQuery(eloRank), $"+properties.eloRank:>={lowest} +properties.eloRank:<={highest}");
    }

    /// <summary>
    /// A null half width means the search has no bounds left. In the last row 150 - 250 = -100,
    /// again shown as 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 400, "Looking for an opponent rated 600 to 1400", "Bronze tier · rating 1000")]
    [InlineData(1450, null, MatchMakeMenuGUI.AnyRating, "Gold tier · rating 1450")]
    [InlineData(150, 250, "Looking for an opponent rated 0 to 400", "Ink tier · rating 150")]
    public void The_search_names_its_window_as_it_widens_and_the_players_tier(int eloRank, int? halfWidth, string range, string tier)
    {
        var screen = Screen();

        screen.SetRatingWindow(eloRank, halfWidth);
        screen.SetTier(eloRank);

        Assert.Equal((range, tier), (screen.RatingRange, screen.Tier));
    }

    [Fact]
    public void The_no_opponent_notice_takes_the_search_s_place_with_a_way_to_wait_on_and_cancel_stays()
    {
        var screen = Screen();
        Assert.False(screen.IsNoOpponentShown);
        Assert.False(screen.keepWaitingButton!.ActiveInHierarchy);

        screen.ShowNoOpponent(true);
        Assert.True(screen.keepWaitingButton.ActiveInHierarchy);
        Assert.True(screen.cancelButton!.ActiveInHierarchy);
        Assert.False(screen.statusMessageText!.SceneObject.ActiveInHierarchy);

        screen.ShowNoOpponent(false);
        Assert.False(screen.keepWaitingButton.ActiveInHierarchy);
        Assert.True(screen.statusMessageText.SceneObject.ActiveInHierarchy);
    }

    private static MatchMakeMenuGUI Screen()
    {
        var host = new HeadlessHost();
        return MatchMakeScreen.Build(new SceneObject("Canvas", host.Scene)).GetComponent<MatchMakeMenuGUI>()!;
    }
}

/*
 * Covers the map of a level's games: its icons and digits, the marker's first travel, and loading
 * while the menu is hidden. Tests that need a settled map call hub.Open, while those that watch
 * loading or travel push a MainMenu themselves and step the host until the wanted moment. Game
 * indexes start at 0, but the digits on the icons start at 1.
 */
using Quillrush.Engine.Graphics;
using Quillrush.Story;

namespace Quillrush.Tests.Hub;

public class MiniMapTests
{
    [Fact]
    public void Two_of_four_beaten_show_ranks_and_active_digits_and_the_marker_travels_back_to_game_three()
    {
        using var hub = new HubWorld();
        hub.Story.Play(0, win: true);
        // The 40 to 0 win earns the rank 3 marker, while the win before it, with default scores,
        // gets rank 1.
        hub.Story.Play(1, win: true, userScore: 40, opponentScore: 0);
        hub.Open();
        var map = hub.Screen.miniMap!;

        var icons = map.gameMapIcons;
        Assert.Same(map.gameMarketVisitedRank1Sprite, icons[0].MarkerSprite);
        Assert.Same(map.gameMarketVisitedRank3Sprite, icons[1].MarkerSprite);
        Assert.All(icons[2..], i => Assert.Same(map.gameMarkerUnvisitedSprite, i.MarkerSprite));
        // Icon 1 shows digit 2 in the active set because it is beaten; icon 3 shows digit 4 in
        // grey because it lies ahead.
        Assert.Same(map.activeNumbers[2], icons[1].numberLeft!.Sprite);
        Assert.Same(map.greyNumbers[4], icons[3].numberLeft!.Sprite);
        Assert.Equal(2, map.currentGameIndexRx.Value);
        Assert.Equal(2, map.GetCurrentGameIconIndex());
        Assert.Equal([false, false, true, false], icons.Select(i => i.isActivated));
    }

    [Fact]
    public void The_first_travel_takes_one_and_a_half_seconds_and_moves_are_refused_meanwhile()
    {
        using var hub = new HubWorld();
        var menu = new Quillrush.State.MainMenu();
        hub.Main.stateManager.PushState(menu);
        var screen = menu.menuComponent!;
        // Waits for the moment the marker starts to move, so that the clock is read at the start
        // of the travel and not during loading.
        Assert.True(hub.RunUntilDrawn(() => screen.miniMap?.IsInMotion == true));
        var started = hub.Game.Host.Clock.Time;

        Assert.False(screen.miniMap!.MoveToGameAtIndex(1));
        Assert.True(hub.Game.Host.RunUntil(() => screen.miniMap.isFinishedInit, maxFrames: 600));

        // The margins allow for time passing in whole frames.
        Assert.InRange(hub.Game.Host.Clock.Time - started, MiniMap.InitialTravelSeconds - 0.05f, MiniMap.InitialTravelSeconds + 0.1f);
        Assert.True(screen.miniMap.MoveToGameAtIndex(1));
    }

    [Fact]
    public void With_every_game_beaten_the_published_index_is_minus_one_and_nothing_bobs()
    {
        using var hub = new HubWorld();
        hub.Open();
        hub.WinGames(4);

        hub.Screen.Init(hub.Story.Manager.GetCurrentLevelPlaying()!, isNewMap: true);
        // Both conditions are needed: the map from opening has already finished, so only the index
        // of -1 shows that the new one is in place.
        Assert.True(hub.RunUntilDrawn(() => hub.Screen.miniMap?.isFinishedInit == true && hub.Screen.miniMap.currentGameIndexRx.Value == -1));

        // The icon index falls back to 0 where the published index says -1, so it cannot tell that
        // every game is beaten.
        Assert.Equal(0, hub.Screen.miniMap!.GetCurrentGameIconIndex());
        Assert.DoesNotContain(hub.Screen.miniMap.gameMapIcons, i => i.isActivated);
    }

    [Fact]
    public void A_map_still_loading_when_the_menu_is_hidden_goes_up_when_the_menu_shows_again()
    {
        using var hub = new HubWorld();
        var menu = new Quillrush.State.MainMenu();
        hub.Main.stateManager.PushState(menu);
        // Suspends the menu before its map has loaded. The 1.5 seconds that follow must not put a
        // map on the hidden menu.
        menu.Suspend();
        hub.Game.Host.RunFor(1.5f);
        Assert.Null(menu.menuComponent!.miniMap);

        menu.Resume(null);

        Assert.True(hub.RunUntilDrawn(() => menu.menuComponent.miniMap?.isFinishedInit == true));
        Assert.Equal(0, menu.menuComponent.currentMapGameIndexViewed);
    }

    /// <summary>
    /// For 12 the left sprite is 2 and the right is 1. A single digit such as 7 has no right
    /// sprite, written here as -1.
    /// </summary>
    [Theory]
    [InlineData(7, 7, -1)]
    [InlineData(12, 2, 1)]
    [InlineData(40, 0, 4)]
    public void The_units_digit_goes_left_and_the_tens_digit_right(int number, int left, int right)
    {
        var digits = Enumerable.Range(0, 10).Select(d => new Sprite($"d{d}", 1, 1, new byte[4])).ToArray();

        var (leftSprite, rightSprite) = MiniMap.DigitSprites(number, digits);

        Assert.Same(digits[left], leftSprite);
        Assert.Same(right < 0 ? null : digits[right], rightSprite);
    }
}

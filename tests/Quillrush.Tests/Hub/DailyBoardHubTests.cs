/*
 * Plays one day of the daily board through the hub: a stored two-day streak, a round ended early,
 * the reward, the results and a second visit on the same day. Each step leans on what the step
 * before left in the shared hub, so the order of the presses matters. Frame follows each press
 * that changes the screen, because it runs the state stack's Update before the current state is
 * read.
 */
using Quillrush.Daily;
using Quillrush.Engine.Core;
using Quillrush.State;

namespace Quillrush.Tests.Hub;

/// <summary>The daily board as the real main menu opens it: the round, its end, the streak reward and the streak on the hub.</summary>
public sealed class DailyBoardHubTests
{
    [Fact]
    public void The_third_day_in_a_row_offers_the_streak_reward_and_the_hub_shows_the_streak()
    {
        using var hub = new HubWorld();
        // The record is stored before the menu opens and dated yesterday by the system's UTC
        // clock, not by hub.Now, so today's round carries the streak from 2 to 3.
        var yesterday = DailyProgress.Text(DateOnly.FromDateTime(DateTime.UtcNow).AddDays(-1));
        hub.Game.Host.Context.Preferences.SetString(DailyProgress.PrefKeyPrefix + hub.Hero.id,
            JsonUtility.ToJson(new DailyRecord { lastDay = yesterday, streak = 2 }));
        var coins = hub.Hero.coins;
        hub.Open();
        Assert.Equal("2 day streak", hub.Screen.dailyStreakText!.Value);

        hub.Press(hub.Screen.DailyBoardButton);
        hub.Frame();
        var daily = Assert.IsType<DailyBoardMenu>(hub.Main.stateManager.CurrentState());
        Assert.True(daily.Menu!.IsRunning);
        Assert.Equal(WordBoardCells, daily.Menu.board!.Letters.Length);
        hub.Press(daily.Menu.endButton!.SceneObject);
        hub.Frame();

        var reward = Assert.IsType<RewardMenu>(hub.Main.stateManager.CurrentState());
        Assert.Equal(("COINS", 300), (reward.CurrentRewardShowing!.Reward.rewardType, (int)reward.CurrentRewardShowing.Reward.amount));
        hub.Press(reward.Menu!.claimButton!.SceneObject);
        hub.Frame();
        Assert.Equal(coins + 300, hub.Hero.coins);
        // The reward lay on top of the board, so claiming it must bring back the same board
        // object, now on its results.
        Assert.Same(daily, hub.Main.stateManager.CurrentState());
        Assert.True(daily.Menu.resultsPanel!.ActiveSelf);
        Assert.False(daily.Menu.IsRunning);

        hub.Press(daily.Menu.closeButton!.SceneObject);
        hub.Frame();
        Assert.IsType<MainMenu>(hub.Main.stateManager.CurrentState());
        Assert.Equal("3 day streak", hub.Screen.dailyStreakText.Value);

        // Today is played: the board opens on its results, with no new round and no second reward.
        hub.Press(hub.Screen.DailyBoardButton);
        hub.Frame();
        var again = Assert.IsType<DailyBoardMenu>(hub.Main.stateManager.CurrentState());
        Assert.False(again.Menu!.IsRunning);
        Assert.Equal(DailyBoardMenu.PlayedTodayText, again.Menu.missedText!.Value);
    }

    private const int WordBoardCells = 42;
}

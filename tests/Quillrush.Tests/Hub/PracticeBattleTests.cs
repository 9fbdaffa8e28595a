/*
 * Checks the practice battle offered when no opponent is found, and that finishing one changes
 * nothing in the story. Each test opens its own HubWorld and asks PracticeBattle.For for a battle
 * built from the story's present state. The first compares that battle with the story game it
 * copies; the second pushes it through the results state and back.
 */
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Story;

namespace Quillrush.Tests.Hub;

public class PracticeBattleTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_practice_is_the_story_game_the_player_has_reached_labelled_as_practice(int won)
    {
        using var hub = new HubWorld();
        hub.Open();
        hub.WinGames(won);
        // Games are indexed from zero, so after two wins games[2] is the next one to play.
        var game = hub.Story.Current.games[won];

        var practice = PracticeBattle.For(hub.Story.Story)!;

        // A game without an enemy name of its own falls back to the level's main enemy.
        var enemy = game.enemy?.enemyName is { Length: > 0 } own ? own : hub.Story.Current.mainEnemy.enemyName;
        Assert.Equal(enemy, practice.OpponentName);
        Assert.Equal($"No player found \u2014 practise against {enemy}?", practice.Offer);
        var info = practice.GameInfo;
        Assert.Equal((true, true, true, null), (info.IsPractice, info.IsBattleGame, info.IsAiOpponent, info.LevelGameId));
        Assert.Equal(enemy + " (practice)", info.Opponent.DisplayName);
        Assert.Equal(StoryLevels.GetGameInfo(hub.Story.Current, game, hub.Hero).Opponent.MaxHealth, info.Opponent.MaxHealth);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_practice_battle_won_or_lost_spends_no_life_and_leaves_the_story_where_it_was(bool win)
    {
        using var hub = new HubWorld();
        hub.Open();
        var info = PracticeBattle.For(hub.Story.Story)!.GameInfo;
        // Zero opponent health stands for a win and full health for a loss.
        info.Opponent.Health = win ? 0 : info.Opponent.MaxHealth;
        info.UserScore = 40;
        var lives = hub.Hero.lives.Count(l => l.isAvailable);

        var results = new GameResults(info, hub.Story.Levels, Inventory.Instance, new Random(1));
        hub.Main.stateManager.PushState(results);
        Assert.False(results.Menu!.lifeSpentPanel.ActiveSelf);
        Assert.Equal((0, 0), (results.Record.GoldReward, results.Record.XpReward));
        hub.Main.stateManager.PopState();
        // The hub gets 0.6 seconds after the pop, so any late change to lives or map would show in
        // the checks below.
        hub.Game.Host.RunFor(0.6f);

        Assert.Equal(lives, hub.Hero.lives.Count(l => l.isAvailable));
        Assert.Empty(hub.Story.Manager.GetCurrentLevelPlaying()!.storyGamesPlayed);
        Assert.Equal(0, hub.Screen.currentMapGameIndexViewed);
    }
}

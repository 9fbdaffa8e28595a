/*
 * Checks what the main menu does with presses, with results coming back from a battle and with a
 * battle cut short, all in a HubWorld whose story has three levels of four games. Most tests set
 * up the hero, story or preferences, open the hub, act, and then read the alert, the state stack
 * or the map. A result reaches the menu either by popping a real state or by calling Resume with
 * an exit value built by Finished. Games are counted from 0 in code but named from 1 on screen, so
 * index 1 reads "Battle 2".
 */
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Services.Online;
using Quillrush.State;
using Quillrush.Story;
using Quillrush.Tests.Story;

namespace Quillrush.Tests.Hub;

/// <summary>
/// Every hub is held by a using, because HubWorld swaps static state such as MainMenu.StoryBattle,
/// the data folder and the inventory, and its Dispose puts these back for the next test.
/// </summary>
public class MainMenuTests
{
    [Fact]
    public void The_enemy_stats_read_in_whole_numbers_as_the_battle_shows_them()
    {
        // The products are 36 × 0.95 = 34.2, 70 × 0.6 = 42 and 70 × 1.02 = 71.4, shown as 34, 42
        // and 71. The spell counted here is the enemy's own card.
        var enemy = new LevelEnemy { baseHealth = 36, baseAttack = 70, baseDefense = 70, cards = [new Card()] };
        var game = new LevelGame { healthMultiplier = 0.95f, attackMultiplier = 0.6f, defenseMultiplier = 1.02f };

        Assert.Equal("34 health / 42 attack / 71 defense / 1 spells", UI.Menus.MainMenuGUI.EnemyStats(enemy, game));
    }

    [Fact]
    public void Play_on_a_game_past_the_next_unbeaten_one_says_it_is_not_playable_yet()
    {
        using var hub = new HubWorld();
        hub.Open();
        // Nothing is beaten yet, so index 0 is the next game and index 2 lies beyond it. The run
        // after the move gives the map time to travel there.
        Assert.True(hub.Screen.miniMap!.MoveToGameAtIndex(2));
        hub.Game.Host.RunFor(0.6f);

        hub.Press(hub.Screen.PlayGUIButton);

        var alert = hub.Alert();
        Assert.NotNull(alert);
        Assert.Equal(("Oops...", MainMenu.NotPlayableMessage), (alert.Title, alert.Message));
        // A frame is run so that a battle wrongly started would have reached the stack before it
        // is counted.
        hub.Frame();
        Assert.Single(hub.Main.stateManager.States.OfType<MainMenu>());
        Assert.Equal(2, hub.Main.stateManager.Count);
    }

    [Theory]
    [InlineData(0, null, false)]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]
    public void With_no_lives_play_asks_and_only_an_advert_watched_to_the_end_returns_a_life(int pressed, bool? watchedToEnd, bool lifeReturned)
    {
        using var hub = new HubWorld();
        // Uses up every starting life. None of this is saved, which lets the count of saves at the
        // end stand for the returned life alone.
        for (var i = 0; i < UserData.StartingLives; i++)
        {
            hub.Hero.SetLifeUnavailable();
        }

        hub.Open();
        hub.Press(hub.Screen.PlayGUIButton);

        var alert = hub.Alert();
        Assert.NotNull(alert);
        Assert.Equal(("Uh Oh...", MainMenu.NoLivesMessage), (alert.Title, alert.Message));
        Assert.Equal(2, alert.Buttons.Count);
        // Button 0 turns the offer down and no advert is shown; button 1 starts a rewarded one.
        alert.Close(pressed);
        hub.Frame();
        Assert.Equal(watchedToEnd == null ? 0 : 1, hub.Adverts.RewardedShown);
        // Starting the advert gives nothing yet. The life comes back, with one save, only when the
        // network reports that it was watched to the end.
        Assert.False(hub.Hero.HasLifeAvailable());
        if (watchedToEnd == true)
        {
            hub.Adverts.CompleteRewarded();
        }
        else if (watchedToEnd == false)
        {
            hub.Adverts.SkipRewarded();
        }

        Assert.Equal(lifeReturned, hub.Hero.HasLifeAvailable());
        Assert.Equal(lifeReturned ? 1 : 0, hub.ProfileSaves.Saved.Count);
        Assert.Equal(2, hub.Main.stateManager.Count);
    }

    [Fact]
    public void Play_on_the_next_game_with_a_life_opens_a_battle_against_the_computer()
    {
        using var hub = new HubWorld();
        hub.Open();

        hub.Press(hub.Screen.PlayGUIButton);
        hub.Frame();

        Assert.Null(hub.Alert());
        var battle = Assert.IsType<HubWorld.BattleStandIn>(hub.Main.stateManager.CurrentState());
        Assert.True(battle.GameInfo.IsBattleGame);
        Assert.True(battle.GameInfo.IsAiOpponent);
        Assert.Equal(hub.Story.Levels[0].games[0].id, battle.GameInfo.LevelGameId);
    }

    [Fact]
    public void A_battle_left_running_at_the_last_exit_costs_a_life_once_and_says_so()
    {
        using var hub = new HubWorld();
        // A 1 under this key means that a battle was running at exit. It has to be there before
        // the menu opens, since opening is when the life is charged.
        hub.Game.Host.Context.Preferences.SetInt(Gameplay.GamePlayStartedKey, 1);

        hub.Open();

        Assert.Equal(UserData.StartingLives - 1, hub.Hero.lives.Count(l => l.isAvailable));
        // The fallback of -1 tells a written 0 from a missing key, so this proves that the menu
        // cleared the flag itself.
        Assert.Equal(0, hub.Game.Host.Context.Preferences.GetInt(Gameplay.GamePlayStartedKey, -1));
        Assert.Single(hub.ProfileSaves.Saved);
        Assert.Equal(MainMenu.ForfeitTitle, hub.Main.topMessageBar!.Title);
        Assert.Equal(MainMenu.ForfeitDetail, hub.Main.topMessageBar.Detail);

        // Setting up the menu again finds the flag cleared, so the hero does not lose a second
        // life.
        hub.Menu.InitializeUI();
        Assert.Equal(UserData.StartingLives - 1, hub.Hero.lives.Count(l => l.isAvailable));
    }

    [Theory]
    // kept for this hero; its connection had dropped when the game was left; a life is charged
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    public void An_online_battle_left_running_is_tried_again_first_and_charged_once_when_it_cannot_be_rejoined_unless_the_server_had_lost_it(
        bool keptForThisHero, bool stranded, bool charged)
    {
        using var hub = new HubWorld();
        var preferences = hub.Game.Host.Context.Preferences;
        preferences.SetInt(Gameplay.GamePlayStartedKey, 1);
        // A match kept under another hero's id cannot be rejoined by this one, yet the battle left
        // running still costs a life.
        LiveMatch.Store(preferences, keptForThisHero ? hub.Hero.id : "someone else", "match.1");
        // The stranded mark is the one case here that spares the life; the stored match and the
        // running flag are cleared all the same.
        if (stranded)
        {
            LiveMatch.MarkStranded(preferences);
        }

        // No game server here: the rejoin cannot connect, so the battle counts as abandoned.
        var menu = new MainMenu();
        // The menu is pushed by hand, without Open and its wait for the map, so hub.Menu stays
        // unset and the local variable must be used. The three frames let the failed rejoin end
        // and the menu come back on top.
        hub.Main.stateManager.PushState(menu);
        for (var i = 0; i < 3; i++)
        {
            hub.Frame();
        }

        Assert.Equal(UserData.StartingLives - (charged ? 1 : 0), hub.Hero.lives.Count(l => l.isAvailable));
        Assert.False(LiveMatch.IsStored(preferences));
        Assert.Equal(0, preferences.GetInt(Gameplay.GamePlayStartedKey, -1));
        Assert.Same(menu, hub.Main.stateManager.CurrentState());
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_result_coming_back_is_recorded_and_a_win_moves_the_map_to_the_next_game(bool win, int expectedInView)
    {
        using var hub = new HubWorld();
        // Game 0 is won before opening, so the map starts at index 1. A win there moves it to
        // index 2, shown as "Battle 3"; a loss leaves it at index 1.
        hub.Story.Play(0, win: true);
        hub.Open();
        Assert.Equal(1, hub.Screen.currentMapGameIndexViewed);

        hub.Menu.Resume(new StateExitValue(typeof(object), Finished(hub, 1, win)));
        hub.Game.Host.RunFor(0.6f);

        Assert.Equal(expectedInView, hub.Screen.currentMapGameIndexViewed);
        Assert.Equal($"Battle {expectedInView + 1}", hub.Screen.GameName);
        // Two games are recorded in both cases: the earlier win and this result, as a loss counts
        // as played too.
        Assert.Equal(2, hub.Story.Manager.GetCurrentLevelPlaying()!.storyGamesPlayed.Count);
        Assert.False(hub.Menu.isEndOfLevel);
    }

    [Fact]
    public void Closing_the_results_of_a_won_story_game_records_it_and_moves_the_map_on()
    {
        using var hub = new HubWorld();
        hub.Open();
        var level = hub.Story.Current;
        var info = StoryLevels.GetGameInfo(level, level.games[0], hub.Hero);
        // An opponent with no health left makes this a win for the hero, which is what the
        // recorded game must say.
        info.Opponent.Health = 0;
        info.UserScore = 40;
        hub.Main.stateManager.PushState(new GameResults(info, hub.Story.Levels, Inventory.Instance, new Random(1)));

        // The pop resumes the menu with the real exit value of the results. The run after it moves
        // only the scene, for the travel of the map, and does not update the state stack.
        hub.Main.stateManager.PopState();
        hub.Game.Host.RunFor(0.6f);

        Assert.Single(hub.Story.Manager.GetCurrentLevelPlaying()!.storyGamesPlayed, g => g.isLocalWinner);
        Assert.Equal(1, hub.Screen.currentMapGameIndexViewed);
    }

    [Fact]
    public void The_banner_shows_over_the_hub_and_the_results_only_and_a_result_coming_back_asks_for_an_interstitial()
    {
        using var hub = new HubWorld();
        hub.Open();
        Assert.True(hub.Adverts.IsBannerShown);

        hub.Press(hub.Screen.ShopGUIButton);
        hub.Frame();
        Assert.IsType<Shop>(hub.Main.stateManager.CurrentState());
        Assert.False(hub.Adverts.IsBannerShown);
        hub.Main.stateManager.PopState();
        Assert.True(hub.Adverts.IsBannerShown);

        var level = hub.Story.Current;
        var info = StoryLevels.GetGameInfo(level, level.games[0], hub.Hero);
        hub.Main.stateManager.PushState(new GameResults(info, hub.Story.Levels, Inventory.Instance, new Random(1)));
        Assert.True(hub.Adverts.IsBannerShown);
        // Neither coming back from the shop nor showing the results has asked for an interstitial.
        // Only the return from the results does, and HubWorld sets the pacing so that the first
        // battle is enough.
        Assert.Equal(0, hub.Adverts.InterstitialsShown);
        hub.Main.stateManager.PopState();

        Assert.Equal(1, hub.Adverts.InterstitialsShown);
    }

    [Fact]
    public void An_online_game_coming_back_leaves_the_story_alone()
    {
        using var hub = new HubWorld();
        hub.Open();
        // A result without a LevelGame belongs to no story level, so the menu must record nothing
        // even though it is a win.
        var online = Finished(hub, 0, win: true) with { LevelGame = null };

        hub.Menu.Resume(new StateExitValue(typeof(GameResults), online));

        Assert.Empty(hub.Story.Manager.GetCurrentLevelPlaying()!.storyGamesPlayed);
        Assert.False(hub.Menu.isEndOfLevel);
    }

    [Fact]
    public void Winning_the_last_game_ends_the_level_and_its_closing_dialogue_closing_moves_to_the_next_level()
    {
        using var hub = new HubWorld();
        // Wins indices 0 to 2, which leaves the last of the four games for the result handed to
        // Resume.
        hub.WinGames(3);

        hub.Open();
        hub.Menu.Resume(new StateExitValue(typeof(object), Finished(hub, 3, win: true, ClosingDialogue())));
        Assert.True(hub.Menu.isEndOfLevel);
        Assert.Single(hub.Story.ShownSpeeches);
        // The level stays "alpha" while the closing dialogue is showing; isEndOfLevel remembers
        // that the move is still due.
        Assert.Equal("alpha", hub.Story.Manager.GetCurrentLevelPlaying()!.levelId);

        // Stands for the dialogue closing: the menu knows it by the type of the state that ended,
        // and the value is null.
        hub.Menu.Resume(new StateExitValue(typeof(SpeechDialogue), null));

        Assert.False(hub.Menu.isEndOfLevel);
        Assert.Equal("beta", hub.Story.Manager.GetCurrentLevelPlaying()!.levelId);
        Assert.Equal(("beta", "Enemy beta", "Battle 1"), (hub.Screen.LevelName, hub.Screen.EnemyName, hub.Screen.GameName));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Winning_the_last_game_with_no_closing_dialogue_to_wait_for_moves_to_the_next_level_at_once(bool hasDialogue, bool cutScenesOn)
    {
        using var hub = new HubWorld();
        // The two cases are a level without a dialogue while cut scenes are on, and a dialogue
        // while they are off. Either way no dialogue will close later, so the menu must not wait
        // for one.
        hub.Game.Host.Context.Preferences.SetCutScenesEnabled(cutScenesOn);
        hub.WinGames(3);

        hub.Open();
        hub.Menu.Resume(new StateExitValue(typeof(object), Finished(hub, 3, win: true, hasDialogue ? ClosingDialogue() : null)));

        Assert.False(hub.Menu.isEndOfLevel);
        Assert.Equal("beta", hub.Story.Manager.GetCurrentLevelPlaying()!.levelId);
        Assert.Equal(("beta", "Battle 1"), (hub.Screen.LevelName, hub.Screen.GameName));
    }

    [Theory]
    [InlineData(false, "Error")]
    [InlineData(true, "Leave Current Map")]
    public void The_right_seek_button_on_the_last_icon_leaves_only_a_finished_level(bool levelComplete, string title)
    {
        using var hub = new HubWorld();
        if (levelComplete)
        {
            // Finished within this stay, so the menu does not move on by itself when it opens.
            hub.Open();
            hub.WinGames(4);
        }
        else
        {
            hub.Open();
        }

        // Index 3 is the last icon of a four-game level, where the right button has no further
        // game to go to.
        Assert.True(hub.Screen.miniMap!.MoveToGameAtIndex(3));
        hub.Game.Host.RunFor(0.6f);
        hub.Press(hub.Screen.RightMapSeekButton);

        var alert = hub.Alert();
        Assert.NotNull(alert);
        Assert.Equal(title, alert.Title);
        if (levelComplete)
        {
            // Button 1 confirms leaving. The next level must then be current, drawn on the screen
            // and written to the story's store.
            alert.Close(1);
            Assert.Equal("beta", hub.Story.Manager.GetCurrentLevelPlaying()!.levelId);
            Assert.Equal("Enemy beta", hub.Screen.EnemyName);
            Assert.Contains(hub.Story.Host.Store.Saved, s => s.Json.Contains("beta"));
        }
    }

    [Fact]
    public void Next_battle_with_every_game_of_the_map_beaten_says_to_move_on()
    {
        using var hub = new HubWorld();
        hub.Open();
        // Won after opening, because a level already finished when the menu opens is left without
        // being asked.
        hub.WinGames(4);

        hub.Press(hub.Screen.GoToNextGameButton);

        Assert.Equal(("Next Game", MainMenu.AllBeatenMessage), (hub.Alert()?.Title, hub.Alert()?.Message));
    }

    [Fact]
    public void The_left_seek_button_on_the_first_icon_offers_to_leave_even_an_unfinished_level()
    {
        using var hub = new HubWorld();
        hub.Open();

        // With nothing beaten the map stands on its first icon. Unlike the right button, which
        // answers "Error" on an unfinished level, this one offers to leave.
        hub.Press(hub.Screen.LeftMapSeekButton);

        Assert.Equal("Leave Current Map", hub.Alert()?.Title);
    }

    [Fact]
    public void The_shop_mark_follows_the_wheel_spins_while_the_menu_is_shown()
    {
        using var hub = new HubWorld();
        // Takes a spin away before opening so that the menu starts without the mark.
        hub.Hero.DecrementWheelOfFortuneSpins();
        hub.Open();
        Assert.False(hub.Screen.ShopNotification!.ActiveSelf);

        // No frame runs before the mark is read, so the menu must react to the change itself and
        // not look for it on each update.
        hub.Hero.IncrementWheelOfFortuneSpins();

        Assert.True(hub.Screen.ShopNotification.ActiveSelf);
    }

    [Fact]
    public void Tapping_the_enemy_shows_its_strength_in_the_game_in_view()
    {
        using var hub = new HubWorld();
        var game = hub.Story.Levels[0].games[0];
        game.healthMultiplier = 1.5f;
        game.attackMultiplier = 2f;
        // This card belongs to the game and not to the enemy, and it is counted as a spell too.
        // The multipliers of 1.5 and 2 turn a base health of 50 into 75 and a base attack of 80
        // into 160.
        game.cards.Add(new Card { itemIdentifier = "POWERUP_HEAL", level = 1 });
        hub.Open();

        hub.Press(hub.Screen.enemyContainer!.SceneObject);

        Assert.Equal("75 health / 160 attack / 70 defense / 1 spells", hub.Screen.toolTip!.Text);
        // Back closes the tip and reports the press as used up, so the question about quitting
        // must not appear.
        Assert.True(hub.Menu.Back());
        Assert.False(hub.Screen.toolTip.IsShown);
        Assert.Null(hub.Alert());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Escape_on_the_hub_asks_whether_to_quit_and_quit_closes_the_game(int pressed, bool closed)
    {
        using var hub = new HubWorld();
        hub.Open();

        // Escape reaches the stack as the game wires it.
        hub.Main.stateManager.Back(hub.Game.Host.Scene);
        var alert = hub.Alert()!;
        Assert.Equal(MainMenu.QuitTitle, alert.Title);
        alert.Buttons[pressed].Click();

        Assert.Equal(closed, hub.Game.Host.Context.Display.IsCloseRequested);
    }

    [Fact]
    public void The_enemys_stats_cover_none_of_the_menus_buttons()
    {
        using var hub = new HubWorld();
        hub.Open();

        hub.Press(hub.Screen.enemyContainer!.SceneObject);
        // Lets the tip settle before it is measured.
        hub.Game.Host.RunFor(1f);

        var tip = hub.Screen.toolTip!;
        Assert.True(tip.IsShown);
        var bubble = tip.bubble!.Rect.CanvasBounds();
        // Gathers the buttons that are visible and lie under the bubble, leaving out any that are
        // part of the bubble. Names are kept so that a failure says which button is covered.
        var covered = hub.Screen.SceneObject.GetComponentsInChildren<Button>()
            .Where(b => b.SceneObject.ActiveInHierarchy && !tip.bubble.SelfAndDescendants().Contains(b.SceneObject))
            .Where(b => Overlap(bubble, b.SceneObject.Rect.CanvasBounds()))
            .Select(b => b.SceneObject.Name);
        Assert.Empty(covered);
        Assert.True(bubble.Min.X >= 0 && bubble.Max.X <= RectTransform.CanvasSize.X, $"the tip stays on the screen: {bubble}");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at 10 and one starting at 10 are apart.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void Escape_closes_the_shop_and_returns_to_the_hub()
    {
        using var hub = new HubWorld();
        hub.Open();
        hub.Press(hub.Screen.ShopGUIButton);
        hub.Frame();
        Assert.IsType<Shop>(hub.Main.stateManager.CurrentState());

        hub.Main.stateManager.Back(hub.Game.Host.Scene);
        hub.Frame();

        Assert.Same(hub.Menu, hub.Main.stateManager.CurrentState());
    }

    /// <summary>
    /// The 3 is the index of the last game in a four-game level, matching the result it is passed
    /// with.
    /// </summary>
    private static CutSceneObject ClosingDialogue() =>
        new() { cutSceneName = "closing", playAfterBeatingGame = 3, cutSceneContent = new CutScene { speeches = [new Speech { speechText = "Onwards." }] } };

    /// <summary>
    /// Builds the result of a game in the current level, so the story must already stand on the
    /// level meant. The scores are 50 to 20 whatever win says; the outcome travels in the flag.
    /// </summary>
    private static StoryWorld.Finished Finished(HubWorld hub, int index, bool win, CutSceneObject? cutScene = null)
    {
        var level = hub.Story.Current;
        var game = level.games[index];
        var info = StoryLevels.GetGameInfo(level, game, hub.Hero);
        info.UserScore = 50;
        info.OpponentScore = 20;
        return new StoryWorld.Finished(info, win, game, cutScene);
    }

    [Theory]
    [InlineData("Gems", true)]
    [InlineData("Coins", false)]
    public void The_gems_plus_opens_the_shop_with_the_page_on_earning_gems(string pill, bool explained)
    {
        using var hub = new HubWorld();
        hub.Open();

        hub.Screen.SceneObject.FindRequired(pill).FindRequired("AddButton").GetComponent<Quillrush.Engine.UI.Button>()!.Click();
        hub.Frame();

        Assert.IsType<Shop>(hub.Main.stateManager.CurrentState());
        // Both plus buttons lead to the shop, but only the one for gems brings up the page; for
        // coins no alert may be open, hence the null.
        Assert.Equal(explained ? Shop.GemsTitle : null, hub.Alert()?.Title);
    }
}

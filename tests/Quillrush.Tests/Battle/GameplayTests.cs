/*
 * Runs whole battles through a StateManager on the simulated host of a BattleWorld and checks
 * where the player, the saved profile and the preferences end up after a finish, a pause, a
 * forfeit, a quit or a cancellation. A test wraps a GameInfo in a Gameplay, pushes it so that its
 * Game is created, then advances time or sends input and reads the current state. Battles also
 * share static data in CommonData, so tests that set currentUser put null back as their last step.
 * BattleOfAHero prepares the profile for the forfeit and quit tests.
 */
using Quillrush.Database;
using Quillrush.Model;
using Quillrush.Protocol;
using Quillrush.Referee;
using Quillrush.Services.Online;
using Quillrush.State;
using Quillrush.UI.Menus;

namespace Quillrush.Tests.Battle;

public sealed class GameplayTests : IDisposable
{
    private readonly BattleWorld _world = new();
    private readonly StateManager _states;

    public GameplayTests()
    {
        _states = new StateManager(_world.Host.Context);
    }

    public void Dispose()
    {
        // The states are popped while the world still exists, because leaving a battle writes to
        // the host's display and to the camera. The loop stops at one, so the bottom state stays
        // on the stack.
        while (_states.Count > 1)
        {
            _states.PopState();
        }

        _world.Dispose();
    }

    /// <summary>
    /// IsBattleGame alone differs between the rows, and it selects both the menu template and the
    /// controller type.
    /// </summary>
    [Theory]
    [InlineData(true, StringConstants.TemplateGameBattleMenu, typeof(GameMenuBattleGUI))]
    [InlineData(false, StringConstants.TemplateGameMenu, typeof(GameMenuGUI))]
    public void A_finished_game_waits_1_1_s_then_shows_the_results_and_the_battle_flag_is_set_only_meanwhile(
        bool isBattle, string template, Type controller)
    {
        var game = BattleRulesTests.Game(heroHealth: 100, enemyHealth: 100);
        game.IsBattleGame = isBattle;
        game.NumberOfRounds = 1;
        game.RoundLengthInSeconds = 2;
        game.IntermissionInSeconds = 1;
        var gameplay = new Gameplay(game) { EquippedCards = [] };
        // Checked before the push: the game info is already the current one once the Gameplay has
        // been constructed.
        Assert.Same(game, CommonData.currentGameInfo);

        _states.PushState(gameplay);
        Assert.Equal(template, gameplay.guiIdentifier);
        Assert.IsType(controller, gameplay.Game);
        // The fallback 0 makes a missing key fail here. After the results the fallback is 1, so
        // there the key must really hold 0.
        Assert.Equal(1, _world.Host.Context.Preferences.GetInt(Gameplay.GamePlayStartedKey, 0));

        Assert.True(_world.Host.RunUntil(() => gameplay.Game!.GameState.GameSateRx.Value == GameConstants.GAME_STATE_ENDING));
        // One second after the ending begins is still short of the 1.1 s wait; the further 0.2 s
        // makes 1.2 s and passes it.
        _world.Host.RunFor(1.0f);
        Assert.Same(gameplay, _states.CurrentState());

        _world.Host.RunFor(0.2f);

        Assert.IsType<GameResults>(_states.CurrentState());
        Assert.Equal(0, _world.Host.Context.Preferences.GetInt(Gameplay.GamePlayStartedKey, 1));
    }

    [Fact]
    public void Escape_opens_the_pause_dialog_and_closes_it_and_focus_coming_back_never_undoes_the_players_pause()
    {
        var gameplay = new Gameplay(BattleRulesTests.Game(heroHealth: 100, enemyHealth: 100)) { EquippedCards = [] };
        _states.PushState(gameplay);
        var pause = gameplay.Game!.PauseOverlay!;

        _states.Back(_world.Host.Scene);
        Assert.True(pause.ActiveSelf);
        // The player's own pause is open now, so losing and regaining focus must leave it open.
        gameplay.ApplicationFocusChanged(false);
        gameplay.ApplicationFocusChanged(true);
        Assert.True(pause.ActiveSelf);
        _states.Back(_world.Host.Scene);
        Assert.False(pause.ActiveSelf);

        // With no pause by the player, the loss of focus opens the dialog itself, and only then
        // may returning focus close it.
        gameplay.ApplicationFocusChanged(false);
        Assert.True(pause.ActiveSelf);
        gameplay.ApplicationFocusChanged(true);
        Assert.False(pause.ActiveSelf);
    }

    [Fact]
    public void After_the_settings_opened_from_the_pause_dialog_are_closed_resume_sets_the_turn_clock_running_again()
    {
        var game = BattleRulesTests.Game(heroHealth: 100, enemyHealth: 100);
        game.RoundLengthInSeconds = 4;
        game.IntermissionInSeconds = 1;
        var gameplay = new Gameplay(game) { EquippedCards = [] };
        _states.PushState(gameplay);
        var state = gameplay.Game!.GameState;
        Assert.True(_world.Host.RunUntil(() => state.GameSateRx.Value == GameConstants.GAME_STATE_PLAYING));

        // In the player's own turn P is a letter to trace; the Pause key pauses in either turn.
        _world.Input.KeyDown(Microsoft.Xna.Framework.Input.Keys.Pause);
        _world.Host.RunFor(0.5f);
        _world.Click(gameplay.Game.PauseOverlay!.FindRequired("SettingsButton").Rect.CanvasBounds().Center);
        _states.Update();
        var settings = Assert.IsType<Settings>(_states.CurrentState());
        _world.Host.RunFrame();
        _states.HandleUIEvent(settings.Menu!.closeButton, null);
        Assert.Same(gameplay, _states.CurrentState());
        _world.Click(gameplay.Game.PauseOverlay!.FindRequired("ResumeButton").Rect.CanvasBounds().Center);
        Assert.Equal(GameConstants.GAME_STATE_PLAYING, state.GameSateRx.Value);

        // The playing state alone does not prove that the clock moves. Round 2 does, since it
        // needs the rest of the 4 s turn and the 1 s intermission to run out.
        Assert.True(_world.Host.RunUntil(() => state.RoundRx.Value == 2, maxFrames: 1200), "the turn ran out and the next one began");
    }

    [Fact]
    public void A_battle_puts_the_camera_in_play_and_keeps_the_screen_awake_and_leaving_puts_both_back()
    {
        var camera = CommonData.mainCamera!;
        // The two positions start out different, so their equality at the end shows that the
        // battle's coming or going has aligned them.
        camera.pinnedLocation = new System.Numerics.Vector2(3, 4);
        camera.editorCam = new System.Numerics.Vector2(40, 50);

        _states.PushState(new Gameplay(BattleRulesTests.Game(heroHealth: 100, enemyHealth: 100)) { EquippedCards = [] });
        Assert.Equal((UI.CameraMode.Gameplay, true), (camera.mode, _world.Host.Context.Display.KeepAwake));

        _states.PopState();

        Assert.Equal((UI.CameraMode.Menu, false), (camera.mode, _world.Host.Context.Display.KeepAwake));
        Assert.Equal(camera.pinnedLocation, camera.editorCam);
    }

    [Fact]
    public void The_pause_key_pauses_and_resumes()
    {
        var gameplay = new Gameplay(BattleRulesTests.Game(heroHealth: 100, enemyHealth: 100)) { EquippedCards = [] };
        _states.PushState(gameplay);

        _world.Input.KeyDown(Microsoft.Xna.Framework.Input.Keys.Pause);
        Assert.Equal(GameConstants.GAME_STATE_PAUSED, gameplay.Game!.GameState.GameSateRx.Value);
        _world.Input.KeyDown(Microsoft.Xna.Framework.Input.Keys.Pause);

        // Only the end of the pause is checked, because the battle was not first run to a known
        // phase.
        Assert.NotEqual(GameConstants.GAME_STATE_PAUSED, gameplay.Game.GameState.GameSateRx.Value);
    }

    [Fact]
    public void An_online_battle_the_server_cancels_goes_back_to_the_menu_without_results_a_life_or_a_rating_change()
    {
        var profile = new DBStruct<UserData>(CommonData.DBUserTablePath, "hero", new FileStore(_world.Folder));
        profile.Initialize(UserData.CreateNew("hero"), pushData: false);
        CommonData.currentUser = profile;
        var game = BattleRulesTests.Game(heroHealth: 100, enemyHealth: 100);
        // Without an AI opponent the battle gets the online controller, the one that listens to
        // the server messages sent below.
        game.IsAiOpponent = false;
        var gameplay = new Gameplay(game) { EquippedCards = [] };
        _states.PushState(gameplay);
        Assert.IsType<GameMenuPvpBattleGUI>(gameplay.Game);
        var lives = profile.data.lives.Count(l => l.isAvailable);

        RealTimeClientDelegate.In(_world.Host.Scene).GameStateUpdateReceived(new GameStateInfo
        {
            GameState = GameStateInfo.GameStateEnd,
            Cancelled = MatchCancellations.LostWithServer,
        });
        // Two seconds outlast the 1.1 s after which a finished game shows its results, so their
        // absence means they were skipped and not merely late.
        _world.Host.RunFor(2);

        Assert.NotSame(gameplay, _states.CurrentState());
        Assert.IsNotType<GameResults>(_states.CurrentState());
        Assert.Equal(lives, profile.data.lives.Count(l => l.isAvailable));
        Assert.Equal(1000, profile.data.eloRank);
        Assert.Equal(0, _world.Host.Context.Preferences.GetInt(Gameplay.GamePlayStartedKey, 1));
        CommonData.currentUser = null;
    }

    /// <summary>
    /// The columns are practice, the running flag after the start, and the lives spent. An ordinary
    /// battle goes from flag 1 to 0 and loses one life; practice never raises the flag and loses
    /// none.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 0, 0)]
    public void Forfeiting_from_the_pause_dialog_leaves_the_battle_and_spends_a_life_unless_it_is_practice(bool practice, int abandonedFlag, int livesSpent)
    {
        var (profile, gameplay) = BattleOfAHero(practice);
        var lives = profile.data.lives.Count(l => l.isAvailable);

        // Only a battle that costs a life when abandoned is marked as running.
        Assert.Equal(abandonedFlag, _world.Host.Context.Preferences.GetInt(Gameplay.GamePlayStartedKey, 0));
        gameplay.Game!.ForfeitGame();

        Assert.NotSame(gameplay, _states.CurrentState());
        Assert.Equal(lives - livesSpent, profile.data.lives.Count(l => l.isAvailable));
        // The fallback is 1, so practice too must leave a stored 0 behind.
        Assert.Equal(0, _world.Host.Context.Preferences.GetInt(Gameplay.GamePlayStartedKey, 1));
        CommonData.currentUser = null;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Quit_from_the_pause_dialog_closes_the_game_and_costs_a_life_unless_it_is_practice(bool practice, int livesSpent)
    {
        var (profile, gameplay) = BattleOfAHero(practice);
        var lives = profile.data.lives.Count(l => l.isAvailable);

        gameplay.Game!.PauseGame(true);
        var quit = gameplay.Game.SceneObject.FindRequired("QuitButton").GetComponent<Quillrush.Engine.UI.Button>()!;
        quit.Click();
        var alert = _world.Host.Scene.FindFirst<Quillrush.Engine.UI.AlertDialog>()!;
        Assert.Equal((MainMenu.QuitTitle, practice ? Gameplay.QuitPracticeMessage : Gameplay.QuitBattleMessage), (alert.Title, alert.Message));
        // The first click only raises the question. The host is asked to close after the alert's
        // second button, index 1, is clicked.
        Assert.False(_world.Host.Context.Display.IsCloseRequested);
        alert.Buttons[1].Click();

        Assert.True(_world.Host.Context.Display.IsCloseRequested);
        Assert.Equal(lives - livesSpent, profile.data.lives.Count(l => l.isAvailable));

        // Charged now, so the next start does not charge the same battle again.
        Assert.Equal(0, _world.Host.Context.Preferences.GetInt(Gameplay.GamePlayStartedKey, 1));
        CommonData.currentUser = null;
    }

    /// <summary>A battle started for a saved hero, the profile the game charges lives to.</summary>
    private (DBStruct<UserData> Profile, Gameplay Gameplay) BattleOfAHero(bool practice)
    {
        var profile = new DBStruct<UserData>(CommonData.DBUserTablePath, "hero", new FileStore(_world.Folder));
        profile.Initialize(UserData.CreateNew("hero"), pushData: false);
        // The profile is made current before the push, so the battle has it from its start.
        // Callers reset currentUser when they are done.
        CommonData.currentUser = profile;
        var info = BattleRulesTests.Game(heroHealth: 100, enemyHealth: 100);
        info.IsPractice = practice;
        var gameplay = new Gameplay(info) { EquippedCards = [] };
        _states.PushState(gameplay);
        return (profile, gameplay);
    }
}

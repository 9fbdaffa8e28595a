using Quillrush.Engine.Storage;
using Quillrush.Model;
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
        while (_states.Count > 1)
        {
            _states.PopState();
        }

        _world.Dispose();
    }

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
        Assert.Same(game, CommonData.currentGameInfo);

        _states.PushState(gameplay);
        Assert.Equal(template, gameplay.guiIdentifier);
        Assert.IsType(controller, gameplay.Game);
        Assert.Equal(1, _world.Host.Context.Preferences.GetInt(Gameplay.GamePlayStartedKey, 0));

        Assert.True(_world.Host.RunUntil(() => gameplay.Game!.GameState.GameSateRx.Value == GameConstants.GAME_STATE_ENDING));
        _world.Host.RunFor(1.0f);
        Assert.Same(gameplay, _states.CurrentState());

        _world.Host.RunFor(0.2f);

        Assert.IsType<GameResults>(_states.CurrentState());
        Assert.Equal(0, _world.Host.Context.Preferences.GetInt(Gameplay.GamePlayStartedKey, 1));
    }
}

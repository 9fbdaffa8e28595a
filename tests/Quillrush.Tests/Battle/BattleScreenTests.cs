using System.Numerics;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Tests.Board;
using Quillrush.UI.Menus;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.Battle;

/// <summary>The story battle screen driven headless through real pointer events.</summary>
public sealed class BattleScreenTests : IDisposable
{
    private readonly BattleWorld _world = new();
    private readonly GameInfo _game = BattleRulesTests.Game(heroHealth: 100, enemyHealth: 30);
    private readonly List<object> _events = [];
    private readonly Game _screen;

    public BattleScreenTests()
    {
        CommonData.currentGameInfo = _game;
        _game.User.Attack = 120;
        _game.Opponent.Defense = 100;

        _screen = BattleScreen.BuildBattle(Support.ScreenRoot.In(_world.Host.Scene)).GetComponent<Game>()!;
        var words = new Queue<string>(["policy"]);
        _screen.Board.WordSource = (_, _) => words.TryDequeue(out var word) ? word : null;
        _screen.Board.Random = new ScriptedRandom(0.1, 0.1);
        _screen.Random = new ScriptedRandom(0.9);
        _screen.IsValidWord = word => word is "POLICY";
        _screen.SendUIEvent = (_, data) => _events.Add(data);
        _screen.EquippedCards = [new Card { itemIdentifier = GameConstants.POWERUP_BOARD_SHUFFLE, level = 1, quantity = 1 }];
        _screen.Init(_game);
    }

    public void Dispose()
    {
        SceneObject.Destroy(_screen.SceneObject);
        _world.Dispose();
    }

    [Fact]
    public void A_word_dragged_on_the_board_flies_to_the_opponent_and_lands_as_damage()
    {
        _world.Host.RunFor(3.5f);
        Assert.Equal(GameConstants.GAME_STATE_PLAYING, _screen.GameState.GameSateRx.Value);

        _world.Drag(_screen.Board.CellCentre(0, 0), _screen.Board.CellCentre(0, 5), whileHeld: () =>
        {
            Assert.Equal("POLICY", _screen.HighlightedTextValue!.Value);
            Assert.Equal("16", _screen.HighlightextValueScore!.Value);
        });
        _world.Host.RunFor(1);

        Assert.Equal(13, _game.UserScore);
        Assert.Equal(30 - 16, _game.Opponent.Health);
        Assert.Equal(30 - 16, _screen.OpponentHealthSlider!.CurrentHealth);
        Assert.Equal([new WordStat("POLICY", "13", "16")], _game.WordStats);
    }

    [Fact]
    public void A_drag_that_leaves_the_board_and_comes_back_keeps_its_line()
    {
        _world.Host.RunFor(3.5f);

        _world.Input.PointerDown(_screen.Board.CellCentre(0, 0));
        _world.Host.RunFrame();
        _world.Move(_screen.Board.CellCentre(0, 2));
        _world.Move(new Vector2(2, 2));
        _world.Move(_screen.Board.CellCentre(0, 3));

        Assert.Equal(4, _screen.Board.Selection.Cells.Count);
        _world.Input.PointerUp(_screen.Board.CellCentre(0, 3));
        Assert.Empty(_screen.Board.Selection.Cells);
    }

    [Fact]
    public void The_battle_ends_when_the_last_round_runs_out_and_a_pause_stops_the_clock()
    {
        _world.Host.RunFor(5);
        _screen.PauseGame(true);
        _world.Host.RunFor(60);
        Assert.Empty(_events);
        _screen.PauseGame(false);

        _world.Host.RunFor(3 * 13);

        Assert.IsType<Gameplay.EndOfGameData>(Assert.Single(_events));
    }

    [Fact]
    public void Tapping_an_affordable_card_casts_its_powerup()
    {
        _world.Host.RunFor(3.5f);
        var slot = _screen._powerupPanel!._cards[0];
        Assert.NotNull(slot.Powerup);
        var pool = _screen._powerupService!.GetElixirForUser(_game.User.UserId)!;
        var before = pool.CurrentValue;

        var centre = slot.Rect.CanvasBounds().Center;
        _world.Input.PointerDown(centre);
        _world.Host.RunFrame();
        _world.Input.PointerUp(centre);
        _world.Host.RunFor(1);

        Assert.InRange(pool.CurrentValue, before - 25, before - 25 + 5);
    }
}

using System.Numerics;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Tests.Board;
using LogCapture = Quillrush.Tests.Support.LogCapture;
using Quillrush.UI;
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
        var slot = Assert.Single(_screen._powerupPanel!._cardInventory!.cardSlots);
        Assert.Equal("Shuffle the Drafts", slot.PowerupName);
        var pool = _screen._powerupService!.GetElixirForUser(_game.User.UserId)!;
        var before = pool.CurrentValue;

        Tap(slot);
        _world.Host.RunFor(1);

        Assert.InRange(pool.CurrentValue, before - 25, before - 25 + 5);
    }

    [Fact]
    public void A_cast_cools_its_slot_down_and_a_tap_meanwhile_is_refused_until_the_cool_down_is_over()
    {
        using var log = new LogCapture();
        _world.Host.RunFor(3.5f);
        var slot = _screen._powerupPanel!._cardInventory!.cardSlots[0];
        var cooldown = slot.Card!.GetPowerup(1)!.cooldown;
        var casts = new List<string>();
        var listener = new CastListener(casts);
        Quillrush.Events.BattleEvents.PowerupActivated.RegisterListener(listener);
        try
        {
            Tap(slot);
            _world.Host.RunFor(0.2f);
            Assert.True(slot.IsCoolingDown);
            Assert.True(slot.cardSlotCooldownMenu!.ActiveSelf);

            _world.Host.RunFor(2f);
            Tap(slot);
            _world.Host.RunFor(0.5f);
            Assert.True(log.Has(Quillrush.Engine.Core.LogLevel.Debug, CardSlot.CoolingDownMessage));
            Assert.Single(casts);

            _world.Host.RunFor(cooldown);
            Assert.False(slot.IsCoolingDown);
            Assert.False(slot.cardSlotCooldownMenu.ActiveSelf);
            Tap(slot);
            _world.Host.RunFor(0.2f);
            Assert.Equal(2, casts.Count);
        }
        finally
        {
            Quillrush.Events.BattleEvents.PowerupActivated.UnregisterListener(listener);
        }
    }

    [Fact]
    public void The_opponent_casting_the_same_powerup_does_not_cool_the_players_slot()
    {
        _world.Host.RunFor(3.5f);
        var slot = _screen._powerupPanel!._cardInventory!.cardSlots[0];

        Quillrush.Events.BattleEvents.PowerupActivated.Raise(slot.Card!.GetPowerup(1)!, _game.Opponent, true);

        Assert.False(slot.IsCoolingDown);
    }

    private void Tap(CardSlot slot)
    {
        var centre = slot.Rect.CanvasBounds().Center;
        _world.Input.PointerDown(centre);
        _world.Host.RunFrame();
        _world.Input.PointerUp(centre);
        _world.Host.RunFrame();
    }

    private sealed class CastListener(List<string> casts) : Quillrush.Events.IEventListener<Quillrush.Events.PowerupActivation>
    {
        public void OnEventRaised(Quillrush.Events.PowerupActivation payload)
        {
            if (payload.IsActivated)
            {
                casts.Add(payload.Powerup.id);
            }
        }
    }
}

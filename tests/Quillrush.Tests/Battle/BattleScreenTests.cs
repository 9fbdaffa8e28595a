using System.Numerics;
using Quillrush.Engine.Graphics.Generation;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Input;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Storage;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Tests.Board;
using Quillrush.UI.Menus;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.Battle;

/// <summary>The story battle screen driven headless through real pointer events.</summary>
public sealed class BattleScreenTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-battle-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly InputSystem _input;
    private readonly GameInfo _game = BattleRulesTests.Game(heroHealth: 100, enemyHealth: 30);
    private readonly List<object> _events = [];
    private readonly Game _screen;

    public BattleScreenTests()
    {
        Preferences.Current = new Preferences(Path.Combine(_folder, "preferences.json"));
        _input = new InputSystem(_host.Scene);
        InputSystem.Current = _input;
        _input.Attach(_host.Loop);
        CommonData.sprites = new SceneObject("Sprites").AddComponent(new SpriteList
        {
            sprites = GeneratedSprites.All.Values.Select(s => new SpriteEntry { name = s.Name, sprite = s }).ToArray(),
        });
        CommonData.currentGameInfo = _game;
        _game.User.Attack = 120;
        _game.Opponent.Defense = 100;

        _screen = BattleScreen.BuildBattle(null).GetComponent<Game>()!;
        var words = new Queue<string>(["policy"]);
        _screen.Board.WordSource = (_, _) => words.TryDequeue(out var word) ? word : null;
        _screen.Board.Random = new ScriptedRandom(0.1, 0.1);
        _screen.Random = new ScriptedRandom(0.9);
        _screen.IsValidWord = word => word is "POLICY";
        _screen.SendUIEvent = (_, data) => _events.Add(data);
        GameContent.Load().Install();
        _screen.EquippedCards = [new Card { itemIdentifier = GameConstants.POWERUP_BOARD_SHUFFLE, level = 1, quantity = 1 }];
        _screen.Init(_game);
    }

    public void Dispose()
    {
        SceneObject.Destroy(_screen.SceneObject);
        CommonData.sprites = null;
        CommonData.currentGameInfo = null;
        InputSystem.Current = null;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_word_dragged_on_the_board_flies_to_the_opponent_and_lands_as_damage()
    {
        _host.RunFor(3.5f);
        Assert.Equal(GameConstants.GAME_STATE_PLAYING, _screen.GameState.GameSateRx.Value);

        Drag(_screen.Board.CellCentre(0, 0), _screen.Board.CellCentre(0, 5), whileHeld: () =>
        {
            Assert.Equal("POLICY", _screen.HighlightedTextValue!.Value);
            Assert.Equal("16", _screen.HighlightextValueScore!.Value);
        });
        _host.RunFor(1);

        Assert.Equal(13, _game.UserScore);
        Assert.Equal(30 - 16, _game.Opponent.Health);
        Assert.Equal(30 - 16, _screen.OpponentHealthSlider!.CurrentHealth);
        Assert.Equal([new WordStat("POLICY", "13", "16")], _game.WordStats);
    }

    [Fact]
    public void A_drag_that_leaves_the_board_and_comes_back_keeps_its_line()
    {
        _host.RunFor(3.5f);

        _input.PointerDown(_screen.Board.CellCentre(0, 0));
        _host.RunFrame();
        Move(_screen.Board.CellCentre(0, 2));
        Move(new Vector2(2, 2));
        Move(_screen.Board.CellCentre(0, 3));

        Assert.Equal(4, _screen.Board.Selection.Cells.Count);
        _input.PointerUp(_screen.Board.CellCentre(0, 3));
        Assert.Empty(_screen.Board.Selection.Cells);
    }

    [Fact]
    public void The_battle_ends_when_the_last_round_runs_out_and_a_pause_stops_the_clock()
    {
        _host.RunFor(5);
        _screen.PauseGame(true);
        _host.RunFor(60);
        Assert.Empty(_events);
        _screen.PauseGame(false);

        _host.RunFor(3 * 13);

        Assert.IsType<Gameplay.EndOfGameData>(Assert.Single(_events));
    }

    [Fact]
    public void Tapping_an_affordable_card_casts_its_powerup()
    {
        _host.RunFor(3.5f);
        var slot = _screen._powerupPanel!._cards[0];
        Assert.NotNull(slot.Powerup);
        var pool = _screen._powerupService!.GetElixirForUser(_game.User.UserId)!;
        var before = pool.CurrentValue;

        var centre = slot.Rect.CanvasBounds().Center;
        _input.PointerDown(centre);
        _host.RunFrame();
        _input.PointerUp(centre);
        _host.RunFor(1);

        Assert.InRange(pool.CurrentValue, before - 25, before - 25 + 5);
    }

    private void Drag(Vector2 from, Vector2 to, Action whileHeld)
    {
        _input.PointerDown(from);
        _host.RunFrame();
        for (var i = 1; i <= 10; i++)
        {
            Move(Vector2.Lerp(from, to, i / 10f));
        }

        whileHeld();
        _input.PointerUp(to);
        _host.RunFrame();
    }

    private void Move(Vector2 to)
    {
        _input.PointerMove(to);
        _host.RunFrame();
    }
}

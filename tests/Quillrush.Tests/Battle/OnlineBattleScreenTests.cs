using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.Services.Online;
using Quillrush.State;
using Quillrush.UI.Menus;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.Battle;

/// <summary>The online battle screen shows what the match server says: its board, turns, clock, verdicts, health and end.</summary>
public sealed class OnlineBattleScreenTests : IDisposable
{
    private static readonly List<string> Board = ["CATQQQ", "QQQQQQ", "EERTQQ", "QQQQQD", "QQQQQO", "QQQQQG", "QQQQQQ"];

    private readonly BattleWorld _world = new();
    private readonly List<object> _events = [];
    private readonly GameMenuPvpBattleGUI _screen;
    private readonly RealTimeClientDelegate _delegate;
    private readonly GameInfo _game = new()
    {
        IsBattleGame = true,
        GameMode = GameConstants.GAME_MODE_BATTLE,
        NumberOfRounds = -1,
        RoundLengthInSeconds = 20,
        IntermissionInSeconds = 3,
        User = new User { UserId = "me", DisplayName = "Wren", Health = 40, MaxHealth = 40, Attack = 10 },
        Opponent = new User { UserId = "them", DisplayName = "Bob", Health = 30, MaxHealth = 30, Defense = 5 },
    };

    public OnlineBattleScreenTests()
    {
        _delegate = new SceneObject("Match messages", _world.Host.Scene).AddComponent<RealTimeClientDelegate>();
        _screen = (GameMenuPvpBattleGUI)BattleScreen.BuildOnlineBattle(Support.ScreenRoot.In(_world.Host.Scene)).GetComponent<Game>()!;
        _screen.BattleDelegate = _delegate;
        _screen.SendUIEvent = (_, data) => _events.Add(data);
        _screen.Init(_game);
        _delegate.GameStateUpdateReceived(State("Starting"));
        _delegate.GameStateUpdateReceived(State("Intermission", holder: "me", round: 1));
        _world.Host.RunFor(1);
    }

    public void Dispose()
    {
        SceneObject.Destroy(_screen.SceneObject);
        _world.Dispose();
    }

    [Fact]
    public void The_dealt_board_and_the_servers_turn_are_shown_and_play_starts_when_the_server_says()
    {
        Assert.Equal("C", _screen.Board.LetterAt(0, 0));
        Assert.Equal("D", _screen.Board.LetterAt(5, 3));
        Assert.Equal("me", _screen.GameState.ActiveTurnPlayerIdRx.Value);
        Assert.Equal(GameConstants.GAME_STATE_INTERMISSION, _screen.GameState.GameSateRx.Value);
        Assert.Equal("1", _screen.RoundValue!.Value);

        _world.Host.RunFor(5);
        Assert.Equal(GameConstants.GAME_STATE_INTERMISSION, _screen.GameState.GameSateRx.Value);
        _delegate.GameStateUpdateReceived(State("Playing", holder: "me", round: 1, length: 20));
        _world.Host.RunFor(0.5f);

        Assert.Equal(GameConstants.GAME_STATE_PLAYING, _screen.GameState.GameSateRx.Value);
        Assert.InRange(_screen.RoundTimeImage!.FillAmount, 0.9f, 1f);
    }

    [Fact]
    public void A_verdict_flies_the_word_with_the_servers_damage_and_the_health_follows_the_servers_count()
    {
        _delegate.GameStateUpdateReceived(State("Playing", holder: "me", round: 1, length: 20));
        _delegate.WordResultReceived(new WordFound { userId = "me", word = "CAT", isCorrect = true, damage = 6 });
        _delegate.GameStateUpdateReceived(State("Playing", holder: "me", round: 1, length: 20, theirHealth: 24));
        _world.Host.RunFor(1);

        Assert.Equal([new WordStat("CAT", "5", "6")], _game.WordStats);
        Assert.Equal(24, _game.Opponent.Health);
        Assert.Equal(24, _screen.OpponentHealthSlider!.CurrentHealth);
        Assert.Equal(40, _screen.PlayerHealthSlider!.CurrentHealth);
    }

    [Fact]
    public void The_opponents_words_land_on_the_player_and_a_refused_word_of_ours_deals_nothing()
    {
        _delegate.GameStateUpdateReceived(State("Playing", holder: "them", round: 1, length: 20));
        _delegate.WordResultReceived(new WordFound { userId = "them", word = "DOG", isCorrect = true, damage = 5 });
        _delegate.WordResultReceived(new WordFound { userId = "me", word = "ACT", isCorrect = false });
        _world.Host.RunFor(1);

        Assert.Equal(5, _game.OpponentScore);
        Assert.Empty(_game.WordStats);
    }

    [Fact]
    public void An_opponent_who_dropped_out_is_shown_with_the_time_left_to_return()
    {
        var state = State("Playing", holder: "me", round: 1, length: 20);
        state.away = new Dictionary<string, float> { ["them"] = 14.6f };
        _delegate.GameStateUpdateReceived(state);

        Assert.Equal("Bob left: 15s to return", _screen.HighlightedTextValue!.Value);
    }

    [Fact]
    public void The_server_clock_does_not_stop_when_the_window_loses_focus()
    {
        _delegate.GameStateUpdateReceived(State("Playing", holder: "me", round: 1, length: 20));
        _screen.PauseGame(true);

        Assert.Equal(GameConstants.GAME_STATE_PLAYING, _screen.GameState.GameSateRx.Value);
    }

    [Theory]
    [InlineData("me", true)]
    [InlineData("them", false)]
    [InlineData(null, false)]
    public void The_end_the_server_announces_ends_the_battle_with_its_outcome(string? winner, bool didWin)
    {
        var end = State("End", holder: "me", round: 3);
        end.winner = winner == null ? null : new ClientData { userId = winner };
        _delegate.GameStateUpdateReceived(end);
        var loot = new BattleLoot { trophies = didWin ? 16 : -16 };
        if (didWin)
        {
            // Only the two currencies count; a type the game does not know grants nothing.
            loot.rewards = [new Reward { rewardType = "COINS", amount = 25 }, new Reward { rewardType = "GEMS", amount = 2 }, new Reward { rewardType = "TICKETS", amount = 9 }];
        }

        _delegate.BattleDidEnd(new BattleResults { didWin = didWin, loot = loot });

        Assert.Equal(GameConstants.GAME_STATE_ENDING, _screen.GameState.GameSateRx.Value);
        Assert.IsType<Gameplay.EndOfGameData>(Assert.Single(_events));
        Assert.Equal(new OnlineOutcome(didWin, didWin ? 16 : -16, didWin ? 25 : 0, didWin ? 2 : 0, null), _game.OnlineOutcome);
    }

    private static GameStateInfo State(string phase, string? holder = null, int round = 0, float length = 3, int theirHealth = 30) => new()
    {
        gameState = phase,
        board = Board,
        round = round,
        turnLength = length,
        currentUserTurn = holder == null ? null : new UserTurn { userId = holder },
        userHealth = new Dictionary<string, int> { ["me"] = 40, ["them"] = theirHealth },
    };
}

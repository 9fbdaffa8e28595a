/*
 * Plays the match server by hand: messages go into a RealTimeClientDelegate, and the tests read
 * what the online battle screen shows and what it stores in its GameInfo. The constructor builds
 * the screen, replaces its outgoing calls with the lists _events and _casts, and sends a starting
 * state and an intermission, so a test begins in round 1 with the board dealt. From there it sends
 * states made by State, sometimes with a spell added by WithSpell, and runs the host to let time
 * pass. The rejoin test builds a second screen, whose scores come from a message its client
 * received earlier.
 */
using Quillrush.Database;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.Protocol;
using Quillrush.Referee;
using Quillrush.Services.Online;
using Quillrush.State;
using Quillrush.UI.Menus;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.Battle;

/// <summary>The online battle screen shows what the match server says: its board, turns, clock, verdicts, health and end.</summary>
public sealed class OnlineBattleScreenTests : IDisposable
{
    /// <summary>
    /// Seven rows of six letters, while LetterAt takes the column first and then the row. CAT lies
    /// along row 0 and DOG runs down column 5 from row 3, so LetterAt(5, 3) is D.
    /// </summary>
    private static readonly List<string> Board = ["CATQQQ", "QQQQQQ", "EERTQQ", "QQQQQD", "QQQQQO", "QQQQQG", "QQQQQQ"];

    private readonly BattleWorld _world = new();
    private readonly List<object> _events = [];
    private readonly List<(int Slot, string Id)> _casts = [];
    private readonly GameMenuPvpBattleGUI _screen;
    private readonly RealTimeClientDelegate _delegate;
    /// <summary>
    /// The two players have different health, 40 and 30, so a mix-up of the sides shows in the
    /// checks.
    /// </summary>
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
        // The delegate, the outgoing hooks and the cards are all in place before Init, and the
        // first server state is sent only after it.
        _screen.BattleDelegate = _delegate;
        _screen.SendUIEvent = (_, data) => _events.Add(data);
        _screen.SendSpell = (slot, id) => _casts.Add((slot, id));
        // The gap in slot 1 is deliberate input: the shuffle is the second card shown but sits in
        // slot 2, which tells the two ways of counting apart.
        _screen.EquippedCards = [Card(GameConstants.POWERUP_STRENGTH), null, Card(GameConstants.POWERUP_BOARD_SHUFFLE)];
        CommonData.currentGameInfo = _game;
        _screen.Init(_game);
        _delegate.GameStateUpdateReceived(State("Starting"));
        _delegate.GameStateUpdateReceived(State("Intermission", holder: "me", round: 1));
        _world.Host.RunFor(1);
    }

    public void Dispose()
    {
        // The screen goes first, while the scene it lives in still exists.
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

        // With the second run in the constructor this makes 6 s, twice the 3 s intermission. The
        // screen still waits, because only a server state may start the turn.
        _world.Host.RunFor(5);
        Assert.Equal(GameConstants.GAME_STATE_INTERMISSION, _screen.GameState.GameSateRx.Value);
        _delegate.GameStateUpdateReceived(State("Playing", holder: "me", round: 1, length: 20));
        _world.Host.RunFor(0.5f);

        Assert.Equal(GameConstants.GAME_STATE_PLAYING, _screen.GameState.GameSateRx.Value);
        // Half a second of a 20 s turn leaves 19.5 / 20 = 0.975 of the clock.
        Assert.InRange(_screen.RoundTimeImage!.FillAmount, 0.9f, 1f);
    }

    [Fact]
    public void A_verdict_flies_the_word_with_the_servers_damage_and_the_health_follows_the_servers_count()
    {
        _delegate.GameStateUpdateReceived(State("Playing", holder: "me", round: 1, length: 20));
        _delegate.WordResultReceived(new WordFound { UserId = "me", Word = "CAT", IsCorrect = true, Damage = 6 });
        // The verdict carries the damage for display, while the health comes from this next state:
        // 30 - 6 = 24.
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
        _delegate.WordResultReceived(new WordFound { UserId = "them", Word = "DOG", IsCorrect = true, Damage = 5 });
        _delegate.WordResultReceived(new WordFound { UserId = "me", Word = "ACT", IsCorrect = false });
        _world.Host.RunFor(1);

        Assert.Equal(5, _game.OpponentScore);
        // WordStats keeps the player's own accepted words. ACT was refused and DOG belongs to the
        // opponent, so neither is listed.
        Assert.Empty(_game.WordStats);
    }

    [Fact]
    public void An_opponent_who_dropped_out_is_shown_with_the_time_left_to_return_counting_down_each_second()
    {
        var state = State("Playing", holder: "me", round: 1, length: 20);
        // The seconds are shown as whole numbers: 14.6 reads 15, then 13.6 reads 14 and 12.6 reads
        // 13. The screen counts down by itself between server states.
        state.Away = new Dictionary<string, float> { ["them"] = 14.6f };
        _delegate.GameStateUpdateReceived(state);

        Assert.Equal("Bob left: 15s to return", _screen.HighlightedTextValue!.Value);
        _world.Host.RunFor(1);
        Assert.Equal("Bob left: 14s to return", _screen.HighlightedTextValue.Value);
        _world.Host.RunFor(1);
        Assert.Equal("Bob left: 13s to return", _screen.HighlightedTextValue.Value);

        // This state has no Away entry, which means that the opponent is back, and the text is
        // cleared.
        _delegate.GameStateUpdateReceived(State("Playing", holder: "me", round: 1, length: 20));
        _world.Host.RunFor(1);
        Assert.Equal(string.Empty, _screen.HighlightedTextValue.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_server_clock_does_not_stop_for_a_window_that_loses_focus_or_asks_for_a_pause(bool focusLost)
    {
        _delegate.GameStateUpdateReceived(State("Playing", holder: "me", round: 1, length: 20));
        if (focusLost)
        {
            _screen.FocusChanged(false);
        }
        else
        {
            _screen.PauseGame(true);
        }

        _world.Host.RunFor(5);

        Assert.Equal(GameConstants.GAME_STATE_PLAYING, _screen.GameState.GameSateRx.Value);
        Assert.False(_screen.PauseOverlay!.ActiveSelf);
        // Five of the 20 seconds are gone, so 0.75 of the clock is left. A paused clock would
        // still stand near 1.
        Assert.InRange(_screen.RoundTimeImage!.FillAmount, 0.7f, 0.8f);
    }

    [Fact]
    public void A_cancelled_end_leaves_the_battle_without_results_and_says_why()
    {
        _delegate.GameStateUpdateReceived(new GameStateInfo { GameState = "End", Cancelled = MatchCancellations.LostWithServer });

        // The one event raised is the cancellation and not an end of game, and no outcome is
        // stored for a results screen to use.
        var cancelled = Assert.IsType<Gameplay.CancelledData>(Assert.Single(_events));
        Assert.Equal("The battle was lost with the server", cancelled.Reason);
        Assert.Equal(GameConstants.GAME_STATE_ENDING, _screen.GameState.GameSateRx.Value);
        Assert.Null(_game.OnlineOutcome);
    }

    [Fact]
    public void The_rating_the_results_show_and_the_next_search_uses_is_the_servers_not_the_profiles_drifted_copy()
    {
        var profile = new DBStruct<UserData>(CommonData.DBUserTablePath, "hero", new FileStore(_world.Folder));
        profile.Initialize(UserData.CreateNew("hero"), pushData: false);
        // The local copy differs from the server's 1015 on purpose. The server's figure is taken
        // as it stands: the 16 trophies are not added, which would give 1048 or 1031.
        profile.data.eloRank = 1032;
        CommonData.currentUser = profile;
        _screen.ServerRating = () => Task.FromResult<int?>(1015);

        _delegate.BattleDidEnd(new BattleResults { DidWin = true, Loot = new BattleLoot { Trophies = 16 } });
        // The rating arrives through a task, so the host runs briefly before the outcome is read.
        _world.Host.RunFor(0.1f);

        Assert.Equal(1015, _game.OnlineOutcome!.Rating);
        Assert.Equal(1015, profile.data.eloRank);
        CommonData.currentUser = null;
    }

    [Fact]
    public void A_battle_rejoined_after_a_restart_shows_the_scores_so_far()
    {
        // This client has a delegate of its own and receives the state before the second screen
        // exists. The scores can therefore reach the screen only through what the client has kept.
        var client = new NakamaRealTimeClient(new RealTimeClientDelegate());
        var rejoined = State("Playing", holder: "them", round: 4, length: 20);
        rejoined.UserScore = new Dictionary<string, int> { ["me"] = 23, ["them"] = 17 };
        client.Dispatch(MatchOpCodes.GameStateUpdate, System.Text.Encoding.UTF8.GetString(BattleJson.Encode(rejoined)));
        var game = (GameMenuPvpBattleGUI)BattleScreen.BuildOnlineBattle(Support.ScreenRoot.In(_world.Host.Scene)).GetComponent<Game>()!;
        game.BattleDelegate = _delegate;
        game.SendUIEvent = (_, _) => { };
        game.RealTimeClient = client;
        game.EquippedCards = [];
        var info = new GameInfo { IsBattleGame = true, RoundLengthInSeconds = 20, User = new User { UserId = "me" }, Opponent = new User { UserId = "them" } };

        game.Init(info);

        // No frames are run after Init, so the scores have to be in place as soon as it returns.
        Assert.Equal(("23", "17"), (game.PlayerScoreLabel!.Value, game.OpponentScoreLabel!.Value));
        Assert.Equal((23, 17), (info.UserScore, info.OpponentScore));
        // Dispose destroys only _screen, so this second screen is removed here.
        SceneObject.Destroy(game.SceneObject);
    }

    /// <summary>
    /// A null winner is an end that nobody won; for this player it counts as not won, like the
    /// opponent's victory.
    /// </summary>
    [Theory]
    [InlineData("me", true)]
    [InlineData("them", false)]
    [InlineData(null, false)]
    public void The_end_the_server_announces_ends_the_battle_with_its_outcome(string? winner, bool didWin)
    {
        var end = State("End", holder: "me", round: 3);
        end.Winner = winner == null ? null : new ClientData { UserId = winner };
        _delegate.GameStateUpdateReceived(end);
        var loot = new BattleLoot { Trophies = didWin ? 16 : -16 };
        if (didWin)
        {
            // Only the two currencies count; a type the game does not know grants nothing.
            loot.Rewards = [new Quillrush.Referee.Reward { RewardType = "COINS", Amount = 25 }, new Quillrush.Referee.Reward { RewardType = "GEMS", Amount = 2 }, new Quillrush.Referee.Reward { RewardType = "TICKETS", Amount = 9 }];
        }

        _delegate.BattleDidEnd(new BattleResults { DidWin = didWin, Loot = loot });

        Assert.Equal(GameConstants.GAME_STATE_ENDING, _screen.GameState.GameSateRx.Value);
        // Two messages announce the end, the End state and the battle results, yet only one end
        // event may be raised.
        Assert.IsType<Gameplay.EndOfGameData>(Assert.Single(_events));
        // A win gives 16 trophies, 25 coins and 2 gems, and the 9 tickets appear nowhere.
        // Otherwise the trophies are -16 and both currencies are 0.
        Assert.Equal(new OnlineOutcome(didWin, didWin ? 16 : -16, didWin ? 25 : 0, didWin ? 2 : 0, null), _game.OnlineOutcome);
    }

    [Fact]
    public void The_elixir_is_the_servers_and_a_tapped_card_asks_the_server_to_cast_it_from_its_slot()
    {
        var state = State("Playing", holder: "me", round: 1, length: 20);
        // The opponent's 8 would pay for either card, so the locked strength card shows that the
        // player's own 4 is used.
        state.UserElixir = new Dictionary<string, int> { ["me"] = 4, ["them"] = 8 };
        _delegate.GameStateUpdateReceived(state);
        _world.Host.RunFor(0.2f);
        var slots = _screen._powerupPanel!._cardInventory!.cardSlots;

        Assert.Equal("4", _screen._powerupPanel._elixirTextValue!.Value);
        Assert.True(slots[0].unavailableOverlay!.ActiveSelf, "strength costs 5");
        Assert.False(slots[1].unavailableOverlay!.ActiveSelf, "shuffle costs 2");
        _world.Click(slots[1].Rect.CanvasBounds().Center);

        // The second card shown is cast as slot 2, its place in EquippedCards, because the empty
        // slot 1 is counted there but has no card on the panel.
        Assert.Equal([(2, GameConstants.POWERUP_BOARD_SHUFFLE)], _casts);
        Assert.False(slots[1].IsCoolingDown, "nothing is cast until the server says so");
    }

    [Fact]
    public void The_players_spell_in_the_servers_state_cools_its_slot_and_strengthens_the_shown_damage_until_it_ends()
    {
        var slot = _screen._powerupPanel!._cardInventory!.cardSlots[0];
        _delegate.GameStateUpdateReceived(WithSpell(State("Playing", holder: "me", round: 1, length: 20), "me", GameConstants.POWERUP_STRENGTH));
        _world.Host.RunFor(0.5f);

        Assert.True(slot.IsCoolingDown);
        // The spell raises the stored attack from 10 to 40. Once a state comes without the spell
        // it must be exactly 10 again, with nothing left over.
        Assert.Equal(40, _game.User.Attack);
        Assert.Equal("Bold Type", _screen.SceneObject.FindRequired("PlayerActivePowerup").GetComponent<Quillrush.UI.ActivatedPowerup>()!.Shown?.name);

        _delegate.GameStateUpdateReceived(State("Playing", holder: "me", round: 1, length: 20));
        Assert.Equal(10, _game.User.Attack);
        Assert.True(slot.IsCoolingDown, "the cool-down outlasts the spell");
    }

    [Theory]
    // who cast the confuse; whether this player's board reads backwards, and the banner's title
    [InlineData("them", true, "Bob cast Ink Blot")]
    [InlineData("me", false, "")]
    public void Only_the_opponents_confuse_turns_this_board_and_its_first_hit_is_named(string caster, bool confused, string banner)
    {
        _delegate.GameStateUpdateReceived(WithSpell(State("Playing", holder: "me", round: 1, length: 20), caster, GameConstants.POWERUP_CONFUSE));
        _world.Host.RunFor(0.5f);

        Assert.Equal(confused, _screen.Board.IsBoardConfused);
        Assert.Equal(banner, _screen.SpellBanner!.Title);
        // A state without the spell ends it. The player's own confuse never turned this board, so
        // for that row the check simply stays false.
        _delegate.GameStateUpdateReceived(State("Playing", holder: "me", round: 1, length: 20));
        Assert.False(_screen.Board.IsBoardConfused);
    }

    [Fact]
    public void A_board_dealt_by_a_shuffle_waits_for_the_finger_to_lift()
    {
        _delegate.GameStateUpdateReceived(State("Playing", holder: "me", round: 1, length: 20));
        _world.Host.RunFor(0.5f);
        var shuffled = State("Playing", holder: "me", round: 1, length: 20);
        // Only row 0 changes, from CAT to DOG, so the first cell tells whether the old or the new
        // board is showing.
        shuffled.Board = ["DOGQQQ", .. Board.Skip(1)];
        string? underFinger = null;

        // The new board arrives in the middle of the drag. The first cell must still read C then,
        // or the letters would change under a word being traced; D appears once the drag is over.
        _world.Drag(_screen.Board.CellCentre(0, 0), _screen.Board.CellCentre(2, 0), () =>
        {
            _delegate.GameStateUpdateReceived(shuffled);
            underFinger = _screen.Board.LetterAt(0, 0);
        });

        Assert.Equal("C", underFinger);
        Assert.Equal("D", _screen.Board.LetterAt(0, 0));
    }

    [Fact]
    public void A_cast_the_server_refuses_says_why()
    {
        // The server's reason is shown word for word, at once and without a frame being run.
        _delegate.SpellRefused(new SpellRefusal { UserId = "me", Slot = 0, Id = GameConstants.POWERUP_STRENGTH, Reason = "Not enough elixir: Bold Type costs 5, you have 2." });

        Assert.Equal("Not enough elixir: Bold Type costs 5, you have 2.", _screen.VerdictLabel!.Value);
        Assert.True(_screen.VerdictLabel.SceneObject.ActiveSelf);
    }

    private static Card Card(string id) => new() { itemIdentifier = id, level = 1, quantity = 1 };

    /// <summary>
    /// Adds the spell to the state it is given and returns that same object. Name, duration and
    /// cool-down come from PowerupLookup, which must be loaded by then, so the message agrees with
    /// the game's own card data. Spells are keyed by caster, and this replaces any that were there.
    /// </summary>
    private static GameStateInfo WithSpell(GameStateInfo state, string caster, string id)
    {
        var powerup = PowerupLookup.Items!.GetCardItem(id)!.powerup.powerup;
        state.ActivatedSpells = new Dictionary<string, Spell>
        {
            [caster] = new() { Id = id, Name = powerup.name, Duration = powerup.duration, CoolDown = powerup.cooldown },
        };
        return state;
    }

    /// <summary>
    /// Builds a complete server state with the player at 40 health; a null holder means that it is
    /// nobody's turn. Away, spells and elixir are left unset, so sending a plain state also ends an
    /// earlier absence or spell. The static Board list is shared by the states, so a test that
    /// needs other letters assigns a new list and does not edit this one.
    /// </summary>
    private static GameStateInfo State(string phase, string? holder = null, int round = 0, float length = 3, int theirHealth = 30) => new()
    {
        GameState = phase,
        Board = Board,
        Round = round,
        TurnLength = length,
        CurrentUserTurn = holder == null ? null : new UserTurn { UserId = holder },
        UserHealth = new Dictionary<string, int> { ["me"] = 40, ["them"] = theirHealth },
    };
}

/*
 * Plays battles on the real battle screen, with BattleWorld supplying the headless host and the
 * input. The constructor opens a screen whose words, random numbers and word check are scripted,
 * so a test knows what lies on the board. Most tests first run 3.5 seconds to get past the
 * countdown, then send pointer or key events, step frames, and read the game's scores and health
 * or the screen's labels. Screens hear event channels shared with other tests, so Dispose destroys
 * them before the world goes.
 */
using System.Numerics;
using Quillrush.Engine.Scene;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Tests.Board;
using Quillrush.Tests.Model;
using Quillrush.UI;
using Quillrush.UI.Menus;
using Quillrush.UI.Screens;
using LogCapture = Quillrush.Tests.Support.LogCapture;

namespace Quillrush.Tests.Battle;

/// <summary>The story battle screen driven headless through real pointer events.</summary>
public sealed class BattleScreenTests : IDisposable
{
    private readonly BattleWorld _world = new();
    private readonly GameInfo _game = BattleRulesTests.Game(heroHealth: 100, enemyHealth: 30);
    /// <summary>
    /// Takes the data of the events that the screen sends through SendUIEvent; the end of the
    /// battle arrives here.
    /// </summary>
    private readonly List<object> _events = [];
    private readonly List<Game> _opened = [];
    private readonly Game _screen;

    public BattleScreenTests()
    {
        CommonData.currentGameInfo = _game;
        // Attack and defence differ so that damage differs from score: POLICY is expected to score
        // 13 but hit for 16, and a mix-up of the two would show.
        _game.User.Attack = 120;
        _game.Opponent.Defense = 100;
        _screen = Open(_game);
    }

    /// <summary>A battle screen whose board holds POLICY down the first column, the local player starting.</summary>
    private Game Open(GameInfo game)
    {
        var screen = BattleScreen.BuildBattle(Support.ScreenRoot.In(_world.Host.Scene)).GetComponent<Game>()!;
        // The queue gives one word and then null, so a board dealt later in the test has no word
        // on it.
        var words = new Queue<string>(["policy"]);
        screen.Board.WordSource = (_, _) => words.TryDequeue(out var word) ? word : null;
        screen.Board.Random = new ScriptedRandom(0.1, 0.1);
        screen.Random = new ScriptedRandom(0.9);
        // POLICY is the only valid word, which makes any other trace a rejected one.
        screen.IsValidWord = word => word is "POLICY";
        screen.SendUIEvent = (_, data) => _events.Add(data);
        // With a single card in hand, the shuffle is both the first slot and the card of number
        // key 1.
        screen.EquippedCards = [new Card { itemIdentifier = GameConstants.POWERUP_BOARD_SHUFFLE, level = 1, quantity = 1 }];
        // Init comes after the assignments above, since the battle it starts must already use the
        // scripted words and random numbers.
        screen.Init(game);
        _opened.Add(screen);
        return screen;
    }

    public void Dispose()
    {
        // A battle screen left standing would go on hearing the shared event channels in later tests.
        foreach (var screen in _opened)
        {
            SceneObject.Destroy(screen.SceneObject);
        }

        _world.Dispose();
    }

    [Fact]
    public void A_word_dragged_on_the_board_flies_to_the_opponent_and_lands_as_damage()
    {
        _world.Host.RunFor(3.5f);
        Assert.Equal(GameConstants.GAME_STATE_PLAYING, _screen.GameState.GameSateRx.Value);

        // The callback runs before the release, while the word is only highlighted; the score
        // label already shows the damage of 16 and not the 13 points.
        _world.Drag(_screen.Board.CellCentre(0, 0), _screen.Board.CellCentre(0, 5), whileHeld: () =>
        {
            Assert.Equal("POLICY", _screen.HighlightedTextValue!.Value);
            Assert.Equal("16", _screen.HighlightextValueScore!.Value);
        });
        // Gives the released word time to fly across and land before health is read.
        _world.Host.RunFor(1);

        Assert.Equal(13, _game.UserScore);
        Assert.Equal(30 - 16, _game.Opponent.Health);
        Assert.Equal(30 - 16, _screen.OpponentHealthSlider!.CurrentHealth);
        Assert.Equal([new WordStat("POLICY", "13", "16")], _game.WordStats);
    }

    [Fact]
    public void A_word_typed_on_the_keyboard_is_traced_where_it_stands_and_enter_sends_it_as_a_drag_would()
    {
        // The countdown of the player's own turn: a player types as the turn opens, so P is no pause key even now.
        _world.Host.RunFor(1f);
        _world.Input.KeyDown(Microsoft.Xna.Framework.Input.Keys.P);
        Assert.NotEqual(GameConstants.GAME_STATE_PAUSED, _screen.GameState.GameSateRx.Value);
        _world.Host.RunFor(2.5f);

        // P is a letter in the player's own turn, not the pause key.
        Type("poliq");
        Assert.Equal(("POLI", 4), (_screen.HighlightedTextValue!.Value, _screen.Board.Selection.Cells.Count));
        Type("cy");
        // Cells are given as column and row, so this is the first column from top to bottom.
        Assert.Equal([new(0, 0), new(0, 1), new(0, 2), new(0, 3), new(0, 4), new(0, 5)], _screen.Board.Selection.Cells);
        Assert.Equal(GameConstants.GAME_STATE_PLAYING, _screen.GameState.GameSateRx.Value);
        _world.Input.KeyDown(Microsoft.Xna.Framework.Input.Keys.Enter);
        _world.Host.RunFor(1);

        Assert.Equal(30 - 16, _game.Opponent.Health);
        Assert.Equal([new WordStat("POLICY", "13", "16")], _game.WordStats);
    }

    [Fact]
    public void Backspace_takes_a_typed_letter_back_and_escape_drops_the_word_unsent_before_it_goes_back_a_screen()
    {
        _world.Host.RunFor(3.5f);
        var backs = 0;
        // Counts the times that escape gets through as a step back, which must not happen while a
        // word is being typed.
        _world.Input.Back += () => backs++;

        Type("polic");
        _world.Input.KeyDown(Microsoft.Xna.Framework.Input.Keys.Back);
        Assert.Equal("POLI", _screen.HighlightedTextValue!.Value);
        _world.Input.KeyDown(Microsoft.Xna.Framework.Input.Keys.Escape);
        _world.Host.RunFor(1);

        // The first escape was used up by the word: the selection is empty and no step back was
        // raised. The second one, below, gets through.
        Assert.Equal((0, 0), (_screen.Board.Selection.Cells.Count, backs));
        Assert.Empty(_game.WordStats);
        _world.Input.KeyDown(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void The_number_keys_cast_the_cards_in_their_order()
    {
        _world.Host.RunFor(3.5f);
        var pool = _screen._powerupService!.GetElixirForUser(_game.User.UserId)!;
        var before = pool.CurrentValue;

        _world.Input.KeyDown(Microsoft.Xna.Framework.Input.Keys.D1);
        _world.Host.RunFor(1);

        // The cast takes 25 elixir, and the upper bound leaves room for up to 5 to flow back
        // during the second that has passed.
        Assert.InRange(pool.CurrentValue, before - 25, before - 25 + 5);
    }

    [Fact]
    public void A_new_players_first_turn_shows_a_finger_tracing_a_word_of_the_board_until_a_drag_and_never_again()
    {
        // Stops soon after the turn opens, while the finger still rests on the first letter; a
        // longer run could find it already sliding.
        _world.Host.RunFor(3.2f);
        var hint = _screen.DragHint!;
        Assert.True(hint.IsShown);
        Assert.Contains("POLICY", hint.caption!.Value);
        Assert.True(Vector2.Distance(Fingertip(hint), _screen.Board.CellCentre(0, 0)) < 2, $"the finger starts on P at {Fingertip(hint)}");

        // Press time plus slide time brings the finger to the last letter of the word.
        _world.Host.RunFor(DragHint.PressSeconds + DragHint.SlideSeconds);
        Assert.True(Vector2.Distance(Fingertip(hint), _screen.Board.CellCentre(0, 5)) < 2, $"the finger slides to Y at {Fingertip(hint)}");
        _world.Drag(_screen.Board.CellCentre(0, 0), _screen.Board.CellCentre(0, 5));

        Assert.False(hint.IsShown);
        _world.Host.RunFor(1);
        Assert.Equal("POLICY", Assert.Single(_game.WordStats).Word);
        // A new screen in the same world: that it shows no hint means that the learned drag is
        // remembered outside the screen object.
        var next = Open(BattleRulesTests.Game(heroHealth: 100, enemyHealth: 30));
        _world.Host.RunFor(3.5f);
        Assert.Equal(GameConstants.GAME_STATE_PLAYING, next.GameState.GameSateRx.Value);
        Assert.False(next.DragHint!.IsShown);
    }

    [Fact]
    public void Escape_dismisses_the_drag_hint_before_it_opens_the_pause_dialog()
    {
        _world.Host.RunFor(3.5f);
        Assert.True(_screen.DragHint!.IsShown);

        // One call does one thing: the first only hides the hint and leaves the battle playing,
        // and the second pauses it.
        _screen.Back();
        Assert.False(_screen.DragHint.IsShown);
        Assert.Equal(GameConstants.GAME_STATE_PLAYING, _screen.GameState.GameSateRx.Value);

        _screen.Back();
        Assert.Equal(GameConstants.GAME_STATE_PAUSED, _screen.GameState.GameSateRx.Value);
    }

    private static Vector2 Fingertip(DragHint hint)
    {
        // Takes the tip as the middle of the finger's edge with the lowest Y, which is the point
        // that has to meet the cell centres.
        var bounds = hint.finger!.CanvasBounds();
        return new Vector2((bounds.Min.X + bounds.Max.X) / 2, bounds.Min.Y);
    }

    /// <summary>
    /// The rows trace one, two and three cells. One is a tap and gives no verdict, two fail on
    /// length, and three are long enough but POL is not the valid word.
    /// </summary>
    [Theory]
    [InlineData(0, 0, null)]
    [InlineData(0, 1, "Too short: words need 3 letters or more")]
    [InlineData(0, 2, "POL is not a word")]
    public void A_rejected_word_says_why_next_to_it_and_a_single_tap_submits_nothing(int fromY, int toY, string? reason)
    {
        _world.Host.RunFor(3.5f);

        _world.Drag(_screen.Board.CellCentre(0, fromY), _screen.Board.CellCentre(0, toY));

        // The label counts as empty when it is inactive, whatever text it still holds.
        Assert.Equal(reason, _screen.VerdictLabel!.SceneObject.ActiveSelf ? _screen.VerdictLabel.Value : null);
        _world.Host.RunFor(3);
        Assert.False(_screen.VerdictLabel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_word_played_twice_is_named_as_already_played()
    {
        _world.Host.RunFor(3.5f);
        _world.Drag(_screen.Board.CellCentre(0, 0), _screen.Board.CellCentre(0, 5));

        // The played letters stay on the board, so the same trace spells the same word again.
        _world.Drag(_screen.Board.CellCentre(0, 0), _screen.Board.CellCentre(0, 5));

        Assert.Equal("Already played: POLICY", _screen.VerdictLabel!.Value);
    }

    [Fact]
    public void A_spell_cast_during_a_drag_waits_for_the_release_and_then_reads_the_next_drag_backwards()
    {
        _world.Host.RunFor(3.5f);
        var confuse = ShippedCards.Items.ConfusionCard.powerup.powerup;

        _world.Drag(_screen.Board.CellCentre(0, 0), _screen.Board.CellCentre(0, 5), whileHeld: () =>
        {
            // Raised with the opponent as the caster while the finger is down. The move after it
            // shows that the drag is still read forwards and that the board is not yet confused.
            BattleEvents.PowerupActivated.Raise(confuse, _game.Opponent, true);
            _world.Move(_screen.Board.CellCentre(0, 5));
            Assert.Equal("POLICY", _screen.HighlightedTextValue!.Value);
            Assert.False(_screen.Board.IsBoardConfused);
        });
        Assert.True(_screen.Board.IsBoardConfused);
        _world.Host.RunFor(1);
        // The word under way when the spell was cast still counts as POLICY.
        Assert.Equal([new WordStat("POLICY", "13", "16")], _game.WordStats);

        // The same trace now reads as YCILOP, which is not valid, so the verdict tells the player
        // to start from the last letter.
        _world.Drag(_screen.Board.CellCentre(0, 0), _screen.Board.CellCentre(0, 5));

        Assert.Equal("Ink Blot reads it backwards: trace POLICY from its last letter", _screen.VerdictLabel!.Value);
    }

    [Fact]
    public void A_shuffle_cast_during_a_drag_deals_the_new_board_once_the_finger_lifts()
    {
        _world.Host.RunFor(3.5f);
        var shuffle = ShippedCards.Items.BoardShuffleCard.powerup.powerup;

        _world.Drag(_screen.Board.CellCentre(0, 0), _screen.Board.CellCentre(0, 5), whileHeld: () =>
        {
            BattleEvents.PowerupActivated.Raise(shuffle, _game.Opponent, true);
            // A frame passes with the finger still down, so a shuffle that did not wait would have
            // replaced the P by now.
            _world.Host.RunFrame();
            Assert.Equal("P", _screen.Board.LetterAt(0, 0));
        });

        // The new board holds no word (the word source has run dry), so every cell is the fill's "A".
        Assert.Equal("A", _screen.Board.LetterAt(0, 0));
        _world.Host.RunFor(1);
        Assert.Equal([new WordStat("POLICY", "13", "16")], _game.WordStats);
    }

    [Fact]
    public void The_first_hit_of_each_spell_is_explained_once()
    {
        _world.Host.RunFor(3.5f);
        var confuse = ShippedCards.Items.ConfusionCard.powerup.powerup;
        var heal = ShippedCards.Items.HealCard.powerup.powerup;

        // A heal by the opponent is expected to show no banner, unlike the confusion below.
        BattleEvents.PowerupActivated.Raise(heal, _game.Opponent, true);
        Assert.False(_screen.SpellBanner!.SceneObject.ActiveSelf);
        BattleEvents.PowerupActivated.Raise(confuse, _game.Opponent, true);
        Assert.Equal("Grumble cast Ink Blot", _screen.SpellBanner.Title);
        _world.Host.RunFor(5);
        Assert.False(_screen.SpellBanner.SceneObject.ActiveSelf);

        // Ends the spell and casts it again; the banner stays hidden because this spell has been
        // explained once.
        BattleEvents.PowerupActivated.Raise(confuse, _game.Opponent, false);
        BattleEvents.PowerupActivated.Raise(confuse, _game.Opponent, true);
        Assert.False(_screen.SpellBanner.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Taps_on_the_pause_dialog_never_reach_the_board_under_it()
    {
        _world.Host.RunFor(3.5f);
        _screen.TogglePause();

        // Checked while the pointer is down, since a release clears the selection and would hide a
        // drag that had reached the board.
        _world.Drag(_screen.Board.CellCentre(0, 0), _screen.Board.CellCentre(0, 5), whileHeld: () => Assert.Empty(_screen.Board.Selection.Cells));
        _screen.TogglePause();
        // Run after the pause is lifted, so a word that had been held back would be sent and show
        // up below.
        _world.Host.RunFor(1);

        Assert.Empty(_game.WordStats);
    }

    [Fact]
    public void Speeding_up_the_computers_turn_ends_it_sooner_and_the_next_turn_runs_at_normal_speed()
    {
        // Long enough for the player's turn to run out and the computer's, round 2, to be under
        // way.
        _world.Host.RunFor(17);
        Assert.Equal((2, GameConstants.GAME_STATE_PLAYING), (_screen.GameState.RoundRx.Value, _screen.GameState.GameSateRx.Value));
        Assert.True(_screen.FastForwardButton!.ActiveSelf);

        // The button stands clear of the board: the computer's words show on every row of it.
        var button = _screen.FastForwardButton.Rect.CanvasBounds();
        var board = _screen.Board.SceneObject.Rect.CanvasBounds();
        // Clear of the board means wholly on one side of it in Y; touching edges are allowed.
        Assert.True(button.Max.Y <= board.Min.Y || button.Min.Y >= board.Max.Y, $"the button {button} clear of the board {board}");

        _screen.FastForward();
        Assert.Equal(TurnFastForward.Speed, _world.Host.Clock.TimeScale);
        _world.Host.RunFor(4);

        Assert.Equal(3, _screen.GameState.RoundRx.Value);
        // The time scale belongs to the host's clock and not to the turn, so it has to be set back
        // or the player's next turn would run fast as well.
        Assert.Equal(1f, _world.Host.Clock.TimeScale);
        Assert.False(_screen.FastForwardButton.ActiveSelf);
    }

    [Fact]
    public void A_drag_that_leaves_the_board_and_comes_back_keeps_its_line()
    {
        _world.Host.RunFor(3.5f);

        _world.Input.PointerDown(_screen.Board.CellCentre(0, 0));
        _world.Host.RunFrame();
        _world.Move(_screen.Board.CellCentre(0, 2));
        // A point near the corner of the canvas, off the board. The line must survive it, so
        // coming back at row 3 gives the four cells from row 0 to row 3.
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
        // Sixty seconds is more than the 39 that end the battle below, so a clock that ran on
        // through the pause would have sent the end event.
        _world.Host.RunFor(60);
        Assert.Empty(_events);
        _screen.PauseGame(false);

        _world.Host.RunFor(3 * 13);

        // Single also checks that the end is announced only once.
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

        // As with the number key, 25 elixir is taken and a little may have flowed back since.
        Assert.InRange(pool.CurrentValue, before - 25, before - 25 + 5);
    }

    [Fact]
    public void A_cast_cools_its_slot_down_and_a_tap_meanwhile_is_refused_until_the_cool_down_is_over()
    {
        using var log = new LogCapture();
        _world.Host.RunFor(3.5f);
        var slot = _screen._powerupPanel!._cardInventory!.cardSlots[0];
        // Read from the card at level 1, the level held in the hand, so the waiting time follows
        // the card data.
        var cooldown = slot.Card!.GetPowerup(1)!.cooldown;
        var casts = new List<string>();
        var listener = new CastListener(casts);
        // The channel is shared, so the listener is removed in the finally block; left behind, it
        // would go on recording casts after a failed assertion.
        Quillrush.Events.BattleEvents.PowerupActivated.RegisterListener(listener);
        try
        {
            Tap(slot);
            _world.Host.RunFor(0.2f);
            Assert.True(slot.IsCoolingDown);
            Assert.True(slot.cardSlotCooldownMenu!.ActiveSelf);

            // Only a little over two seconds after the cast the slot is still cooling, so this tap
            // must add no cast and leave just a debug line.
            _world.Host.RunFor(2f);
            Tap(slot);
            _world.Host.RunFor(0.5f);
            Assert.True(log.Has(Quillrush.Engine.Core.LogLevel.Debug, CardSlot.CoolingDownMessage));
            Assert.Single(casts);

            // Runs the full cool-down on top of the time already passed, which puts the slot
            // safely beyond its end.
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

        // The same powerup as in the player's slot but cast by the opponent, so the slot has to
        // look at the caster and not only at the powerup.
        Quillrush.Events.BattleEvents.PowerupActivated.Raise(slot.Card!.GetPowerup(1)!, _game.Opponent, true);

        Assert.False(slot.IsCoolingDown);
    }

    /// <summary>
    /// Sends characters as text input rather than key presses, with a frame after each so that the
    /// board takes them one at a time.
    /// </summary>
    private void Type(string letters)
    {
        foreach (var letter in letters)
        {
            _world.Input.TextInput(letter);
            _world.Host.RunFrame();
        }
    }

    /// <summary>
    /// Presses and releases on the same point with a frame after each, so that the slot sees two
    /// separate events.
    /// </summary>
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
            // The channel also carries the end of a powerup, with IsActivated false; counting
            // those would make one cast look like two.
            if (payload.IsActivated)
            {
                casts.Add(payload.Powerup.id);
            }
        }
    }
}

/*
 * Opens an offline battle with chosen preferences and checks what each option changes in it; two
 * further tests look at the level data and at the stored file without opening a screen. Open does
 * the common work: it builds the screen, replaces the words and random draws with fixed ones,
 * hands over the choices, initialises the game and runs one second. Anything the battle reads at
 * its start, such as the level or the opponent's kind, must therefore be set before Open.
 */
using Quillrush.Engine.Scene;
using Quillrush.Engine.Storage;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Story;
using Quillrush.Tests.Board;
using Quillrush.Tests.Model;
using Quillrush.UI;
using Quillrush.UI.Menus;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.Battle;

/// <summary>The colour-blind board and the relaxed timer, stored with the preferences and read when a battle starts.</summary>
public sealed class PlayerOptionsTests : IDisposable
{
    private readonly BattleWorld _world = new();
    private readonly GameInfo _game = BattleRulesTests.Game(heroHealth: 100, enemyHealth: 30);
    /// <summary>
    /// Stays null in tests that never call Open, which is why Dispose checks it.
    /// </summary>
    private Game? _screen;

    public void Dispose()
    {
        if (_screen != null)
        {
            SceneObject.Destroy(_screen.SceneObject);
        }

        _world.Dispose();
    }

    [Theory]
    [InlineData(false, false, 10f)]
    [InlineData(true, false, 15f)]
    [InlineData(false, true, 10f)]
    public void The_relaxed_timer_lengthens_story_turns_only(bool relaxed, bool online, float turnSeconds)
    {
        _game.IsAiOpponent = !online;
        Open(new PlayerPreferences(_world.Host.Context.Preferences) { RelaxedTimer = relaxed });

        // Init writes the turn length back into the game itself: 10 s normally, 15 s when the
        // timer is relaxed.
        Assert.Equal(turnSeconds, _game.RoundLengthInSeconds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_colour_blind_board_marks_confused_tiles_and_pales_the_other_sides_turn(bool colourBlind)
    {
        Open(new PlayerPreferences(_world.Host.Context.Preferences) { ColourBlindBoard = colourBlind });
        var cell = _screen!.Board.Letters[2, 3];

        _world.Host.RunFor(3.5f);
        // The opponent casts the confusion while the player holds the turn. The tiles stay fully
        // opaque (255), and only the colour-blind board adds the mark.
        BattleEvents.PowerupActivated.Raise(ShippedCards.Items.ConfusionCard.powerup.powerup, _game.Opponent, true);
        _world.Host.RunFor(1);
        Assert.Equal((colourBlind, 255), (cell.mark!.SceneObject.ActiveSelf, (int)cell.image!.Color.A));

        // Twelve seconds outlast the 10 s turn, so the opponent now holds it and the confusion is
        // over. The mark is gone, and the colour-blind board shows the other side's turn by an
        // alpha below 255.
        _world.Host.RunFor(12);

        Assert.Equal(_game.Opponent.UserId, _screen.GameState.ActiveTurnPlayerIdRx.Value);
        Assert.Equal((false, colourBlind), (cell.mark.SceneObject.ActiveSelf, cell.image.Color.A < 255));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_levels_battle_effect_drifts_behind_the_battle_unless_motion_is_reduced(bool reducedMotion, bool shown)
    {
        var levels = StoryContent.Load(ShippedCards.Items);
        CommonData.storyLevels = new StoryLevels(levels, new LevelManager(), () => null, () => null, null);
        // The battle finds its effect through this id in CommonData.storyLevels, so both are set
        // before Open.
        _game.LevelId = levels[1].levelId;
        Open(new PlayerPreferences(_world.Host.Context.Preferences) { ReducedMotion = reducedMotion });

        Assert.Equal(shown ? BattleEffects.RedMargins : null, _screen!.BattleFx?.Name);
        Assert.Equal(shown, _screen.BattleFxContainer!.Children.Count > 0);
        // The level list is static, so it is cleared for the tests that follow.
        CommonData.storyLevels = null;
    }

    [Fact]
    public void Every_level_names_a_battle_effect_that_the_game_has()
    {
        var effects = UI.Screens.GameScreens.All().Select(e => e.name).ToHashSet();

        // A misspelt effect name in the level data fails here instead of going unnoticed until
        // that level is played.
        Assert.All(StoryContent.Load(ShippedCards.Items), level => Assert.Contains(level.battleEffectsTemplate!, effects));
    }

    [Fact]
    public void The_options_are_kept_in_the_stored_preferences()
    {
        var choices = new PlayerPreferences(_world.Host.Context.Preferences) { ColourBlindBoard = true, RelaxedTimer = true };

        // A second Preferences on the same file has to read from disk, so this passes only if
        // setting the options already wrote them; no save is called.
        var reread = new PlayerPreferences(new Preferences(Path.Combine(_world.Folder, "preferences.json")));

        Assert.True(reread.ColourBlindBoard && reread.RelaxedTimer);
        choices.RelaxedTimer = false;
        Assert.False(new PlayerPreferences(new Preferences(Path.Combine(_world.Folder, "preferences.json"))).RelaxedTimer);
    }

    private void Open(PlayerPreferences choices)
    {
        _screen = BattleScreen.BuildBattle(Support.ScreenRoot.In(_world.Host.Scene)).GetComponent<Game>()!;
        // With no words supplied and every draw fixed, the board comes out the same on each run.
        _screen.Board.WordSource = (_, _) => null;
        _screen.Board.Random = new ScriptedRandom();
        _screen.Random = new ScriptedRandom(0.9);
        _screen.IsValidWord = _ => false;
        _screen.SendUIEvent = (_, _) => { };
        // Must come before Init, which already applies the choices, for example to the turn
        // length.
        _screen.Choices = choices;
        _screen.Init(_game);
        _world.Host.RunFor(1);
    }
}

/*
 * Loads the shipped tree asset from the output folder, drives it through its named variables and
 * checks what it asks of a FakeOpponent. Each test builds the tree with the _now field as its
 * clock, sets variables, then lets Run move clock and tree together. One test counts word
 * attempts, the other the powerups queued.
 */
using Quillrush.AI;
using Quillrush.Model;

namespace Quillrush.Tests.AI;

/// <summary>The shipped opponent tree, driven through its variables with a fake opponent.</summary>
public class ShippedOpponentTreeTests
{
    private static readonly string AssetPath = Path.Combine(AppContext.BaseDirectory, "content", "ai", "opponent.json");

    private float _now;

    private BehaviorTree Load(FakeOpponent opponent) =>
        OpponentTree.Loader().Load(AssetPath, new TreeContext(() => _now, new Random(7)).With<IOpponentPlayer>(opponent));

    /// <summary>
    /// Moves the clock before each tick, so the time the tree reads agrees with the step it is
    /// given. The 0.001 s of slack stops float rounding in the summed steps from adding a tick: 3 s
    /// is 30 ticks.
    /// </summary>
    private void Run(BehaviorTree tree, float seconds)
    {
        for (var t = 0f; t < seconds - 0.001f; t += 0.1f)
        {
            _now += 0.1f;
            tree.Advance(0.1f);
        }
    }

    [Fact]
    public void Words_are_searched_only_while_the_computer_plays_its_turn()
    {
        var opponent = new FakeOpponent(1f);
        var tree = Load(opponent);
        tree.Variables.Get<int>("GameState").Value = GameConstants.GAME_STATE_PLAYING;

        Run(tree, 3);
        Assert.Empty(opponent.Attempts);

        tree.Variables.Get<bool>("IsOpponentsTurn").Value = true;
        Run(tree, 6);

        // First wait 0.5 s, then one word a second, both counted down at the clock's pace.
        Assert.InRange(opponent.Attempts.Count, 5, 6);
        Assert.All(opponent.Attempts, Assert.True);

        // The turn flag stays true here, so the game state alone has to stop the search.
        tree.Variables.Get<int>("GameState").Value = GameConstants.GAME_STATE_INTERMISSION;
        var attempts = opponent.Attempts.Count;
        Run(tree, 3);
        Assert.Equal(attempts, opponent.Attempts.Count);
    }

    [Fact]
    public void A_hurt_computer_heals_then_rests_before_its_next_powerup()
    {
        var opponent = new FakeOpponent(1f);
        var tree = Load(opponent);
        tree.Variables.Get<int>("GameState").Value = GameConstants.GAME_STATE_PLAYING;
        tree.Variables.Get<float>("Elixir").Value = 100;
        tree.Variables.Get<float>("Health").Value = 40;
        tree.Variables.Get<List<Powerup>>("DefensivePowerups").Value =
            [new Powerup { id = GameConstants.POWERUP_TIME_FREEZE, elixirCost = 2 }, new Powerup { id = GameConstants.POWERUP_HEAL, elixirCost = 3 }];

        // The evaluators hold back for the first 5 s; then the heal (health below three quarters).
        Run(tree, 4.8f);
        Assert.Empty(opponent.Enqueued);
        // Takes the total from 4.8 s to 5.8 s, past the hold-back.
        Run(tree, 1);

        Assert.Equal(GameConstants.POWERUP_HEAL, Assert.Single(opponent.Enqueued).id);
        Run(tree, 3.5f);
        Assert.Single(opponent.Enqueued);
        Run(tree, 20);
        Assert.True(opponent.Enqueued.Count >= 2);
    }
}

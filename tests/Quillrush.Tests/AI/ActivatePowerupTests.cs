/*
 * Ticks the powerup action on its own, with a scripted random source, and checks its cooldown, its
 * price limit and its choice of card. The fields are the variables the action works on, and cast
 * cards land in _cast. A test builds the action with Task, sets the variables and then ticks.
 * xUnit makes a new instance for each case, so no state carries over.
 */
using Quillrush.AI;
using Quillrush.AI.Actions;
using Quillrush.Model;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.AI;

public class ActivatePowerupTests
{
    private readonly SharedVariable<float> _cooldown = new("PowerupCoolDown", 0);
    private readonly SharedVariable<float> _elixir = new("Elixir", 100);
    private readonly SharedVariable<float> _health = new("Health", 100);
    private readonly SharedVariable<List<Powerup>> _defensive = new("DefensivePowerups", []);
    private readonly List<Powerup> _cast = [];

    private ActivatePowerup Task(float difficulty, params double[] draws)
    {
        var stock = new PowerupStock(new SharedVariable<List<Powerup>>("OffensivePowerups", []), _defensive, _elixir);
        var context = new TreeContext(() => 0, new ScriptedRandom(draws));
        var task = new ActivatePowerup(context, PowerupEvaluatorType.DefensivePowerups, stock, _cooldown, _health, new SharedVariable<float>("MaxHealth", 100), difficulty, _cast.Add);
        // Waking the action already sets the cooldown, before any tick.
        task.OnAwake();
        return task;
    }

    private static Powerup Card(string id, int cost) => new() { id = id, elixirCost = cost };

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 4f)]
    [InlineData(0.5f, 7f)]
    public void The_pause_between_powerups_follows_difficulty(float difficulty, float cooldown)
    {
        var task = Task(difficulty, 0);
        // The pause falls evenly from 10 at difficulty 0 to 4 at difficulty 1, so 0.5 gives 10 - 6
        // * 0.5 = 7.
        Assert.Equal(cooldown, _cooldown.Value);

        _defensive.Value = [Card(GameConstants.POWERUP_TIME_FREEZE, 1)];
        // Cleared so that the last assertion can pass only if the cast sets it again.
        _cooldown.Value = 0;
        Assert.Equal(NodeStatus.Success, task.Tick());
        Assert.Equal(cooldown, _cooldown.Value);
    }

    [Theory]
    [InlineData(37.4f, NodeStatus.Failure)]
    [InlineData(37.5f, NodeStatus.Success)]
    public void Only_affordable_powerups_are_cast(float elixir, NodeStatus status)
    {
        // A cost of 3 needs 37.5 elixir, which is 12.5 for each point of cost, and having exactly
        // enough is enough.
        var task = Task(0, 0);
        _defensive.Value = [Card(GameConstants.POWERUP_HEAL, 3)];
        _elixir.Value = elixir;

        Assert.Equal(status, task.Tick());
        Assert.Equal(status == NodeStatus.Success ? 1 : 0, _cast.Count);
    }

    [Theory]
    [InlineData(75f, GameConstants.POWERUP_HEAL)]
    [InlineData(76f, GameConstants.POWERUP_TIME_FREEZE)]
    public void The_heal_is_chosen_at_three_quarters_health_or_less(float health, string chosen)
    {
        var task = Task(0, 0);
        var heal = Card(GameConstants.POWERUP_HEAL, 2);
        _defensive.Value = [Card(GameConstants.POWERUP_TIME_FREEZE, 2), heal];
        _health.Value = health;

        task.Tick();

        Assert.Equal(chosen, Assert.Single(_cast).id);
        // At 75 health the cast card is a heal but not the object in the list, so a cast must hand
        // on a copy.
        Assert.NotSame(heal, _cast[0]);
    }
}

using Quillrush.Model;

namespace Quillrush.AI.Actions;

/// <summary>
/// Casts one of the computer's affordable powerups of one kind: the heal when health is down to three
/// quarters or less, otherwise any at random; then starts the pause before the next powerup.
/// </summary>
public sealed class ActivatePowerup(
    TreeContext context,
    PowerupEvaluatorType powerupEvaluatorType,
    PowerupStock stock,
    SharedVariable<float> powerupCoolDown,
    SharedVariable<float> health,
    SharedVariable<float> maxHealth,
    float difficulty,
    Action<Powerup> enqueue) : TreeNode
{
    private const float HealBelowHealthRatio = 0.75f;

    private readonly float _maxPowerupCooldown = Difficulty.Lerp(10f, 4f, difficulty);

    protected internal override void OnAwake() => powerupCoolDown.Value = _maxPowerupCooldown;

    protected override NodeStatus OnUpdate()
    {
        var affordable = stock.Of(powerupEvaluatorType).FindAll(p => p.elixirCost <= stock.Elixir.Value / Powerup.ElixirFactor);
        if (affordable.Count == 0)
        {
            return NodeStatus.Failure;
        }

        var heal = health.Value / maxHealth.Value <= HealBelowHealthRatio ? affordable.Find(p => p.id == GameConstants.POWERUP_HEAL) : null;
        var chosen = heal ?? affordable[context.Random.Next(affordable.Count)];
        enqueue(chosen.Clone());
        powerupCoolDown.Value = _maxPowerupCooldown;
        return NodeStatus.Success;
    }
}

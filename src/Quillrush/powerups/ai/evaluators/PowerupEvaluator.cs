using Quillrush.Model;

namespace Quillrush.AI;

/// <summary>Which of the computer's powerups a node is about.</summary>
public enum PowerupEvaluatorType
{
    DefensivePowerups = 0,
    OffensivePowerups = 1,
}

/// <summary>The two lists of the computer's powerups and the elixir pool they are paid from.</summary>
public sealed record PowerupStock(
    SharedVariable<List<Powerup>> OffensivePowerups,
    SharedVariable<List<Powerup>> DefensivePowerups,
    SharedVariable<float> Elixir)
{
    public List<Powerup> Of(PowerupEvaluatorType type) =>
        type == PowerupEvaluatorType.OffensivePowerups ? OffensivePowerups.Value : DefensivePowerups.Value;
}

/// <summary>The curves a powerup evaluator reads and the shared values it reads them at.</summary>
public sealed record PowerupCurves(
    Curve ElixirCurve,
    Curve HealthCurve,
    SharedVariable<float> Health,
    SharedVariable<float> MaxHealth,
    Curve AggressionCurve,
    SharedVariable<float> Aggression);

/// <summary>
/// Guards a powerup branch with how useful casting one of its kind is now: the mean of utilities by
/// elixir fill, by health (defensive only) and by aggression. Nothing is worth casting with one unit
/// of elixir or less, or for a while after the branch last started.
/// </summary>
public sealed class PowerupEvaluator : Decorator
{
    private const float OneUnit = Powerup.ElixirFactor;

    private readonly TreeContext _context;
    private readonly PowerupEvaluatorType _type;
    private readonly PowerupStock _stock;
    private readonly PowerupCurves _curves;
    private float _startTime;

    /// <param name="opponentMultiplier">The computer participant's own difficulty multiplier (0 in story games).</param>
    public PowerupEvaluator(TreeNode child, TreeContext context, PowerupEvaluatorType type, PowerupStock stock, PowerupCurves curves, string name, float opponentMultiplier)
        : base(child)
    {
        _context = context;
        _type = type;
        _stock = stock;
        _curves = curves;
        PowerupEvaluatorName = name;
        CooldownTime = Difficulty.Lerp(5f, 0.5f, opponentMultiplier);
    }

    public string PowerupEvaluatorName { get; }

    /// <summary>Seconds after a start during which the utility is 0.</summary>
    public float CooldownTime { get; }

    public override float GetUtility()
    {
        if (_context.Now < _startTime + CooldownTime || _stock.Elixir.Value <= OneUnit || _stock.Of(_type).Count == 0)
        {
            return 0f;
        }

        return (GetElixirUtility().Utility + GetHealthUtility().Utility + GetAggressionUtility().Utility) / 3f;
    }

    public UtilityWeight GetElixirUtility() => new(_curves.ElixirCurve.Evaluate(Math.Clamp(_stock.Elixir.Value / 100f, 0f, 1f)), 1f);

    public UtilityWeight GetHealthUtility()
    {
        var fraction = _curves.Health.Value / _curves.MaxHealth.Value;
        var utility = _type == PowerupEvaluatorType.DefensivePowerups ? _curves.HealthCurve.Evaluate(Math.Clamp(fraction, 0f, 1f)) : 0f;
        return new UtilityWeight(utility, 1f - fraction);
    }

    public UtilityWeight GetAggressionUtility() => new(_curves.AggressionCurve.Evaluate(Math.Clamp(_curves.Aggression.Value, 0f, 1f)), 1f);

    protected override void OnStart() => _startTime = _context.Now;

    protected override NodeStatus OnUpdate() => Child.Tick();

    /// <summary>A part of the utility and how much it would weigh; the weights are reported, not averaged in.</summary>
    public readonly record struct UtilityWeight(float Utility, float Weight);
}

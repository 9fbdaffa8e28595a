namespace Quillrush.AI;

/// <summary>
/// Rates a branch by time: fully wanted during a short active period after a <c>Cooldown</c> task
/// started it, then (once its node has ended) recovering along a curve over a spell of idleness.
/// The node itself only waits: it keeps running until a better branch takes over.
/// </summary>
public sealed class TimeEvaluator(
    TreeContext context,
    Curve curve,
    SharedVariable<float> activeDuration,
    SharedVariable<float> inactiveMaxDuration,
    SharedVariable<string> branchName) : TreeNode
{
    private bool _isActive;
    private float _value;
    private float _startTime;
    private float _startInactiveTime;

    public void StartCooldown()
    {
        _isActive = true;
        _value = 0f;
        _startTime = context.Now;
    }

    /// <summary>
    /// 1 during the active period; past it, the 0 set at its start until the node ends; when idle,
    /// the curve at the idle fraction.
    /// </summary>
    public override float GetUtility()
    {
        var now = context.Now;
        if (_isActive && now < _startTime + activeDuration.Value)
        {
            return 1f;
        }

        if (!_isActive)
        {
            _value = curve.Evaluate(Math.Clamp((now - _startInactiveTime) / inactiveMaxDuration.Value, 0f, 1f));
        }

        return _value;
    }

    /// <summary>Names the branch in traces of the tree, in place of a log line on every tick.</summary>
    public override string ToString() => $"{branchName.Value} utility value: {_value}";

    protected internal override void OnAwake() => _startInactiveTime = context.Now;

    protected override NodeStatus OnUpdate() => NodeStatus.Running;

    protected override void OnEnd()
    {
        _isActive = false;
        _startInactiveTime = context.Now;
    }
}

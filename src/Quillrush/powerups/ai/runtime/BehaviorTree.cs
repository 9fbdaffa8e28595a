namespace Quillrush.AI;

/// <summary>A built tree: its root, its shared variables and the pace at which it is ticked.</summary>
public sealed class BehaviorTree(TreeNode root, SharedVariables variables, float tickSeconds)
{
    private float _sinceTick;

    public TreeNode Root { get; } = root;

    public SharedVariables Variables { get; } = variables;

    /// <summary>Game seconds between ticks, so counters in the tree count in seconds whatever the frame rate.</summary>
    public float TickSeconds { get; } = tickSeconds;

    /// <summary>One pass over the tree; a root that finished starts again on the next tick.</summary>
    public NodeStatus Tick() => Root.Tick();

    /// <summary>Lets game time pass, ticking once for every whole tick interval it covers.</summary>
    public void Advance(float seconds)
    {
        _sinceTick += seconds;
        while (_sinceTick >= TickSeconds)
        {
            _sinceTick -= TickSeconds;
            Tick();
        }
    }

    public void Stop() => Root.Abort();
}

/// <summary>What the nodes of one tree may use: the game clock, a random source and the game's services.</summary>
public sealed class TreeContext(Func<float> now, Random random)
{
    private readonly Dictionary<Type, object> _services = [];

    public Random Random { get; } = random;

    /// <summary>Game time in seconds.</summary>
    public float Now => now();

    public TreeContext With<T>(T service)
        where T : class
    {
        _services[typeof(T)] = service;
        return this;
    }

    public T? Find<T>()
        where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;
}

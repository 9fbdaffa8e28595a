using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Protocol;
using R3;

namespace Quillrush.Services;

/// <summary>
/// Runs the powerups of one story battle: each registered participant's elixir pool fills over time,
/// tapped powerups wait in the participant's queue, and at most one is active per participant. Casting
/// pays the cost and announces the start; the end is announced when the duration has run out.
/// </summary>
public sealed class PowerupService : Component
{
    public const int MaxElixir = SpellRules.MaxUnits;
    public const float ElixirFactor = SpellRules.PointsPerUnit;
    public const float InitialElixir = SpellRules.InitialPoints;

    private const float ElixirTickSeconds = SpellRules.TickSeconds;
    private const float ElixirPerTick = SpellRules.PointsPerTick;
    private const float FullPool = SpellRules.FullPool;

    public float elixirDelay;

    private readonly List<string> _registrationOrder = [];
    private readonly Dictionary<string, User> _players = [];
    private readonly Dictionary<string, Powerup> _currentActivatedPowerups = [];
    private readonly List<(string UserId, Powerup Powerup)> _endedPowerups = [];
    private readonly Dictionary<string, ReactiveProperty<float>> _elixirValues = [];
    private readonly Dictionary<string, Queue<Powerup>> _queuedPowerups = [];

    private static readonly HostSlot<PowerupService?> InstanceSlot = new();

    public static PowerupService? Instance
    {
        get => InstanceSlot.Value;
        private set => InstanceSlot.Value = value;
    }

    public PowerupActivatedEvent OnPowerupActivated { get; set; } = BattleEvents.PowerupActivated;

    /// <summary>The game the service serves; it acts only while that game has a computer opponent.</summary>
    public Func<GameInfo?> CurrentGame { get; set; } = () => CommonData.currentGameInfo;

    /// <summary>Records the participant with an empty queue and a new pool of 25; registering again starts both afresh.</summary>
    public ReadOnlyReactiveProperty<float> Register(User user)
    {
        if (!_players.ContainsKey(user.UserId))
        {
            _registrationOrder.Add(user.UserId);
        }

        _players[user.UserId] = user;
        _queuedPowerups[user.UserId] = new Queue<Powerup>();
        _elixirValues.Remove(user.UserId, out var old);
        old?.Dispose();
        var pool = new ReactiveProperty<float>(InitialElixir);
        _elixirValues[user.UserId] = pool;
        return pool;
    }

    public void EnqueuePowerup(Powerup powerup, User user)
    {
        if (_queuedPowerups.TryGetValue(user.UserId, out var queue))
        {
            queue.Enqueue(powerup);
        }
    }

    public ReadOnlyReactiveProperty<float>? GetElixirForUser(string userId) => _elixirValues.GetValueOrDefault(userId);

    public Powerup? GetCurrentActivatedPowerup(User? user) => _currentActivatedPowerups.GetValueOrDefault(user?.UserId ?? string.Empty);

    /// <summary>One frame of <paramref name="deltaTime"/> seconds: elixir, durations, ends, then casting.</summary>
    public void Tick(float deltaTime)
    {
        if (CurrentGame()?.IsAiOpponent != true)
        {
            return;
        }

        TickElixir(deltaTime);
        EndExpiredPowerups(deltaTime);
        CastQueuedPowerups();
    }

    protected override void Awake() => Instance = this;

    protected override void Update() => Tick(Context.Clock.DeltaTime);

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }

        foreach (var pool in _elixirValues.Values)
        {
            pool.Dispose();
        }
    }

    private void TickElixir(float deltaTime)
    {
        if (elixirDelay < ElixirTickSeconds)
        {
            elixirDelay += deltaTime;
            return;
        }

        elixirDelay = 0;
        foreach (var pool in _elixirValues.Values)
        {
            pool.Value = Math.Min(FullPool, pool.Value + ElixirPerTick);
        }
    }

    private void EndExpiredPowerups(float deltaTime)
    {
        _endedPowerups.Clear();
        foreach (var (userId, powerup) in _currentActivatedPowerups)
        {
            if (powerup.duration > 0 && powerup.elapsed < powerup.duration)
            {
                powerup.elapsed += deltaTime;
            }
            else
            {
                _endedPowerups.Add((userId, powerup));
            }
        }

        foreach (var (userId, powerup) in _endedPowerups)
        {
            _currentActivatedPowerups.Remove(userId);
            OnPowerupActivated.Raise(powerup, _players[userId], false);
        }
    }

    /// <summary>A powerup that cannot be paid for when its turn comes is lost, and the other queues wait for the next frame.</summary>
    private void CastQueuedPowerups()
    {
        // By index: a listener of a cast may register a participant, which only joins from the next frame.
        var count = _registrationOrder.Count;
        for (var i = 0; i < count; i++)
        {
            var userId = _registrationOrder[i];
            if (_currentActivatedPowerups.ContainsKey(userId) || !_queuedPowerups.TryGetValue(userId, out var queue) || queue.Count == 0)
            {
                continue;
            }

            var powerup = queue.Dequeue();
            var pool = _elixirValues[userId];
            var cost = powerup.GetElixirValue();
            if (cost > pool.Value)
            {
                return;
            }

            pool.Value -= cost;
            _currentActivatedPowerups[userId] = powerup;
            OnPowerupActivated.Raise(powerup, _players[userId], true);
        }
    }
}

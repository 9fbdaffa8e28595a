/*
 * Checks how powerups are paid for, queued and applied, on a headless host whose frames and time
 * the tests advance themselves. The service fills a pool for each registered user, casts queued
 * powerups from it and raises an event on activation and on ending, which the constructor's
 * listener records as text with the frame number. The effects on attack and health are tested
 * apart from the service, by calling the effects object directly with a battle loop that has a
 * view doing nothing.
 */
using Quillrush.Battle;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Services;
using Quillrush.Tests.Battle;
using Quillrush.Tests.Board;
using R3;

namespace Quillrush.Tests.Powerups;

public sealed class PowerupServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameInfo _game = BattleRulesTests.Game(heroHealth: 100, enemyHealth: 100);
    private readonly PowerupActivatedEvent _channel = new();
    private readonly List<string> _events = [];
    private readonly PowerupService _service;

    public PowerupServiceTests()
    {
        _service = new SceneObject("Powerups", _host.Scene).AddComponent<PowerupService>();
        // The service reads the game through this delegate, so a test can change the shared game
        // object and the service sees it.
        _service.CurrentGame = () => _game;
        _service.OnPowerupActivated = _channel;
        _channel.RegisterListener(new Listener<PowerupActivation>(payload =>
            _events.Add($"{_host.Clock.FrameCount} {payload.User.UserId} {payload.Powerup.id} {(payload.IsActivated ? "on" : "off")}")));
    }

    public void Dispose() => SceneObject.Destroy(_service.SceneObject);

    [Fact]
    public void A_pool_starts_at_25_and_gains_2_5_every_0_66_s_up_to_100()
    {
        var pool = _service.Register(_game.User);
        var values = new List<float>();
        // Subscribing delivers the current value at once, which is why the list begins with 25.
        using var subscription = pool.Subscribe(values.Add);

        _host.RunFor(30);

        Assert.Equal([25f, 27.5f, 30f, 32.5f, 35f, 37.5f], values.Take(6));
        Assert.Equal(100f, pool.CurrentValue);
        // From 25 to 100 takes 30 gains of 2.5, about 20 of the 30 seconds. With the starting
        // value that makes 31 items, so a full pool sends no further values.
        Assert.Equal(31, values.Count);
    }

    /// <summary>
    /// Four gains give 25 + 4 × 2.5 = 35, too little for the cost of 37.5, and the pool is left
    /// untouched. Five give exactly 37.5, which is enough and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void A_three_unit_powerup_is_cast_once_the_pool_holds_37_5_and_lost_before(int ticks, bool cast)
    {
        var pool = _service.Register(_game.User);
        _host.RunUntil(() => pool.CurrentValue >= 25 + (2.5f * ticks));

        _service.EnqueuePowerup(Powerup(GameConstants.POWERUP_CONFUSE, duration: 1), _game.User);
        _host.RunFrame();

        Assert.Equal(cast, _service.GetCurrentActivatedPowerup(_game.User) != null);
        Assert.Equal(cast ? 0f : 25 + (2.5f * ticks), pool.CurrentValue, 0.01f);
    }

    [Fact]
    public void A_second_powerup_waits_for_the_first_to_end_and_is_paid_from_the_pool_then()
    {
        var pool = _service.Register(_game.User);
        _host.RunUntil(() => pool.CurrentValue >= 100);
        _service.EnqueuePowerup(Powerup(GameConstants.POWERUP_CONFUSE, duration: 2), _game.User);
        _service.EnqueuePowerup(Powerup(GameConstants.POWERUP_BOARD_SHUFFLE, duration: 0), _game.User);

        _host.RunFrame();
        // Only the first powerup is paid for so far: 100 - 37.5 = 62.5, though both are queued.
        Assert.Equal(62.5f, pool.CurrentValue);
        // At 1.9 seconds the first, lasting 2, is still active, so its start is the only event.
        _host.RunFor(1.9f);
        Assert.Single(_events);

        _host.RunFor(0.5f);

        Assert.Equal(["on", "off", "on", "off"], _events.Select(e => e.Split(' ')[^1]));
        var frames = _events.Select(e => int.Parse(e.Split(' ')[0])).ToArray();
        // The second starts in the very frame in which the first ends. Having no duration, it
        // still stays on until the next frame.
        Assert.Equal(frames[1], frames[2]);
        Assert.Equal(frames[2] + 1, frames[3]);
        // The second cost is taken from the refilling pool. About 2.4 seconds have passed, room
        // for at most four gains of 2.5, hence the margin of 10.
        Assert.InRange(pool.CurrentValue, 62.5f - 37.5f, 62.5f - 37.5f + 10f);
    }

    [Fact]
    public void Only_a_game_with_a_computer_opponent_runs_powerups()
    {
        // Five seconds would bring seven gains, so a pool still at 25 shows that it does not fill
        // at all in such a game.
        _game.IsAiOpponent = false;
        var pool = _service.Register(_game.User);

        _host.RunFor(5);

        Assert.Equal(25f, pool.CurrentValue);
    }

    [Fact]
    public void Strength_and_weaken_change_attack_while_active_and_heal_raises_a_health_change()
    {
        var state = new GameState();
        var loop = new BattleLoop(state, _game, new NoView(), new BattleClock(_host.Clock), new ScriptedRandom(), isBattle: true);
        var health = new HealthPointsChangedEvent();
        var heals = new List<HealthPointsChange>();
        health.RegisterListener(new Listener<HealthPointsChange>(heals.Add));
        var effects = new BattlePowerupEffects(_game, loop, health);
        _game.User.Attack = 10;
        _game.Opponent.Attack = 50;

        effects.PowerupActivated(Powerup(GameConstants.POWERUP_STRENGTH, 5, value: 20), _game.User, true);
        effects.PowerupActivated(Powerup(GameConstants.POWERUP_WEAKEN, 5, value: 15), _game.User, true);
        // Strength adds its value to the user's own attack, 10 + 20, and weaken takes its value
        // from the opponent's, 50 - 15. Ending each one must undo exactly that change.
        Assert.Equal((30f, 35f), (_game.User.Attack, _game.Opponent.Attack));
        effects.PowerupActivated(Powerup(GameConstants.POWERUP_STRENGTH, 5, value: 20), _game.User, false);
        effects.PowerupActivated(Powerup(GameConstants.POWERUP_WEAKEN, 5, value: 15), _game.User, false);
        effects.PowerupActivated(Powerup(GameConstants.POWERUP_HEAL, 0, value: 12), _game.Opponent, true);
        effects.PowerupActivated(Powerup(GameConstants.POWERUP_HEAL, 0, value: 12), _game.Opponent, false);

        Assert.Equal((10f, 50f), (_game.User.Attack, _game.Opponent.Attack));
        // Heal acts on activation alone; its ending raises no second change.
        Assert.Equal([new HealthPointsChange("enemy", 12, false)], heals);
        state.Dispose();
    }

    /// <summary>
    /// A cost of 3 units takes 37.5 from the pool, 12.5 per unit; the expected pool values in these
    /// tests rest on it.
    /// </summary>
    private static Powerup Powerup(string id, float duration, float value = 0) =>
        new() { id = id, duration = duration, value = value, elixirCost = 3 };

    private sealed class Listener<T>(Action<T> response) : IEventListener<T>
    {
        public void OnEventRaised(T payload) => response(payload);
    }

    /// <summary>
    /// Lets a battle loop be built where nothing is displayed; the calls are ignored.
    /// </summary>
    private sealed class NoView : IBattleLoopView
    {
        public void RoundStarted(string roundText, string turnDisplayName)
        {
        }

        public void IntermissionCountdown(string text)
        {
        }

        public void TurnTimeLeft(float fill, bool opponentHoldsTurn)
        {
        }

        public void TurnStarted(bool opponentHoldsTurn)
        {
        }

        public void ParticipantDied(bool isLocal)
        {
        }

        public void GameEnded()
        {
        }
    }
}

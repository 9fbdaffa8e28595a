namespace Quillrush.Referee;

/// <summary>A spell the server accepted: who cast it, what it is and when.</summary>
public sealed record ActiveSpell(string CasterId, SpellCard Card, DateTimeOffset CastAt)
{
    public float Elapsed(DateTimeOffset now) => (float)(now - CastAt).TotalSeconds;
}

/// <summary>
/// The spells of one battle, by the story battle's rules: each player's elixir, at most one active spell each,
/// and a cool-down per card after it is cast. A cast is checked against the player's own card slots (as the
/// server built them from the player's records), the cool-down, the active spell and the elixir it costs.
/// Spells may be cast in either player's turn, as in the story. Effects on the turn clock, health and board
/// are the battle's; the attack changes of strength and weaken are read from here while they last.
/// </summary>
public sealed class BattleSpells
{
    public const string NotOwned = "That spell is not on one of your card slots.";
    public const string CoolingDown = "Card slot is cooling down!";
    public const string OneAtATime = "You can only have 1 power up activated at a time.";

    private readonly Dictionary<string, Caster> _casters;

    /// <param name="slots">Each player's card slots by server user id; an empty slot is null.</param>
    public BattleSpells(IReadOnlyDictionary<string, IReadOnlyList<SpellCard?>> slots, DateTimeOffset start) =>
        _casters = slots.ToDictionary(p => p.Key, p => new Caster(p.Value, new ElixirPool(start)));

    private BattleSpells(Dictionary<string, Caster> casters) => _casters = casters;

    /// <summary>The spells as a snapshot taken <paramref name="at"/> left them, going on from <paramref name="at"/>.</summary>
    public static BattleSpells Resumed(IReadOnlyDictionary<string, CasterSnapshot> casters, DateTimeOffset at) =>
        new(casters.ToDictionary(c => c.Key, c =>
        {
            var caster = new Caster(c.Value.Slots, ElixirPool.Resumed(c.Value.ElixirPoints, c.Value.SinceElixirTick, at))
            {
                Active = c.Value.Active is { } card ? new ActiveSpell(c.Key, card, at - c.Value.ActiveElapsed) : null,
            };
            foreach (var (id, left) in c.Value.CoolDownsLeft)
            {
                caster.CoolDownEnds[id] = at + left;
            }

            return caster;
        }));

    /// <summary>Each player's spells as they stand now, times relative to now.</summary>
    public Dictionary<string, CasterSnapshot> Snapshot(DateTimeOffset now) => _casters.ToDictionary(c => c.Key, c => new CasterSnapshot(
        [.. c.Value.Slots], c.Value.Pool.Points, c.Value.Pool.SinceTick(now), c.Value.Active?.Card,
        c.Value.Active is { } active ? now - active.CastAt : TimeSpan.Zero,
        c.Value.CoolDownEnds.Where(e => e.Value > now).ToDictionary(e => e.Key, e => e.Value - now)));

    /// <summary>The accepted cast, or why it was refused.</summary>
    public (ActiveSpell? Cast, string? Refusal) TryCast(string userId, SpellCast request, DateTimeOffset now)
    {
        var caster = _casters[userId];
        caster.Pool.Advance(now);
        var card = request.Slot >= 0 && request.Slot < caster.Slots.Count ? caster.Slots[request.Slot] : null;
        if (card is null || (request.Id.Length > 0 && request.Id != card.Id))
        {
            return (null, NotOwned);
        }

        if (caster.CoolDownEnds.TryGetValue(card.Id, out var ready) && now < ready)
        {
            return (null, CoolingDown);
        }

        if (caster.Active is not null)
        {
            return (null, OneAtATime);
        }

        if (!caster.Pool.TrySpend(card.CostPoints))
        {
            return (null, $"Not enough elixir: {card.Name} costs {card.ElixirCost}, you have {caster.Pool.Units}.");
        }

        caster.Active = new ActiveSpell(userId, card, now);
        caster.CoolDownEnds[card.Id] = now + TimeSpan.FromSeconds(card.CoolDown);
        return (caster.Active, null);
    }

    /// <summary>
    /// Fills the pools and ends the spells whose time is up (a spell without duration ends at the tick after its
    /// cast); true when a player's whole units changed or a spell ended, so the players should hear.
    /// </summary>
    public bool Advance(DateTimeOffset now)
    {
        var changed = false;
        foreach (var caster in _casters.Values)
        {
            var units = caster.Pool.Units;
            caster.Pool.Advance(now);
            changed |= caster.Pool.Units != units;
            if (caster.Active is { } active && now > active.CastAt && active.Elapsed(now) >= active.Card.Duration)
            {
                caster.Active = null;
                changed = true;
            }
        }

        return changed;
    }

    /// <summary>The attacker's attack change while spells last: their own strength up, the defender's weaken down.</summary>
    public float AttackChange(string attackerId, string defenderId) =>
        (_casters[attackerId].Active?.Card is { Id: SpellCard.Strength } strength ? strength.Value : 0f)
        - (_casters[defenderId].Active?.Card is { Id: SpellCard.Weaken } weaken ? weaken.Value : 0f);

    public Dictionary<string, int> Elixir() => _casters.ToDictionary(c => c.Key, c => c.Value.Pool.Units);

    public Dictionary<string, Spell> Active(DateTimeOffset now) =>
        _casters.Where(c => c.Value.Active is not null).ToDictionary(c => c.Key, c => c.Value.Active!.Card.ToWire(c.Value.Active.Elapsed(now)));

    public Dictionary<string, Dictionary<string, float>> CoolDowns(DateTimeOffset now) =>
        _casters.Where(c => c.Value.CoolDownEnds.Values.Any(end => end > now)).ToDictionary(c => c.Key,
            c => c.Value.CoolDownEnds.Where(e => e.Value > now).ToDictionary(e => e.Key, e => (float)(e.Value - now).TotalSeconds));

    private sealed class Caster(IReadOnlyList<SpellCard?> slots, ElixirPool pool)
    {
        public IReadOnlyList<SpellCard?> Slots { get; } = slots;
        public ElixirPool Pool { get; } = pool;
        public ActiveSpell? Active { get; set; }
        public Dictionary<string, DateTimeOffset> CoolDownEnds { get; } = new(StringComparer.Ordinal);
    }
}

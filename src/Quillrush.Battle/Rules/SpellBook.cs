using System.Text.Json;
using System.Text.Json.Serialization;
using Quillrush.Protocol;

namespace Quillrush.Referee;

/// <summary>A card's spell scaled to its caster's hero level: what the server charges for it and what it does.</summary>
public sealed record SpellCard(string Id, string Name, float Duration, float CoolDown, float Value, int ElixirCost)
{
    public const string TimeFreeze = "POWERUP_TIME_FREEZE";
    public const string TimeGrease = "POWERUP_TIME_GREASE";
    public const string Strength = "POWERUP_STRENGTH";
    public const string Weaken = "POWERUP_WEAKEN";
    public const string Heal = "POWERUP_HEAL";
    public const string BoardShuffle = "POWERUP_BOARD_SHUFFLE";
    public const string Confuse = "POWERUP_CONFUSE";

    /// <summary>The cost in the pool's points.</summary>
    public float CostPoints => ElixirCost * SpellRules.PointsPerUnit;

    public Spell ToWire(float elapsed) => new() { Id = Id, Name = Name, Duration = Duration, CoolDown = CoolDown, Elapsed = elapsed };
}

/// <summary>
/// The game's card definitions (content/cards/cards.json) and the cards' "SkillModifier" curve
/// (content/curves/cards.json), so a cast costs and does on the server what the card says in the game.
/// </summary>
public sealed class SpellBook
{
    private const string ModifierCurve = "SkillModifier";

    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web) { Converters = { new JsonStringEnumConverter() } };

    private readonly Dictionary<string, Definition> _byId;
    private readonly IReadOnlyList<float> _modifiers;

    public SpellBook(IEnumerable<Definition> definitions, IReadOnlyList<float> modifiers)
    {
        _byId = definitions.ToDictionary(d => d.Id, StringComparer.Ordinal);
        _modifiers = modifiers;
    }

    public static string PackagedFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <exception cref="IOException">A file is missing.</exception>
    /// <exception cref="JsonException">A file does not hold the cards or the curve.</exception>
    public static SpellBook Load(string contentFolder)
    {
        var cards = Read<CardFile>(Path.Combine(contentFolder, "cards", "cards.json")).Cards;
        var curve = Read<CurveFile>(Path.Combine(contentFolder, "curves", "cards.json")).Curves.FirstOrDefault(c => c.Name == ModifierCurve)
            ?? throw new JsonException($"the cards' curves have no \"{ModifierCurve}\"");
        return new SpellBook(cards.Select(c => c.Powerup), curve.Values);
    }

    /// <summary>The card's spell at the hero's level (level 0 or below: unscaled); null for an id that is no card.</summary>
    public SpellCard? Card(string id, int heroLevel)
    {
        if (!_byId.TryGetValue(id, out var d))
        {
            return null;
        }

        var modifier = heroLevel > 0 && _modifiers.Count > 0 ? HeroProgression.ValueAt(_modifiers, heroLevel) / 100f : 0f;
        // A higher level never makes a card wait longer.
        var coolDown = d.CooldownScaling == PowerupScaling.Up ? d.Cooldown : SpellRules.Scale(d.Cooldown, d.CooldownScaling, modifier);
        return new SpellCard(d.Id, d.Name, SpellRules.Scale(d.Duration, d.DurationScaling, modifier), coolDown,
            SpellRules.Scale(d.Value, d.ValueScaling, modifier), d.ElixirCost);
    }

    private static T Read<T>(string path) => JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? throw new JsonException($"{path} is empty");

    /// <summary>A card's level-free powerup, as the game's card file writes it.</summary>
    public sealed record Definition(string Id, string Name, float Duration, float Cooldown, float Value, int ElixirCost,
        PowerupScaling CooldownScaling = PowerupScaling.None, PowerupScaling ValueScaling = PowerupScaling.None,
        PowerupScaling DurationScaling = PowerupScaling.None);

    private sealed record CardEntry(Definition Powerup);

    private sealed record CardFile(List<CardEntry> Cards);

    private sealed record Curve(string Name, List<float> Values);

    private sealed record CurveFile(List<Curve> Curves);
}

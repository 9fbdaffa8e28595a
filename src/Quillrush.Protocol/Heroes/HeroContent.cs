using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillrush.Protocol;

/// <summary>A skill of the trees as the game ships it: the stat it raises and by how much.</summary>
public readonly record struct SkillGrant(int SkillType, float Boost);

/// <summary>
/// What honest play can give a hero, read from the game's own content: the selectable heroes' base stats
/// (content/avatars/), the skills of the trees (content/skills/skilltree.json), the "XP" curve
/// (content/curves/hero.json), the card catalogue (content/cards/cards.json) and the equip slots of a new
/// inventory (content/inventory/InventoryTemplate.json).
/// </summary>
public sealed class HeroContent(
    IReadOnlyDictionary<int, HeroStats> heroes,
    IReadOnlyDictionary<string, SkillGrant> skills,
    IReadOnlyList<float> xpCurve,
    IReadOnlySet<string> cardIds,
    int cardSlots)
{
    /// <summary>Avatar ids below this are heroes a player can choose; the others are enemies and story figures.</summary>
    public const int FirstNonHeroId = 100;

    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        Converters = { new JsonStringEnumConverter() },
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
    };

    /// <summary>Base stats of every hero a player can choose, by avatar id.</summary>
    public IReadOnlyDictionary<int, HeroStats> Heroes { get; } = heroes;

    public IReadOnlyDictionary<string, SkillGrant> Skills { get; } = skills;

    public IReadOnlyList<float> XpCurve { get; } = xpCurve;

    public IReadOnlySet<string> CardIds { get; } = cardIds;

    /// <summary>Equip slots an inventory has: those of a new one, which play never adds to.</summary>
    public int CardSlots { get; } = cardSlots;

    public int HighestLevel => HeroProgression.HighestLevel(XpCurve);

    /// <summary>The base stats a profile with this avatar holds: a chosen hero's, or a new profile's with none chosen (negative); null for any other id.</summary>
    public HeroStats? BaseStats(int avatarId) =>
        avatarId < 0 ? HeroStats.NewHero : Heroes.TryGetValue(avatarId, out var stats) ? stats : null;

    /// <summary>
    /// A hero's stats from its avatar and the ids of the skills it owns, each counted once with the boost the tree
    /// gives it; ids the trees lack add nothing, and an avatar that is no hero fights as a new profile.
    /// </summary>
    public HeroStats StatsOf(int avatarId, IEnumerable<string> skillIds) =>
        HeroStats.Boosted(BaseStats(avatarId) ?? HeroStats.NewHero,
            skillIds.Distinct(StringComparer.Ordinal).Where(Skills.ContainsKey).Select(id => (Skills[id].SkillType, Skills[id].Boost)));

    /// <summary>The level a hero fights at: its own, at most what its experience reaches, at least 1.</summary>
    public int BattleLevel(int level, long xp) => Math.Clamp(level, 1, HeroProgression.LevelReachedBy(XpCurve, xp));

    /// <exception cref="IOException">A file is missing.</exception>
    /// <exception cref="JsonException">A file does not hold what it should.</exception>
    public static HeroContent Load(string contentFolder)
    {
        var avatarFolder = Path.Combine(contentFolder, "avatars");
        var heroes = new Dictionary<int, HeroStats>();
        foreach (var bundle in Read<AvatarIndex>(Path.Combine(avatarFolder, "avatars.json")).AvatarBundles.Where(b => b.AvatarId is >= 0 and < FirstNonHeroId))
        {
            // The index names files of its own folder only.
            if (Path.GetFileName(bundle.AssetReference) != bundle.AssetReference)
            {
                throw new JsonException($"avatar {bundle.AvatarId} names \"{bundle.AssetReference}\", which is no file of the avatars folder");
            }

            var avatar = Read<AvatarFile>(Path.Combine(avatarFolder, bundle.AssetReference));
            heroes[bundle.AvatarId] = new HeroStats(avatar.BaseHealth, avatar.BaseAttack, avatar.BaseDefense);
        }

        var skills = Read<SkillTreeFile>(Path.Combine(contentFolder, "skills", "skilltree.json")).Nodes
            .ToDictionary(n => n.Id, n => new SkillGrant((int)n.SkillType, n.Boost), StringComparer.Ordinal);
        var xp = Read<CurveFile>(Path.Combine(contentFolder, "curves", "hero.json")).Curves.FirstOrDefault(c => c.Name == "XP")?.Values
            ?? throw new JsonException("the hero's curves have no \"XP\"");
        var cards = Read<CardFile>(Path.Combine(contentFolder, "cards", "cards.json")).Cards.Select(c => c.Powerup.Id).ToHashSet(StringComparer.Ordinal);
        var slots = Read<InventoryTemplate>(Path.Combine(contentFolder, "inventory", "InventoryTemplate.json")).InventoryState.CardSlotQuantity;
        return new HeroContent(heroes, skills, xp, cards, slots);
    }

    private static T Read<T>(string path) => JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? throw new JsonException($"{path} is empty");

    private enum StatType
    {
        None = 0,
        Attack = HeroStats.AttackSkill,
        Health = HeroStats.HealthSkill,
        Defense = HeroStats.DefenseSkill,
    }

    private sealed record AvatarIndex(List<AvatarBundle> AvatarBundles);

    private sealed record AvatarBundle(int AvatarId, string AssetReference);

    private sealed record AvatarFile(float BaseHealth, float BaseAttack, float BaseDefense);

    private sealed record SkillTreeFile(List<SkillNode> Nodes);

    private sealed record SkillNode(string Id, StatType SkillType, float Boost);

    private sealed record CurveFile(List<Curve> Curves);

    private sealed record Curve(string Name, List<float> Values);

    private sealed record CardFile(List<CardEntry> Cards);

    private sealed record CardEntry(CardPowerup Powerup);

    private sealed record CardPowerup(string Id);

    private sealed record InventoryTemplate(InventoryState InventoryState);

    private sealed record InventoryState(int CardSlotQuantity);
}

using System.Globalization;
using System.Text.Json.Nodes;
using Quillrush.Protocol;
using static Quillrush.Server.Database.RecordFields;

namespace Quillrush.Server.Database;

/// <summary>
/// Refuses hero profiles (DB_Users/&lt;id&gt;) and inventories (DB_Inventory/&lt;id&gt;) that no play could produce,
/// judged as they would be stored: base stats that are not the chosen hero's, a level the experience does not
/// reach, skills the trees do not hold (or with another boost), cards the catalogue lacks, more equip slots than an
/// inventory has, currencies below zero, a name longer than the name entry takes. Fields a record lacks read as
/// the game reads them, so records of earlier versions pass as they are. Progression is still written by the
/// client: this bounds a hero by the strongest one honest play can build, it is no proof of play.
/// </summary>
public sealed class HeroRecordRules(HeroContent content)
{
    public const string ProfileRoot = "DB_Users";
    public const string InventoryRoot = "DB_Inventory";

    private const string Denied = AccessRules.PermissionDenied;

    /// <summary>
    /// The profile's fields that its rules read together; a field of no group (lives, the prize wheel, claimed
    /// rewards, fields the game does not know) is judged by none.
    /// </summary>
    private static readonly string[][] ProfileGroups =
    [
        ["name"], ["coins"], ["gems"], ["skillPoints"], ["level", "xp", "levellingUp"],
        ["avatarId", "healthPoints", "attack", "defense"], ["skills"], ["skillUnlocking"],
    ];

    // Stored as single-precision floats; a written copy of a content value may differ in its last digits.
    private const double Tolerance = 1e-3;

    /// <summary>
    /// Why the change may not leave a profile or inventory as it would; null when it may. A write of a whole record
    /// (the game's own) is judged as written. An update inside a profile is judged on the groups of fields it
    /// touches, each read as the update leaves it, so a stored record is never read whole for a change to one of
    /// its fields; an update inside an inventory is judged on the whole inventory it leaves.
    /// </summary>
    public string? RefusalOf(DatabaseChange change, StoredValue stored)
    {
        foreach (var record in change.Sets.Select(set => RecordOf(set.Set.Path)).OfType<DbPath>().Distinct())
        {
            var refusal = record.Segments[0] == ProfileRoot
                ? ProfileRefusal(Covered(change, record, out var whole) ? whole : TouchedFields(change, record, stored))
                : InventoryRefusal(ValueAfter(change, record, stored));
            if (refusal is not null)
            {
                return refusal;
            }
        }

        return null;
    }

    /// <summary>Why the profile may not be stored; null when it may (also when it is being deleted).</summary>
    private string? ProfileRefusal(JsonNode? profile)
    {
        if (profile is null)
        {
            return null;
        }

        if (profile is not JsonObject fields)
        {
            return $"{Denied}: a profile is an object";
        }

        return NameRefusal(fields["name"])
            ?? CurrencyRefusal(fields)
            ?? LevelRefusal(fields)
            ?? BaseStatsRefusal(fields)
            ?? SkillsRefusal(fields);
    }

    /// <summary>Why the inventory may not be stored; null when it may (also when it is being deleted).</summary>
    private string? InventoryRefusal(JsonNode? inventory)
    {
        if (inventory is null)
        {
            return null;
        }

        var state = Field(inventory, "inventoryState");
        if (inventory is not JsonObject || (state is not null and not JsonObject))
        {
            return $"{Denied}: an inventory is an object with an inventoryState object";
        }

        if (Integer(Field(state, "cardSlotQuantity"), 0) is not { } slots || slots < 0 || slots > content.CardSlots)
        {
            return $"{Denied}: an inventory has from 0 to {content.CardSlots} card slots";
        }

        var equipped = Items(Field(state, "cardInventory"));
        if (equipped is null || equipped.Count > content.CardSlots)
        {
            return $"{Denied}: cardInventory is a list of at most {content.CardSlots} cards";
        }

        if (Items(Field(state, "cardsFound")) is not { } found)
        {
            return $"{Denied}: cardsFound is a list of cards";
        }

        return equipped.Concat(found).Select(CardRefusal).FirstOrDefault(refusal => refusal is not null);
    }

    /// <summary>A name as long as the name entry takes; the leaderboard's copy of it is held to the same.</summary>
    public static string? NameRefusal(JsonNode? name) =>
        name is null || Text(name) is { Length: <= HeroNames.MaxLength }
            ? null
            : $"{Denied}: a name is text of at most {HeroNames.MaxLength} characters";

    private static DbPath? RecordOf(DbPath path) =>
        path.Segments is [ProfileRoot or InventoryRoot, _, ..] ? path.Prefix(2) : null;

    /// <summary>The profile holding only the groups of fields the change touches, as it leaves them.</summary>
    private static JsonObject TouchedFields(DatabaseChange change, DbPath record, StoredValue stored)
    {
        var touched = change.Sets.Select(set => set.Set.Path).Where(path => path.Segments.Count > 2 && record.IsAncestorOrSelfOf(path))
            .Select(path => path.Segments[2]).ToHashSet(StringComparer.Ordinal);
        var partial = new JsonObject();
        foreach (var field in ProfileGroups.Where(group => group.Any(touched.Contains)).SelectMany(group => group))
        {
            partial[field] = ValueAfter(change, record.Child(field), stored);
        }

        return partial;
    }

    /// <summary>A node as the change leaves it, read from the store only when the change does not write it whole.</summary>
    private static JsonNode? ValueAfter(DatabaseChange change, DbPath node, StoredValue stored) =>
        Covered(change, node, out var written) ? written?.DeepClone() : change.ValueAfter(node, stored(node));

    /// <summary>Whether one write of the change replaces the node whole; the paths of one change never overlap.</summary>
    private static bool Covered(DatabaseChange change, DbPath node, out JsonNode? written)
    {
        foreach (var (set, value) in change.Sets)
        {
            if (set.Path.IsAncestorOrSelfOf(node))
            {
                written = JsonTree.Find(value, set.Path.RelativePathOf(node).Segments);
                return true;
            }
        }

        written = null;
        return false;
    }

    private static string? CurrencyRefusal(JsonObject profile)
    {
        foreach (var currency in new[] { "coins", "gems", "skillPoints" })
        {
            if (Integer(profile[currency], 0) is not >= 0)
            {
                return $"{Denied}: {currency} is a whole number of 0 or more";
            }
        }

        return null;
    }

    private string? LevelRefusal(JsonObject profile)
    {
        if (Long(profile["xp"], 0) is not { } xp || Integer(profile["level"], 1) is not { } level)
        {
            return $"{Denied}: level and xp are whole numbers";
        }

        var reached = HeroProgression.LevelReachedBy(content.XpCurve, xp);
        if (level < 1 || level > reached)
        {
            return $"{Denied}: level {level} is not reached with {xp} xp (at most level {reached})";
        }

        // The level a running level-up completes to is written by the game itself once its time is up.
        var levellingUp = profile["levellingUp"];
        if (Long(Field(levellingUp, "finishUnixTimeStampInSeconds"), -1) is not { } finish)
        {
            return $"{Denied}: levellingUp.finishUnixTimeStampInSeconds is a whole number";
        }

        return finish <= 0 || Integer(Field(levellingUp, "nextLevel"), -1) is { } next && next >= 1 && next <= reached
            ? null
            : $"{Denied}: a level-up under way reaches at most level {reached} with {xp} xp";
    }

    private string? BaseStatsRefusal(JsonObject profile)
    {
        if (Integer(profile["avatarId"], -1) is not { } avatarId || content.BaseStats(avatarId) is not { } stats)
        {
            return $"{Denied}: avatarId is no hero a player can choose";
        }

        var matches = Close(Number(profile["healthPoints"], HeroStats.NewHero.Health), stats.Health)
            && Close(Number(profile["attack"], HeroStats.NewHero.Attack), stats.Attack)
            && Close(Number(profile["defense"], HeroStats.NewHero.Defense), stats.Defense);
        return matches
            ? null
            : string.Create(CultureInfo.InvariantCulture,
                $"{Denied}: healthPoints, attack and defense are the base stats of hero {avatarId} ({stats.Health}, {stats.Attack}, {stats.Defense})");
    }

    private string? SkillsRefusal(JsonObject profile)
    {
        if (Items(profile["skills"]) is not { } skills)
        {
            return $"{Denied}: skills is a list of skills";
        }

        foreach (var skill in skills)
        {
            if (SkillRefusal(skill) is { } refusal)
            {
                return refusal;
            }
        }

        // The upgrade's skill is added once its time is up (at once for a past time); one without an id is none.
        var upgrading = Field(profile["skillUnlocking"], "skill");
        return string.IsNullOrEmpty(Text(Field(upgrading, "id"))) ? null : SkillRefusal(upgrading);
    }

    private string? SkillRefusal(JsonNode? skill)
    {
        if (skill is null)
        {
            return null;
        }

        var id = Text(Field(skill, "id"));
        if (id is null || !content.Skills.TryGetValue(id, out var grant))
        {
            return $"{Denied}: skill \"{id}\" is not in the skill trees";
        }

        return SkillType(Field(skill, "skillType")) == grant.SkillType && Close(Number(Field(skill, "boost"), 0), grant.Boost)
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"{Denied}: skill \"{id}\" boosts its stat by {grant.Boost}, as the tree says");
    }

    private string? CardRefusal(JsonNode? card)
    {
        if (card is null)
        {
            return null;
        }

        // An emptied slot is a card without an identifier.
        var id = Text(Field(card, "itemIdentifier"));
        if (card is not JsonObject || (Field(card, "itemIdentifier") is not null && id is null) || (!string.IsNullOrEmpty(id) && !content.CardIds.Contains(id)))
        {
            return $"{Denied}: card \"{id}\" is not in the card catalogue";
        }

        return Integer(Field(card, "level"), 0) is { } level && level >= 0 && level <= content.HighestLevel
            ? null
            : $"{Denied}: a card's level is from 0 to {content.HighestLevel}";
    }

    private static bool Close(double? value, float expected) => value is { } v && Math.Abs(v - expected) <= Tolerance * Math.Max(1, Math.Abs(expected));
}

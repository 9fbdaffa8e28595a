/*
 * Reads the card file, checks it and builds the item database from it. Load first runs Check on
 * each entry, then indexes the entries by powerup id and looks for duplicate and missing ids.
 * Problems are gathered in one ContentChecks object, so a single load can report several at once,
 * and the database is built only after ThrowIfAny has passed.
 */
using Quillrush.Protocol;
using Quillrush.Utilities;

namespace Quillrush.Model;

/// <summary>
/// The file form of the card items: one entry per powerup id with the card's name and its powerup,
/// checked field by field before the database is built.
/// </summary>
internal sealed class CardCatalogue
{
    private const int MaxElixirUnits = 8;

    /// <summary>
    /// These ids serve twice: an entry's id must be one of them, and each of them must have an
    /// entry. A new powerup therefore also needs a place in the ItemDatabase constructor call.
    /// </summary>
    private static readonly string[] Ids =
    [
        GameConstants.POWERUP_BOARD_SHUFFLE, GameConstants.POWERUP_HEAL, GameConstants.POWERUP_CONFUSE, GameConstants.POWERUP_TIME_FREEZE,
        GameConstants.POWERUP_TIME_GREASE, GameConstants.POWERUP_STRENGTH, GameConstants.POWERUP_WEAKEN,
    ];

    public List<Entry> cards = [];

    public static ItemDatabase Load(string path)
    {
        var catalogue = ContentFile.Read<CardCatalogue>(path);
        var checks = new ContentChecks(path);
        // A file that sets the list to null is treated as an empty one, which then reports each
        // required id as missing.
        catalogue.cards ??= [];
        for (var i = 0; i < catalogue.cards.Count; i++)
        {
            Check(catalogue.cards[i], $"cards[{i}]", checks);
        }

        var byId = new Dictionary<string, CardItem>(StringComparer.Ordinal);
        // Entries without a powerup were already reported by Check; skipping them lets the
        // remaining ones still be examined.
        foreach (var entry in catalogue.cards.Where(e => e?.powerup != null))
        {
            // The first entry with an id is kept and a later one only adds a failure.
            if (!byId.TryAdd(entry.powerup.id, entry.ToItem()))
            {
                checks.Fail($"cards[\"{entry.powerup.id}\"]", "appears more than once");
            }
        }

        foreach (var id in Ids.Where(id => !byId.ContainsKey(id)))
        {
            checks.Fail($"cards[\"{id}\"]", "is missing");
        }

        // This has to come before the lookups below, which would throw a bare key error for a
        // missing id.
        checks.ThrowIfAny();
        return new ItemDatabase(byId[GameConstants.POWERUP_BOARD_SHUFFLE], byId[GameConstants.POWERUP_HEAL], byId[GameConstants.POWERUP_CONFUSE],
            byId[GameConstants.POWERUP_TIME_FREEZE], byId[GameConstants.POWERUP_TIME_GREASE], byId[GameConstants.POWERUP_STRENGTH], byId[GameConstants.POWERUP_WEAKEN]);
    }

    private static void Check(Entry? entry, string at, ContentChecks checks)
    {
        // Nothing further can be read without a powerup, so this one failure ends the entry's
        // checks.
        if (entry?.powerup == null)
        {
            checks.Fail($"{at}.powerup", "is missing");
            return;
        }

        var p = entry.powerup;
        checks.RequireText(entry.name, $"{at}.name");
        checks.Require(Ids.Contains(p.id), $"{at}.powerup.id", $"is \"{p.id}\", must be one of {string.Join(", ", Ids)}");
        checks.RequireText(p.name, $"{at}.powerup.name");
        checks.RequireText(p.description, $"{at}.powerup.description");
        checks.RequireText(p.sprite, $"{at}.powerup.sprite");
        checks.RequireText(p.soundEffect, $"{at}.powerup.soundEffect");
        checks.RequireRange(p.duration, 0, 60, $"{at}.powerup.duration");
        checks.RequireRange(p.cooldown, 0, 120, $"{at}.powerup.cooldown");
        checks.RequireRange(p.value, 0, 1000, $"{at}.powerup.value");
        checks.RequireRange(p.elixirCost, 1, MaxElixirUnits, $"{at}.powerup.elixirCost");
        checks.RequireColour(p.glowTint, $"{at}.powerup.glowTint");
        checks.RequireColour(p.backgroundTint, $"{at}.powerup.backgroundTint");
        checks.Require(Enum.IsDefined(p.rarity), $"{at}.powerup.rarity", "is not a rarity");
        checks.Require(Enum.IsDefined(p.powerupType), $"{at}.powerup.powerupType", "is not a powerup type");
        checks.Require(Enum.IsDefined(p.valueScaling), $"{at}.powerup.valueScaling", "is not a scaling");
        checks.Require(Enum.IsDefined(p.durationScaling), $"{at}.powerup.durationScaling", "is not a scaling");
        // Powerup.GetCoolDown logs an error and returns the unscaled cooldown for Up, so that
        // setting is refused here at load.
        checks.Require(p.cooldownScaling is PowerupScaling.None or PowerupScaling.Down, $"{at}.powerup.cooldownScaling",
            "must be None or Down: a cooldown never grows with the level");
    }

    internal sealed class Entry
    {
        public string name = string.Empty;
        public Powerup powerup = null!;

        /// <summary>
        /// The item holds the same Powerup object that was read, not a copy, so users must clone it
        /// before changing anything.
        /// </summary>
        public CardItem ToItem() => new() { name = name, powerup = new PowerupItem { powerup = powerup } };
    }
}

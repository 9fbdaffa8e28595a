using System.Text.Json.Nodes;
using Quillrush.Protocol;
using Quillrush.Server.Database;

namespace Quillrush.Server.GameServer.Battle;

/// <summary>
/// Heroes built from the players' own records in the realtime database, trusting no stat the server can derive:
/// health, attack and defense are the chosen hero's base stats plus the trees' boosts of the owned skills, the
/// level is at most what the experience reaches, and the spell slots (as many as an inventory has) hold only
/// catalogue cards, scaled to that level. A client's handshake never changes them.
/// </summary>
public sealed class ProfileHeroes(StoredValue read, SpellBook spells, HeroContent content) : IHeroRecords
{
    /// <summary>The figure shown for a profile with no hero chosen.</summary>
    private const int UnchosenAvatar = 101;

    private const string ProfileTable = "DB_Users";
    private const string InventoryTable = "DB_Inventory";

    public Hero? Find(string firebaseId)
    {
        if (!DbPath.IsValidKey(firebaseId) || read(DbPath.Root.Child(ProfileTable).Child(firebaseId)) is not JsonObject profile)
        {
            return null;
        }

        var avatarId = RecordFields.Integer(profile["avatarId"], -1) ?? -1;
        var skillIds = (RecordFields.Items(profile["skills"]) ?? []).Select(skill => RecordFields.Text(RecordFields.Field(skill, "id"))).OfType<string>();
        var stats = content.StatsOf(avatarId, skillIds);
        var level = content.BattleLevel(RecordFields.Integer(profile["level"], 1) ?? 1, RecordFields.Long(profile["xp"], 0) ?? 0);
        var name = RecordFields.Text(profile["name"]) ?? "";
        var inventory = read(DbPath.Root.Child(InventoryTable).Child(firebaseId));
        var slots = RecordFields.Items(RecordFields.Field(RecordFields.Field(inventory, "inventoryState"), "cardInventory")) ?? [];
        return new Hero
        {
            AvatarId = content.Heroes.ContainsKey(avatarId) ? avatarId : UnchosenAvatar,
            DisplayName = name.Length > HeroNames.MaxLength ? name[..HeroNames.MaxLength] : name,
            Health = stats.Health,
            Strength = stats.Attack,
            Defence = stats.Defense,
            HeroLevel = level,
            Spells = [.. slots.Take(content.CardSlots).Select(slot => Spell(slot, level))],
        };
    }

    private Spell? Spell(JsonNode? slot, int level) =>
        RecordFields.Text(RecordFields.Field(slot, "itemIdentifier")) is { } id && content.CardIds.Contains(id) ? spells.Card(id, level)?.ToWire(0) : null;
}

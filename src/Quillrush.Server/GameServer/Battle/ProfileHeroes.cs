using System.Text.Json.Nodes;
using Quillrush.Server.Database;

namespace Quillrush.Server.GameServer.Battle;

/// <summary>
/// Heroes built from the players' own records in the realtime database: the profile's stats plus the boosts of
/// its skills, and one spell slot per entry of the equipped cards (the card's spell at the hero's level; an
/// emptied entry or an unknown card leaves its slot empty). A client's handshake never changes them.
/// </summary>
public sealed class ProfileHeroes(RealtimeDatabase database, SpellBook spells) : IHeroRecords
{
    private const string ProfileTable = "DB_Users";
    private const string InventoryTable = "DB_Inventory";

    public Hero? Find(string firebaseId)
    {
        if (!DbPath.IsValidKey(firebaseId) || database.Read(DbPath.Root.Child(ProfileTable).Child(firebaseId)) is not JsonObject profile)
        {
            return null;
        }

        var skills = profile["skills"] as JsonArray ?? [];
        var inventory = database.Read(DbPath.Root.Child(InventoryTable).Child(firebaseId)) as JsonObject;
        var slots = (inventory?["inventoryState"] as JsonObject)?["cardInventory"] as JsonArray ?? [];
        var level = (int)Number(profile["level"], 1);
        return new Hero
        {
            AvatarId = Number(profile["avatarId"], -1) is var avatar and >= 0 ? (int)avatar : 101,
            DisplayName = Text(profile["name"]) ?? "",
            Health = (float)(Number(profile["healthPoints"], 40) + Boost(skills, "Health", 2)),
            Strength = (float)(Number(profile["attack"], 1) + Boost(skills, "Attack", 1)),
            Defence = (float)(Number(profile["defense"], 0) + Boost(skills, "Defense", 3)),
            HeroLevel = level,
            Spells = [.. slots.Select(slot => Text((slot as JsonObject)?["itemIdentifier"]) is { } id ? spells.Card(id, level)?.ToWire(0) : null)],
        };
    }

    /// <summary>The sum of the boosts of the skills of one type, stored by name or by number.</summary>
    private static double Boost(JsonArray skills, string typeName, int typeNumber) =>
        skills.OfType<JsonObject>()
            .Where(s => s["skillType"] is JsonValue type
                && ((type.TryGetValue<string>(out var name) && name == typeName) || (type.TryGetValue<double>(out var n) && (int)n == typeNumber)))
            .Sum(s => Number(s["boost"], 0));

    private static string? Text(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    private static double Number(JsonNode? node, double fallback) =>
        node is JsonValue value && value.TryGetValue<double>(out var number) && double.IsFinite(number) ? number : fallback;
}

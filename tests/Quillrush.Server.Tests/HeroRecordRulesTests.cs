/*
 * Sends profile and inventory writes to a running backend over HTTP and checks which are taken and
 * which are refused. The cases live in an abstract class that two sealed classes inherit, so the
 * same theories run once on each fixture's backend. Whole-record cases go through one helper,
 * which signs up a player, puts the record and reads it back. Partial updates first store an
 * acceptable profile and then change a piece of it. A refusal must answer 403 with an error
 * starting "Permission denied: " and leave the stored data as it was, while an accepted write is
 * judged by its status alone.
 */
using System.Text.Json.Nodes;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

/// <summary>
/// A player's profile and inventory accept only what play could produce; a refusal says why and changes nothing.
/// The game's own writes pass: <see cref="GameWritesTests"/>.
/// </summary>
public sealed class HeroRecordRulesTests(BackendFixture backend) : HeroRecordRulesCases(backend), IClassFixture<BackendFixture>;

public sealed class PostgresHeroRecordRulesTests(PostgresBackendFixture backend) : HeroRecordRulesCases(backend), IClassFixture<PostgresBackendFixture>;

public abstract class HeroRecordRulesCases(BackendFixture backend)
{
    /// <summary>
    /// A level-up from 1 to 2 that is still running. It has to be a constant, because attribute
    /// arguments accept nothing else. Cases splice it in as the value of "levellingUp" and add only
    /// the outer closing brace.
    /// </summary>
    private const string Sealed = """{"finishUnixTimeStampInSeconds":1999999999,"currentLevel":1,"nextLevel":2,"skillPointsGained":1,"cost":100}""";

    /// <summary>
    /// Each row is a whole profile and the status its PUT must get. Limits are pinned from both
    /// sides: level 2 passes with 150 experience and fails with 149, and a name passes with 20
    /// characters and fails with 21. When adding a rule, add the nearest accepted and the nearest
    /// refused value, so that a limit moved by one shows up.
    /// </summary>
    [Theory]
    // A chosen hero's base stats, or a new profile's with none chosen.
    [InlineData("""{"name":"Wren","avatarId":7,"healthPoints":34,"attack":100,"defense":70}""", 200)]
    [InlineData("""{"avatarId":-1,"healthPoints":40,"attack":1,"defense":0}""", 200)]
    [InlineData("""{"name":"Wren"}""", 200)]
    [InlineData("""{"avatarId":7,"healthPoints":5000,"attack":500,"defense":500}""", 403)]
    [InlineData("""{"avatarId":-1,"healthPoints":46,"attack":76,"defense":90}""", 403)]
    [InlineData("""{"avatarId":7,"healthPoints":34,"attack":100}""", 403)]
    [InlineData("""{"avatarId":111,"healthPoints":40,"attack":80,"defense":80}""", 403)]
    [InlineData("""{"avatarId":1.5}""", 403)]
    // Levels the experience reaches, on the "XP" curve, up to its last entry.
    [InlineData("""{"level":2,"xp":150}""", 200)]
    [InlineData("""{"level":"2","xp":"150"}""", 200)]
    [InlineData("""{"level":20,"xp":24800}""", 200)]
    [InlineData("""{"level":2,"xp":149}""", 403)]
    [InlineData("""{"level":20,"xp":24799}""", 403)]
    [InlineData("""{"level":21,"xp":999999}""", 403)]
    [InlineData("""{"level":0}""", 403)]
    [InlineData("""{"level":"high"}""", 403)]
    // A level-up under way, or one completed whose record stays behind.
    [InlineData("""{"level":1,"xp":150,"levellingUp":""" + Sealed + "}", 200)]
    [InlineData("""{"level":2,"xp":150,"levellingUp":{"finishUnixTimeStampInSeconds":-1,"currentLevel":1,"nextLevel":2,"skillPointsGained":1,"cost":100}}""", 200)]
    [InlineData("""{"level":1,"xp":149,"levellingUp":""" + Sealed + "}", 403)]
    [InlineData("""{"level":1,"xp":150,"levellingUp":{"finishUnixTimeStampInSeconds":1999999999,"nextLevel":30}}""", 403)]
    // Skills of the trees with the tree's boost; older records name the type.
    [InlineData("""{"skills":[{"id":"health-1","name":"Thick Parchment","boost":4,"skillType":2}]}""", 200)]
    [InlineData("""{"skills":[{"id":"health-1","boost":4,"skillType":"Health"}]}""", 200)]
    [InlineData("""{"skills":[{"id":"health-1","boost":400,"skillType":2}]}""", 403)]
    [InlineData("""{"skills":[{"id":"health-1","boost":4,"skillType":1}]}""", 403)]
    [InlineData("""{"skills":[{"id":"h1","boost":3,"skillType":2}]}""", 403)]
    [InlineData("""{"skills":[{"boost":3,"skillType":2}]}""", 403)]
    [InlineData("""{"skills":5}""", 403)]
    // The upgrade under way adds its skill when its time is up; the default record has none.
    [InlineData("""{"skillUnlocking":{"unlockFinishTimeUnixTs":1999999999,"unlockStartTimeUnixTs":1,"skill":{"id":"health-1","boost":4,"skillType":2}}}""", 200)]
    [InlineData("""{"skillUnlocking":{"unlockFinishTimeUnixTs":-1,"unlockStartTimeUnixTs":-1,"skill":{"id":"","name":"","boost":0,"skillType":0}}}""", 200)]
    [InlineData("""{"skillUnlocking":{"unlockFinishTimeUnixTs":-1,"unlockStartTimeUnixTs":-1,"skill":{"id":"mighty","boost":500,"skillType":2}}}""", 403)]
    // Currencies never below zero; a name as long as the name entry takes.
    [InlineData("""{"coins":0,"gems":0,"skillPoints":0}""", 200)]
    [InlineData("""{"coins":-1}""", 403)]
    [InlineData("""{"gems":-5}""", 403)]
    [InlineData("""{"skillPoints":-1}""", 403)]
    [InlineData("""{"coins":1.5}""", 403)]
    [InlineData("""{"name":"Twenty characters ok"}""", 200)]
    [InlineData("""{"name":"Twenty-one characters"}""", 403)]
    [InlineData("""{"name":5}""", 403)]
    [InlineData("7", 403)]
    public async Task A_profile_holds_only_what_play_can_produce(string profile, int expected) =>
        await AssertWriteAsync("DB_Users", profile, expected);

    /// <summary>
    /// The helper puts the player's own id in place of {me}. Slot limits are tried by declared
    /// quantity, where 3 passes and 4 is refused, and by content, where four cards in three slots
    /// are refused. The cards may also come as an object keyed by slot index: key "2" fits three
    /// slots, key "9000" does not. An unknown card is refused in "cardsFound" as well as in
    /// "cardInventory".
    /// </summary>
    [Theory]
    [InlineData("""{"userId":"{me}","inventoryState":{"cardSlotQuantity":3,"cardInventory":[{"itemIdentifier":"POWERUP_BOARD_SHUFFLE","level":1,"quantity":1,"isNew":false}],"cardsFound":[{"itemIdentifier":"POWERUP_BOARD_SHUFFLE","level":1,"quantity":1,"isNew":false}]}}""", 200)]
    [InlineData("""{"userId":"{me}","inventoryState":{"cardSlotQuantity":3,"cardInventory":[{"itemIdentifier":"","level":0,"quantity":0,"isNew":false},{"itemIdentifier":"POWERUP_HEAL","level":1}],"cardsFound":[{"itemIdentifier":"POWERUP_HEAL","level":1}]}}""", 200)]
    [InlineData("""{"userId":"{me}","inventoryState":{"cardSlotQuantity":0,"cardInventory":[],"cardsFound":[]}}""", 200)]
    [InlineData("""{"userId":"{me}","inventoryState":{"cardSlotQuantity":3,"cardInventory":{"2":{"itemIdentifier":"POWERUP_HEAL","level":1}}}}""", 200)]
    [InlineData("""{"userId":"{me}","inventoryState":{"cardSlotQuantity":3,"cardInventory":[{"itemIdentifier":"POWERUP_WIN","level":1}]}}""", 403)]
    [InlineData("""{"userId":"{me}","inventoryState":{"cardSlotQuantity":3,"cardsFound":[{"itemIdentifier":"POWERUP_WIN","level":1}]}}""", 403)]
    [InlineData("""{"userId":"{me}","inventoryState":{"cardSlotQuantity":3,"cardInventory":[{"itemIdentifier":7}]}}""", 403)]
    [InlineData("""{"userId":"{me}","inventoryState":{"cardSlotQuantity":3,"cardInventory":[{"itemIdentifier":"POWERUP_HEAL","level":99}]}}""", 403)]
    [InlineData("""{"userId":"{me}","inventoryState":{"cardSlotQuantity":4}}""", 403)]
    [InlineData("""{"userId":"{me}","inventoryState":{"cardSlotQuantity":3,"cardInventory":[{"itemIdentifier":"POWERUP_HEAL"},{"itemIdentifier":"POWERUP_HEAL"},{"itemIdentifier":"POWERUP_HEAL"},{"itemIdentifier":"POWERUP_HEAL"}]}}""", 403)]
    [InlineData("""{"userId":"{me}","inventoryState":{"cardSlotQuantity":3,"cardInventory":{"9000":{"itemIdentifier":"POWERUP_HEAL"}}}}""", 403)]
    [InlineData("""{"userId":"{me}","inventoryState":7}""", 403)]
    public async Task An_inventory_holds_only_catalogue_cards_in_the_slots_an_inventory_has(string inventory, int expected) =>
        await AssertWriteAsync("DB_Inventory", inventory, expected);

    /// <summary>
    /// The rules see the merged result and not just the fields sent. The stored profile has no
    /// experience, so level 5 alone is refused, yet it passes when 1050 experience comes with it.
    /// Changing only "avatarId" to 1 is refused because the stored 34, 100 and 70 stay behind with
    /// it. Deleting "healthPoints" would leave a chosen hero with two of its three stats, whereas
    /// deleting the skills or the whole profile leaves nothing to object to.
    /// </summary>
    [Theory]
    // Written over an honest profile of Ember Nib; where; the body; the method.
    [InlineData("", """{"coins":50}""", "PATCH", 200)]
    [InlineData("", """{"healthPoints":5000}""", "PATCH", 403)]
    [InlineData("", """{"level":5}""", "PATCH", 403)]
    [InlineData("", """{"level":5,"xp":1050}""", "PATCH", 200)]
    [InlineData("/healthPoints", "34", "PUT", 200)]
    [InlineData("/avatarId", "1", "PUT", 403)]
    [InlineData("", """{"skills/0/boost":400}""", "PATCH", 403)]
    [InlineData("/attack", "500", "PUT", 403)]
    [InlineData("/skills/0", """{"id":"attack-1","boost":3,"skillType":1}""", "PUT", 200)]
    [InlineData("/skills/0/name", "\"Renamed\"", "PUT", 200)]
    [InlineData("/skills/1", """{"id":"attack-1","boost":30,"skillType":1}""", "PUT", 403)]
    [InlineData("/healthPoints", null, "DELETE", 403)]
    [InlineData("/skills", null, "DELETE", 200)]
    [InlineData("", null, "DELETE", 200)]
    public async Task An_update_inside_a_profile_is_judged_with_the_fields_its_rules_read_as_it_leaves_them(string at, string? body, string method, int expected)
    {
        var me = await backend.SignUpAsync();
        // Address of the whole profile, used for the first write and for reading back, whatever
        // part of it the case itself updates.
        var record = backend.Db($"DB_Users/{me.UserId}", me.IdToken);
        const string honest = """{"avatarId":7,"healthPoints":34,"attack":100,"defense":70,"coins":10,"skills":[{"id":"health-1","boost":4,"skillType":2}]}""";
        // The starting profile has to be accepted, or a later 403 would say nothing about the
        // update.
        Assert.Equal(200, (await backend.SendAsync(HttpMethod.Put, record, honest)).Status);

        // The case's path is appended to the profile's address, so an empty one targets the
        // profile itself. DELETE rows pass a null body.
        var (status, reply) = await backend.SendAsync(new HttpMethod(method), backend.Db($"DB_Users/{me.UserId}{at}", me.IdToken), body);
        var (_, stored) = await backend.SendAsync(HttpMethod.Get, record);

        Assert.Equal(expected, status);
        if (expected == 403)
        {
            Assert.StartsWith("Permission denied: ", (string)reply!["error"]!);
            // Compared as JSON, so formatting does not matter. The stored value becomes the
            // failure message, which shows what a refused update managed to change.
            Assert.True(JsonNode.DeepEquals(JsonNode.Parse(honest), stored), stored?.ToJsonString());
        }
    }

    /// <summary>
    /// A PATCH body may use a whole path as its key, so a write sent to the root can land deep
    /// inside a profile. The rules have to follow the path written to and not the address of the
    /// request. The player has no profile yet, so the read afterwards must find nothing at all.
    /// </summary>
    [Fact]
    public async Task An_update_at_the_root_reaching_into_a_profile_is_judged_too()
    {
        var me = await backend.SignUpAsync();

        var (status, _) = await backend.SendAsync(HttpMethod.Patch, backend.Db("", me.IdToken), $$"""{"DB_Users/{{me.UserId}}/attack":500}""");

        Assert.Equal(403, status);
        Assert.Null((await backend.SendAsync(HttpMethod.Get, backend.Db($"DB_Users/{me.UserId}", me.IdToken))).Body);
    }

    /// <summary>
    /// Puts one record under a new player's id and checks the answer against what is stored
    /// afterwards. The table name picks which rules apply, and the player writes with their own
    /// token, so a 403 comes from the content and not from a missing sign-in.
    /// </summary>
    private async Task AssertWriteAsync(string table, string record, int expected)
    {
        // A new account for each case keeps the cases apart, although they share the fixture's
        // backend.
        var me = await backend.SignUpAsync();
        var url = backend.Db($"{table}/{me.UserId}", me.IdToken);

        // Profile rows contain no {me}, so for them the replacement changes nothing.
        var (status, body) = await backend.SendAsync(HttpMethod.Put, url, record.Replace("{me}", me.UserId));
        var (_, stored) = await backend.SendAsync(HttpMethod.Get, url);

        Assert.Equal(expected, status);
        if (expected == 403)
        {
            Assert.StartsWith("Permission denied: ", (string)body!["error"]!);
            // The account is new, so anything found here could only have come from the refused
            // write.
            Assert.Null(stored);
        }
    }
}

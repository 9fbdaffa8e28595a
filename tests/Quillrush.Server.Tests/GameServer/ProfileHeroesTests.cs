/*
 * Checks how ProfileHeroes turns stored player records into battle heroes, using the hero and
 * spell content that lies beside the test binaries. HeroesOf puts the given profiles and
 * inventories in a dictionary keyed by database path, and ProfileHeroes reads them through a
 * lookup delegate. One test inspects the derived hero directly, another plays it through a
 * BattleRig to see the same numbers in the messages sent, and a theory covers unusual avatar ids.
 */
using System.Text.Json.Nodes;
using Quillrush.Protocol;
using Quillrush.Server.GameServer.Battle;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>
/// A hero's fighting stats come from its chosen hero, its level and the trees' skills, never from the numbers its
/// owner wrote: a record of 5000 / 500 / 500 (stored before the rules refused it) fights as honest play built it.
/// </summary>
public sealed class ProfileHeroesTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly HeroContent Heroes = HeroContent.Load(Content);
    private static readonly SpellBook Spells = SpellBook.Load(Content);

    // Sir Serif (46 / 76 / 90) owning attack-1 (+3), claiming far more; a made-up skill and a level no experience reached.
    private static readonly JsonObject Cheat = new()
    {
        ["name"] = "A name far longer than the name entry takes",
        ["avatarId"] = 1,
        ["level"] = 99,
        ["xp"] = 150,
        ["healthPoints"] = 5000,
        ["attack"] = 500,
        ["defense"] = 500,
        ["skills"] = new JsonArray(
            new JsonObject { ["id"] = "attack-1", ["boost"] = 500, ["skillType"] = 1 },
            new JsonObject { ["id"] = "attack-1", ["boost"] = 500, ["skillType"] = 1 },
            new JsonObject { ["id"] = "mighty", ["boost"] = 500, ["skillType"] = 2 }),
    };

    /// <summary>
    /// Nine slots are claimed for four cards, but only the first three count. The unknown second
    /// card leaves its slot empty rather than moving Strength up, and Weaken, being fourth, is
    /// dropped.
    /// </summary>
    private static readonly JsonObject CheatInventory = new()
    {
        ["inventoryState"] = new JsonObject
        {
            ["cardSlotQuantity"] = 9,
            ["cardInventory"] = new JsonArray(Card(SpellCard.Heal), Card("POWERUP_WIN"), Card(SpellCard.Strength), Card(SpellCard.Weaken)),
        },
    };

    [Fact]
    public void A_record_written_as_5000_500_500_fights_with_its_heros_base_stats_its_skills_and_the_level_its_experience_reaches()
    {
        var hero = HeroesOf(("firebase-a", Cheat, CheatInventory)).Find("firebase-a")!;

        // Strength is the hero's 76 plus 3 from attack-1: the skill counts once though it is
        // listed twice, its written boost of 500 is ignored, and the unknown skill adds nothing.
        Assert.Equal((46f, 79f, 90f), (hero.Health, hero.Strength, hero.Defence));
        // The 150 experience reaches level 2, whatever the record's 99 claims.
        Assert.Equal(2, hero.HeroLevel);
        Assert.Equal(HeroNames.MaxLength, hero.DisplayName.Length);
        // Only as many slots as an inventory has, only catalogue cards, scaled to the level it fights at.
        Assert.Equal([SpellCard.Heal, null, SpellCard.Strength], hero.Spells.Select(s => s?.Id));
        // The card is stored at level 1, yet its cooldown must be that of level 2, the level of
        // the hero.
        Assert.Equal(Spells.Card(SpellCard.Heal, 2)!.CoolDown, hero.Spells[0]!.CoolDown);
    }

    [Fact]
    public void The_cheat_loses_its_numbers_in_a_battle_too_health_and_damage_are_the_derived_ones()
    {
        // This opponent has 0 defence, so the damage checked below rests on the word's score and
        // the first player's attack.
        var newHero = new JsonObject { ["avatarId"] = -1, ["healthPoints"] = 40, ["attack"] = 1, ["defense"] = 0 };
        var rig = new BattleRig(heroes: HeroesOf(("firebase-a", Cheat, CheatInventory), ("firebase-b", newHero, null))).Started();

        var starting = rig.Sent.First(s => s.OpCode == MatchOpCodes.GameStateUpdate).Body;
        Assert.Equal(46, (int)starting["userHealth"]![BattleRig.A.UserId]!);
        Assert.Equal(40, (int)starting["userHealth"]![BattleRig.B.UserId]!);

        // Passes the 3 s countdown, so the word arrives during a turn.
        rig.Advance(3.5);
        rig.Word(BattleRig.A, "CAT");
        rig.Tick();
        var result = rig.To(BattleRig.A, MatchOpCodes.WordResult).Last();
        Assert.Equal(WordScoring.Damage(WordScoring.Score("CAT"), 79, 0), (int)result["damage"]!);
    }

    /// <summary>
    /// The 900s written in the record count for nothing: avatar 7 gets 34 / 100 / 70, and the ids
    /// -1, 111 and 5000 all get 40 / 1 / 0.
    /// </summary>
    [Theory]
    // avatar id written; the stats it fights with
    [InlineData(-1, 40f, 1f, 0f)]
    [InlineData(7, 34f, 100f, 70f)]
    [InlineData(111, 40f, 1f, 0f)]
    [InlineData(5000, 40f, 1f, 0f)]
    public void An_avatar_that_is_no_hero_a_player_can_choose_fights_as_a_new_profile(int avatarId, float health, float attack, float defense)
    {
        var record = new JsonObject { ["avatarId"] = avatarId, ["healthPoints"] = 900, ["attack"] = 900, ["defense"] = 900 };

        var hero = HeroesOf(("p", record, null)).Find("p")!;

        Assert.Equal((health, attack, defense), (hero.Health, hero.Strength, hero.Defence));
    }

    private static ProfileHeroes HeroesOf(params (string Id, JsonObject Profile, JsonObject? Inventory)[] players)
    {
        var records = new Dictionary<string, JsonNode>();
        foreach (var (id, profile, inventory) in players)
        {
            // Cloned because the static records serve several tests, and a change made through one
            // reader would otherwise show in the next.
            records[$"DB_Users/{id}"] = profile.DeepClone();
            if (inventory is not null)
            {
                records[$"DB_Inventory/{id}"] = inventory.DeepClone();
            }
        }

        // A path without a record gives null, which is how a player with no inventory looks to
        // ProfileHeroes.
        return new ProfileHeroes(path => records.GetValueOrDefault(path.Key), Spells, Heroes);
    }

    /// <summary>
    /// Builds a new node on each call, since a JsonNode can have only one parent.
    /// </summary>
    private static JsonObject Card(string id) => new() { ["itemIdentifier"] = id, ["level"] = 1, ["quantity"] = 1, ["isNew"] = false };
}

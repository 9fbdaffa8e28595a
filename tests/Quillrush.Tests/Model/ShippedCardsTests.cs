/*
 * Checks the shipped card and curve content, and that damaged copies are refused with a message
 * that leads to the fault. Tests of good content read the shared objects in ShippedCards. Tests of
 * bad content write a changed file into a temporary folder and load it from there, so the shipped
 * file and the shared objects stay as they are.
 */
using System.Text.Json.Nodes;
using Quillrush.Model;
using Quillrush.Tests.Support;
using Quillrush.Utilities;

namespace Quillrush.Tests.Model;

public class ShippedCardsTests
{
    private static readonly string CardsFile = FileSystemHelper.Package.PathOf(Path.Combine("cards", "cards.json"));

    [Fact]
    public void No_skill_of_the_skill_tree_shares_a_card_s_name()
    {
        // Case is ignored, so a skill differing from a card only in capitals still counts as a
        // clash.
        var cards = ShippedCards.Items.All.Select(c => c.name).ToHashSet(StringComparer.OrdinalIgnoreCase);

        Assert.DoesNotContain(SkillTreeContent.Load().Nodes, n => cards.Contains(n.skill.name));
    }

    [Fact]
    public void Each_of_the_seven_card_items_casts_its_own_powerup()
    {
        var items = ShippedCards.Items;
        var slots = new (CardItem Item, string Id)[]
        {
            (items.BoardShuffleCard, "POWERUP_BOARD_SHUFFLE"), (items.HealCard, "POWERUP_HEAL"), (items.ConfusionCard, "POWERUP_CONFUSE"),
            (items.TimeFreezeCard, "POWERUP_TIME_FREEZE"), (items.TimeGreaseCard, "POWERUP_TIME_GREASE"),
            (items.StrengthCard, "POWERUP_STRENGTH"), (items.WeakenCard, "POWERUP_WEAKEN"),
        };

        Assert.All(slots, slot =>
        {
            Assert.Equal(slot.Id, slot.Item.powerup.powerup.id);
            // Looking up by powerup id must return the very same object as the named property, not
            // an equal copy.
            Assert.Same(slot.Item, items.GetCardItem(slot.Id));
            Assert.False(string.IsNullOrWhiteSpace(slot.Item.name));
        });
    }

    [Fact]
    public void At_the_highest_level_no_card_loses_its_effect()
    {
        // The top level equals the number of values in the card curve; Single also fails the test
        // if a second curve appears.
        var top = ShippedCards.Curves.curves.Single().values.Count;

        Assert.All(ShippedCards.Items.All, item =>
        {
            var definition = item.powerup.powerup;
            var scaled = definition.GetPowerupForLevel(top, ShippedCards.Curves);
            // Scaling may shorten a cooldown but never below 1 or above its unscaled length, while
            // value and duration may only grow.
            Assert.InRange(scaled.cooldown, 1, definition.cooldown);
            Assert.True(scaled.value >= definition.value);
            Assert.True(scaled.duration >= definition.duration);
        });
    }

    /// <summary>
    /// Each case pairs one edit with the text the error must contain. The edits address cards by
    /// position, so they depend on the order in cards.json: index 3 is the time freeze card and
    /// index 0 the heal card, which is why cloning index 0 reports POWERUP_HEAL twice. Reordering
    /// the file means updating these cases.
    /// </summary>
    public static TheoryData<Action<JsonArray>, string> Damage => new()
    {
        { cards => cards.RemoveAt(3), "cards[\"POWERUP_TIME_FREEZE\"]: is missing" },
        { cards => cards[0]!["powerup"]!["id"] = "POWERUP_HEAL_ALL", "cards[0].powerup.id: is \"POWERUP_HEAL_ALL\"" },
        { cards => cards[1]!["powerup"]!["cooldownScaling"] = "Up", "cards[1].powerup.cooldownScaling" },
        { cards => cards[2]!["powerup"]!["elixirCost"] = 9, "cards[2].powerup.elixirCost: is 9" },
        { cards => cards[4]!["powerup"]!["glowTint"] = "yellow", "cards[4].powerup.glowTint: is \"yellow\"" },
        { cards => cards[5]!["powerup"]!["rarity"] = "Mythic", "is malformed at $.cards[5].powerup.rarity" },
        { cards => cards.Add(cards[0]!.DeepClone()), "cards[\"POWERUP_HEAL\"]: appears more than once" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_card_file_is_refused_naming_the_field(Action<JsonArray> damage, string expected)
    {
        using var folder = new TempFolder();
        // The file is parsed anew for each case, so one edit can't leak into the next.
        var root = JsonNode.Parse(File.ReadAllText(CardsFile))!.AsObject();
        damage(root["cards"]!.AsArray());
        var path = folder.WriteFile("cards.json", root.ToJsonString());

        var error = Assert.Throws<ContentException>(() => ItemDatabase.Load(path));

        // The message must name the file as well as the field.
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The three cases are a refused number, reported by its index in values, a missing
    /// SkillModifier curve, and a curve with no values at all.
    /// </summary>
    [Theory]
    [InlineData("""{"curves":[{"name":"SkillModifier","values":[0, 10, 95]}]}""", "curves[\"SkillModifier\"].values[2]: is 95")]
    [InlineData("""{"curves":[{"name":"Other","values":[1]}]}""", "curves[\"SkillModifier\"]: is missing")]
    [InlineData("""{"curves":[{"name":"SkillModifier","values":[]}]}""", "curves[0].values: must hold at least one number")]
    public void A_damaged_curve_file_is_refused_naming_the_curve(string json, string expected)
    {
        using var folder = new TempFolder();
        var path = folder.WriteFile("cards.json", json);

        var error = Assert.Throws<ContentException>(() => HeroCurves.LoadCards(path));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_hero_curves_are_complete()
    {
        var hero = HeroCurves.LoadHero();

        // GetValue answers -1 for a curve it doesn't know, so any other number proves the curve is
        // present.
        Assert.All(new[] { "XP", "Cost", "Time", "SkillPoints" }, name => Assert.NotEqual(-1f, hero.GetValue(name, 1)));
        Assert.True(hero.GetValue("XP", 2) > hero.GetValue("XP", 1));
    }
}

/*
 * Checks how a card resolves to a powerup and how that powerup's numbers change with level. Cards
 * look their item up in the installed shipped content, so the constructor installs it before each
 * test. The scaling tests instead use a made-up definition and a small curve, which keeps their
 * expected numbers independent of the shipped values. Logged errors are read through a capture
 * that must be open before the call under test.
 */
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Protocol;
using Quillrush.Tests.Support;
using Quillrush.Utilities;

namespace Quillrush.Tests.Model;

public class PowerupTests
{
    /// <summary>
    /// Level 3 reads the third value, 20, which scaling takes as a percentage, so the factors are
    /// 1.2 up and 0.8 down.
    /// </summary>
    private static readonly LevelCurveTable Modifier20AtLevel3 = new()
    {
        curves = [new LevelCurve { name = "SkillModifier", values = [0, 10, 20] }],
    };

    public PowerupTests() => ShippedCards.Install();

    [Fact]
    public void A_card_finds_its_item_by_exact_powerup_id()
    {
        using var log = new LogCapture();

        var heal = new Card { itemIdentifier = "POWERUP_HEAL" };
        var lower = new Card { itemIdentifier = "powerup_heal" };

        Assert.Same(ShippedCards.Items.HealCard, heal.item);
        Assert.Equal("POWERUP_HEAL", heal.GetPowerup()!.id);
        Assert.Null(lower.item);
        // With no item behind the card, asking for a levelled powerup gives null as well and does
        // not throw.
        Assert.Null(lower.GetPowerup(5));
        Assert.True(log.Has(LogLevel.Error, "Could not find an Item for key \"powerup_heal\", is it typed correctly?"));
        Assert.Null(ShippedCards.Items.GetCardItem(""));
    }

    /// <summary>
    /// Level and quantity play no part in equality or in the hash. A card whose powerup cannot be
    /// found equals no other card here, not even one with the same identifier, and hashes to 0.
    /// </summary>
    [Fact]
    public void Cards_are_the_same_card_when_their_powerups_match()
    {
        var a = new Card { itemIdentifier = "POWERUP_WEAKEN", level = 1 };
        var b = new Card { itemIdentifier = "POWERUP_WEAKEN", level = 7, quantity = 3 };
        var unknown = new Card { itemIdentifier = "NOT_A_CARD" };

        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, new Card { itemIdentifier = "POWERUP_HEAL" });
        Assert.NotEqual(unknown, new Card { itemIdentifier = "NOT_A_CARD" });
        Assert.Equal(0, unknown.GetHashCode());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Level_zero_or_below_is_the_unscaled_definition_as_a_copy(int level)
    {
        var definition = Definition(PowerupScaling.Up, PowerupScaling.Down, PowerupScaling.Up);

        var copy = definition.GetPowerupForLevel(level, Modifier20AtLevel3);
        // Writing to the copy shows that the shared definition is not touched; otherwise one cast
        // would leave its elapsed time in the next.
        copy.elapsed = 4;

        Assert.NotSame(definition, copy);
        Assert.Equal((10f, 20f, 5f), (copy.value, copy.cooldown, copy.duration));
        Assert.Equal(0f, definition.elapsed);
    }

    /// <summary>
    /// With the modifier at 0.2, value 10 becomes 12 or 8, cooldown 20 becomes 16, and duration 5
    /// becomes 6 or 4. The cooldown has no Up row because that rule behaves differently and has its
    /// own test.
    /// </summary>
    [Theory]
    [InlineData(PowerupScaling.None, PowerupScaling.None, PowerupScaling.None, 10f, 20f, 5f)]
    [InlineData(PowerupScaling.Up, PowerupScaling.Down, PowerupScaling.Up, 12f, 16f, 6f)]
    [InlineData(PowerupScaling.Down, PowerupScaling.Down, PowerupScaling.Down, 8f, 16f, 4f)]
    public void A_level_scales_each_field_by_its_own_rule(
        PowerupScaling valueScaling, PowerupScaling cooldownScaling, PowerupScaling durationScaling, float value, float cooldown, float duration)
    {
        var scaled = Definition(valueScaling, cooldownScaling, durationScaling).GetPowerupForLevel(3, Modifier20AtLevel3);

        Assert.Equal(value, scaled.value, 4);
        Assert.Equal(cooldown, scaled.cooldown, 4);
        Assert.Equal(duration, scaled.duration, 4);
    }

    [Fact]
    public void A_cooldown_scaled_up_is_never_lengthened()
    {
        using var log = new LogCapture();

        var scaled = Definition(PowerupScaling.None, PowerupScaling.Up, PowerupScaling.None).GetPowerupForLevel(3, Modifier20AtLevel3);

        // The cooldown keeps its defined 20 instead of growing to 24, and the mistake is reported
        // in the log.
        Assert.Equal(20f, scaled.cooldown);
        Assert.True(log.Has(LogLevel.Error, "Cooldowns cant be scaled up?"));
    }

    [Fact]
    public void An_unknown_scaling_fails_for_value_and_cooldown_and_falls_back_for_duration()
    {
        // The cast makes an enum value that none of the scaling rules handles.
        var bad = (PowerupScaling)7;
        using var log = new LogCapture();

        Assert.Throws<ArgumentOutOfRangeException>(() => Definition(bad, PowerupScaling.None, PowerupScaling.None).GetValue(0.2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Definition(PowerupScaling.None, bad, PowerupScaling.None).GetCoolDown(0.2f));
        Assert.Equal(5f, Definition(PowerupScaling.None, PowerupScaling.None, bad).GetDuration(0.2f));
        Assert.True(log.Has(LogLevel.Error, "UNknown duration scaling"));
    }

    /// <summary>
    /// One elixir unit is worth 12.5 pool points, so 3 units make 37.5 and 8 units fill 100.
    /// </summary>
    [Theory]
    [InlineData(3, 37.5f)]
    [InlineData(8, 100f)]
    public void Elixir_cost_in_pool_points(int units, float points) =>
        Assert.Equal(points, new Powerup { elixirCost = units }.GetElixirValue());

    [Fact]
    public void A_card_scales_by_the_hero_level_given_not_its_own_level()
    {
        var card = new Card { itemIdentifier = "POWERUP_HEAL", level = 10 };
        var definition = ShippedCards.Items.HealCard.powerup.powerup;
        // Expected values come from the loaded content, so a change of the shipped numbers does
        // not break the test. Dividing by 100 turns the curve's percentage into a fraction.
        var modifier = ShippedCards.Curves.GetValue("SkillModifier", 6) / 100f;

        // Without a level argument the card gives the unscaled value, even though its own level is
        // 10.
        Assert.Equal(definition.value, card.GetPowerup()!.value);
        Assert.Equal(definition.value * (1 + modifier), card.GetPowerup(6)!.value, 4);
    }

    private static Powerup Definition(PowerupScaling valueScaling, PowerupScaling cooldownScaling, PowerupScaling durationScaling) => new()
    {
        id = "POWERUP_TEST",
        value = 10,
        cooldown = 20,
        duration = 5,
        valueScaling = valueScaling,
        cooldownScaling = cooldownScaling,
        durationScaling = durationScaling,
    };
}

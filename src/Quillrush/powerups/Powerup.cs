using Quillrush.Engine.Core;
using Quillrush.Protocol;
using Quillrush.Utilities;

namespace Quillrush.Model;

/// <summary>
/// A spell's definition, or a scaled copy of one for a battle. Definitions are never changed in place:
/// every use works on <see cref="Clone"/> or <see cref="GetPowerupForLevel(int)"/>.
/// </summary>
public sealed class Powerup
{
    public const float ElixirFactor = SpellRules.PointsPerUnit;

    public string id = string.Empty;
    public string name = string.Empty;
    public string description = string.Empty;
    public float duration;
    public string durationTooltipText = "This is how long this power up will be activated for. You can only have 1 power up activated at a time.";
    public float elapsed;
    public float cooldown;
    public string cooldownTooltipText = "You won't be able to use this power up again until this many seconds have passed.";
    public float value;
    public string valueTooltipText = string.Empty;
    public string valueDisplayName = string.Empty;

    /// <summary>Sprite name, resolved by the sprite list.</summary>
    public string sprite = string.Empty;

    /// <summary>Sound name, resolved by the template list.</summary>
    public string soundEffect = string.Empty;

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public string glowTint = "#FFFFFF";

    public string backgroundTint = "#FFFFFF";
    public int elixirCost = 3;
    public PowerupRarity rarity;
    public PowerupScaling cooldownScaling;
    public PowerupScaling valueScaling;
    public PowerupScaling durationScaling;
    public PowerupType powerupType;

    public Powerup Clone() => (Powerup)MemberwiseClone();

    /// <summary>The cost in the 0..100 terms of the elixir pool.</summary>
    public float GetElixirValue() => elixirCost * ElixirFactor;

    public Powerup GetPowerupForLevel(int level) =>
        level > 0
            ? GetPowerupForLevel(level, PowerupLookup.CardCurves ?? throw new InvalidOperationException("the cards' curve table is not loaded"))
            : Clone();

    /// <summary>A copy scaled to a level; level 0 or below is the unscaled definition.</summary>
    public Powerup GetPowerupForLevel(int level, LevelCurveTable cardCurves)
    {
        var copy = Clone();
        if (level > 0)
        {
            var modifier = cardCurves.GetValue(HeroCurves.SkillModifier, level) / 100f;
            copy.cooldown = GetCoolDown(modifier);
            copy.duration = GetDuration(modifier);
            copy.value = GetValue(modifier);
        }

        return copy;
    }

    public float GetValue(float modifier) => SpellRules.Scale(value, valueScaling, modifier);

    public float GetDuration(float modifier)
    {
        if (!Enum.IsDefined(durationScaling))
        {
            Logger.Error("UNknown duration scaling");
            return duration;
        }

        return SpellRules.Scale(duration, durationScaling, modifier);
    }

    /// <summary>A higher level never makes a card wait longer.</summary>
    public float GetCoolDown(float modifier)
    {
        if (cooldownScaling == PowerupScaling.Up)
        {
            Logger.Error("Cooldowns cant be scaled up?");
            return cooldown;
        }

        return SpellRules.Scale(cooldown, cooldownScaling, modifier);
    }
}

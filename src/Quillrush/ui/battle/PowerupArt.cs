using Quillrush.Art;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Audio.Synthesis;
using Quillrush.Engine.Graphics;
using Quillrush.Model;

namespace Quillrush.UI;

/// <summary>The icon and sound of a powerup: its own when the game has them, else the generated ones for its kind.</summary>
public static class PowerupArt
{
    private static readonly Dictionary<string, (string Icon, string Sound)> ByKind = new()
    {
        [GameConstants.POWERUP_HEAL] = ("icon_heart", SoundEffects.Heal),
        [GameConstants.POWERUP_STRENGTH] = ("icon_sword", SoundEffects.PowerupCast),
        [GameConstants.POWERUP_WEAKEN] = ("icon_shield_broken", SoundEffects.PowerupCast),
        [GameConstants.POWERUP_TIME_FREEZE] = ("icon_snowflake", SoundEffects.Freeze),
        [GameConstants.POWERUP_TIME_GREASE] = ("icon_droplet", SoundEffects.PowerupCast),
        [GameConstants.POWERUP_CONFUSE] = ("icon_swirl", SoundEffects.PowerupCast),
        [GameConstants.POWERUP_BOARD_SHUFFLE] = ("icon_shuffle", SoundEffects.Shuffle),
    };

    public static Sprite? Icon(Powerup powerup)
    {
        var sprites = CommonData.sprites?.lookup;
        if (sprites == null)
        {
            return null;
        }

        if (sprites.TryGetValue(powerup.sprite, out var own))
        {
            return own.sprite;
        }

        return ByKind.TryGetValue(powerup.id, out var art) && sprites.TryGetValue(art.Icon, out var generated) ? generated.sprite : null;
    }

    public static AudioClip? Sound(Powerup powerup)
    {
        if (SoundCatalog.All.TryGetValue(powerup.soundEffect, out var own))
        {
            return own;
        }

        return ByKind.TryGetValue(powerup.id, out var art) ? SoundCatalog.Get(art.Sound) : null;
    }
}

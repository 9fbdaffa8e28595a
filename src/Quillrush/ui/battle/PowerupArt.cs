using Quillrush.Art;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Graphics;
using Quillrush.Model;
using Quillrush.Utilities;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>The icon and sound of a powerup: its own when the game has them, else the generated ones for its kind.</summary>
public static class PowerupArt
{
    private static readonly Dictionary<string, (string Icon, string Sound)> ByKind = new()
    {
        [GameConstants.POWERUP_HEAL] = (SpriteNames.IconHeart, SoundEffects.Heal),
        [GameConstants.POWERUP_STRENGTH] = (SpriteNames.IconSword, SoundEffects.PowerupCast),
        [GameConstants.POWERUP_WEAKEN] = (SpriteNames.IconShieldBroken, SoundEffects.PowerupCast),
        [GameConstants.POWERUP_TIME_FREEZE] = (SpriteNames.IconSnowflake, SoundEffects.Freeze),
        [GameConstants.POWERUP_TIME_GREASE] = (SpriteNames.IconDroplet, SoundEffects.PowerupCast),
        [GameConstants.POWERUP_CONFUSE] = (SpriteNames.IconSwirl, SoundEffects.PowerupCast),
        [GameConstants.POWERUP_BOARD_SHUFFLE] = (SpriteNames.IconShuffle, SoundEffects.Shuffle),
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

    /// <summary>The powerup's glow colour; white when its text is no colour.</summary>
    public static Color Glow(Powerup powerup) => ToColor(powerup.glowTint);

    /// <summary>The powerup's card background colour; white when its text is no colour.</summary>
    public static Color Background(Powerup powerup) => ToColor(powerup.backgroundTint);

    private static Color ToColor(string text) =>
        Colour.TryParse(text, out var c) ? new Color(c.R, c.G, c.B, c.A) : Color.White;
}

namespace Quillrush.Model;

/// <summary>The seven powerup ids, kept here until the game's shared constants carry them.</summary>
internal static class PowerupIds
{
    public const string BoardShuffle = "POWERUP_BOARD_SHUFFLE";
    public const string Heal = "POWERUP_HEAL";
    public const string TimeFreeze = "POWERUP_TIME_FREEZE";
    public const string TimeGrease = "POWERUP_TIME_GREASE";
    public const string Confuse = "POWERUP_CONFUSE";
    public const string Strength = "POWERUP_STRENGTH";
    public const string Weaken = "POWERUP_WEAKEN";
}

namespace Quillrush.Battle;

/// <summary>What each of the opponent's spells does to the player, told the first time it hits them.</summary>
public static class SpellExplanations
{
    /// <summary>The explanation of a spell cast on the player; none for spells that only help their caster's own side.</summary>
    public static string? WhenCastOnPlayer(string powerupId) => powerupId switch
    {
        GameConstants.POWERUP_CONFUSE => "While the letters are purple, words read backwards: trace each from its last letter.",
        GameConstants.POWERUP_BOARD_SHUFFLE => "A fresh board of letters is dealt once your finger lifts.",
        GameConstants.POWERUP_TIME_GREASE => "The turn clock jumps ahead: this turn ends sooner.",
        GameConstants.POWERUP_WEAKEN => "Your words do less damage while it lasts.",
        GameConstants.POWERUP_STRENGTH => "Their words hit you harder while it lasts.",
        _ => null,
    };
}

/*
 * Names the numbers and keys shared across the game for its states, powerups and modes. State
 * values run from 1 to 6 and mode values are 8000 and 9000, so the two sets do not overlap.
 */
namespace Quillrush;

public static class GameConstants
{
    public const int GAME_STATE_PLAYING = 1;
    public const int GAME_STATE_INTERMISSION = 2;
    public const int GAME_STATE_STARTING = 3;
    public const int GAME_STATE_ENDING = 4;
    public const int GAME_STATE_RECYCLING_BOARD = 5;
    public const int GAME_STATE_PAUSED = 6;

    /// <summary>
    /// Each powerup key repeats its constant's name, but the text is separate: renaming the
    /// constant leaves the key unchanged.
    /// </summary>
    public const string POWERUP_BOARD_SHUFFLE = "POWERUP_BOARD_SHUFFLE";
    public const string POWERUP_HEAL = "POWERUP_HEAL";
    public const string POWERUP_TIME_FREEZE = "POWERUP_TIME_FREEZE";
    public const string POWERUP_TIME_GREASE = "POWERUP_TIME_GREASE";
    public const string POWERUP_CONFUSE = "POWERUP_CONFUSE";
    public const string POWERUP_STRENGTH = "POWERUP_STRENGTH";
    public const string POWERUP_WEAKEN = "POWERUP_WEAKEN";

    public const int GAME_MODE_BATTLE = 9000;
    public const int GAME_MODE_ARCADE = 8000;
}

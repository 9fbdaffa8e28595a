using Quillrush.Model;

namespace Quillrush.Battle;

/// <summary>How words turn into damage and how health moves in a story battle.</summary>
public static class BattleRules
{
    /// <summary>
    /// Each point of attack above the defender's defense adds 1 % to the word's score; a defense 100 or
    /// more above the attack cancels it. Single precision, as the damage shown while dragging must match.
    /// </summary>
    public static int GetDamageForScore(int score, User attacker, User defender) =>
        Protocol.WordScoring.Damage(score, attacker.Attack, defender.Defense);

    /// <summary>The damage a word of this score does when <paramref name="playerId"/> plays it against the other side, never below 0.</summary>
    public static int DamageBy(GameInfo gameInfo, string playerId, int score)
    {
        var (attacker, defender) = Sides(gameInfo, playerId);
        return Math.Max(0, GetDamageForScore(score, attacker, defender));
    }

    public static (User Attacker, User Defender) Sides(GameInfo gameInfo, string playerId) =>
        playerId == gameInfo.User.UserId ? (gameInfo.User, gameInfo.Opponent) : (gameInfo.Opponent, gameInfo.User);

    /// <summary>
    /// Applies a health change: an attack by <paramref name="playerId"/> hits the other participant, a
    /// heal raises <paramref name="playerId"/>'s own. Health is floored and kept within [0, MaxHealth].
    /// Returns who changed, or none when the battle is already ending.
    /// </summary>
    public static User? ApplyHealthChange(GameInfo gameInfo, int gameState, string playerId, float delta, bool isAttack)
    {
        if (gameState == GameConstants.GAME_STATE_ENDING)
        {
            return null;
        }

        var isLocal = playerId == gameInfo.User.UserId;
        var target = isAttack == isLocal ? gameInfo.Opponent : gameInfo.User;
        target.Health = Math.Clamp(MathF.Floor(target.Health + delta), 0, target.MaxHealth);
        return target;
    }
}

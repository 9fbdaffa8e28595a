using Quillrush.Battle;
using Quillrush.Events;
using Quillrush.Model;

namespace Quillrush.Services;

/// <summary>
/// What powerups do to the battle itself: the turn clock, attack, and (in story battles) healing.
/// The board reacts to shuffle and confuse on its own.
/// </summary>
public sealed class BattlePowerupEffects(GameInfo gameInfo, BattleLoop loop, HealthPointsChangedEvent? healthChannel)
{
    public void PowerupActivated(Powerup powerup, User user, bool isActivated)
    {
        var caster = user.UserId == gameInfo.User.UserId ? gameInfo.User : gameInfo.Opponent;
        var adversary = caster == gameInfo.User ? gameInfo.Opponent : gameInfo.User;
        switch (powerup.id)
        {
            case GameConstants.POWERUP_TIME_FREEZE when isActivated:
                loop.ShiftTurnEnd(powerup.duration);
                break;
            case GameConstants.POWERUP_TIME_GREASE when isActivated:
                loop.ShiftTurnEnd(-powerup.duration);
                break;
            case GameConstants.POWERUP_STRENGTH:
                caster.Attack += isActivated ? powerup.value : -powerup.value;
                break;
            case GameConstants.POWERUP_WEAKEN:
                adversary.Attack -= isActivated ? powerup.value : -powerup.value;
                break;
            case GameConstants.POWERUP_HEAL when isActivated:
                healthChannel?.Raise(caster.UserId, powerup.value, false);
                break;
        }
    }
}

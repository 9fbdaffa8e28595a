using Quillrush.Battle;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Time;

namespace Quillrush.UI.Menus;

/// <summary>
/// The computer's turn, sped up on request: the game's time scale and the turn clock run faster until that
/// turn ends, the game pauses, or the battle is over. The control shows only while the computer plays.
/// </summary>
public sealed class TurnFastForward(BattleClock battleClock, GameClock gameClock, SceneObject? control)
{
    public const float Speed = 3f;

    public bool IsOn { get; private set; }

    public void TurnStarted(bool computerHoldsTurn)
    {
        Stop();
        control?.SetActive(computerHoldsTurn);
    }

    public void Start()
    {
        if (control is { ActiveSelf: false } || IsOn)
        {
            return;
        }

        IsOn = true;
        battleClock.Speed = Speed;
        gameClock.TimeScale = Speed;
        control?.SetActive(false);
    }

    /// <summary>Back to normal speed; the control stays hidden until the computer's next turn.</summary>
    public void Stop()
    {
        control?.SetActive(false);
        if (!IsOn)
        {
            return;
        }

        IsOn = false;
        battleClock.Speed = 1f;
        gameClock.TimeScale = 1f;
    }
}

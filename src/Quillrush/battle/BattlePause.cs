using Quillrush.Battle;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Model;
using Quillrush.Services;

namespace Quillrush.UI.Menus;

/// <summary>Pausing stops the turn clock and the powerups' clocks, so no time is consumed while away, and shows the pause dialog.</summary>
public sealed class BattlePause(BattleLoop loop, PowerupService? powerups, AudioSource? clockTick, SceneObject? overlay)
{
    public bool IsPaused => loop.GameState.GameSateRx.Value == GameConstants.GAME_STATE_PAUSED;

    public void Set(bool isPaused)
    {
        loop.PauseGame(isPaused);
        var paused = IsPaused;
        powerups?.Enabled = !paused;
        if (paused)
        {
            clockTick?.Stop();
        }

        if (overlay != null && overlay.ActiveSelf != paused)
        {
            overlay.SetActive(paused);
            if (paused)
            {
                overlay.PopIn();
            }
        }
    }

    public void Toggle() => Set(!IsPaused);
}

using Quillrush.Battle;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Services;

namespace Quillrush.UI.Menus;

/// <summary>Pausing stops the turn clock and the powerups' clocks, so no time is consumed while away, and shows the pause dialog.</summary>
public sealed class BattlePause(BattleLoop loop, PowerupService? powerups, AudioSource? clockTick, SceneObject? overlay)
{
    private bool _pausedByFocus;

    public bool IsPaused => loop.GameState.GameSateRx.Value == GameConstants.GAME_STATE_PAUSED;

    /// <summary>The player pauses or resumes (the pause button, P, Escape, the dialog's Resume).</summary>
    public void Set(bool isPaused)
    {
        _pausedByFocus = false;
        Apply(isPaused);
    }

    public void Toggle() => Set(!IsPaused);

    /// <summary>Losing the window pauses; getting it back resumes only a pause that losing it caused, never the player's own.</summary>
    public void FocusChanged(bool hasFocus)
    {
        if (!hasFocus && !IsPaused)
        {
            Apply(true);
            _pausedByFocus = IsPaused;
        }
        else if (hasFocus && _pausedByFocus)
        {
            Set(false);
        }
    }

    private void Apply(bool isPaused)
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

}

/*
 * Shows a turn's progress on the widgets of the battle screen it is given, and keeps no state of
 * its own. RoundStarted resets the bar and lights a name, Countdown updates the pop-up,
 * TurnStarted hides it, and TimeLeft then moves the bar and keeps the clock ticking. Widgets that
 * are null are skipped.
 */
using Quillrush.Art;
using Quillrush.Battle;
using Quillrush.Engine.Tweens;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Menus;

/// <summary>The round label, the turn bar with its clock tick, whose name is lit, and the countdown pop-up.</summary>
public sealed class TurnDisplay(Game screen)
{
    public const string LoadingBar = SpriteNames.BarFill;
    public const string LoadingBarRed = SpriteNames.BarFillRed;

    public void RoundStarted(string roundText, string turnDisplayName, bool isLocalTurn)
    {
        screen.RoundValue?.Value = roundText;
        screen.RoundValue?.SceneObject.PopIn(0.25f);
        if (screen.RoundTimeImage is { } bar)
        {
            bar.FillAmount = 1;
            // Clears the red TimeLeft leaves behind; a sprite that is not found keeps the current
            // one.
            bar.Sprite = SpriteNamed(LoadingBar) ?? bar.Sprite;
        }

        screen.PlayerNameLabel?.Color = isLocalTurn ? Palette.Gold : Color.White;
        screen.OpponentNameLabel?.Color = isLocalTurn ? Color.White : Palette.Gold;
        screen.IntermissionPopupPanel?.Init(turnDisplayName);
    }

    public void Countdown(string text)
    {
        // A tick started by TimeLeft in the previous turn would otherwise play on into the
        // countdown.
        StopClock();
        screen.IntermissionPopupPanel?.UpdateCountDownTimer(text);
    }

    public void TimeLeft(float fill)
    {
        if (screen.RoundTimeImage is { } bar)
        {
            bar.FillAmount = fill;
            if (BattleLoop.IsRunningOut(fill))
            {
                bar.Sprite = SpriteNamed(LoadingBarRed) ?? bar.Sprite;
            }
        }

        // Starts the tick again once it has run out; without a main game the volume counts as 0,
        // so none starts.
        if (screen.clockTickAudioSource is { IsPlaying: false } tick && (CommonData.mainGame?.SoundFxVolume ?? 0) > 0)
        {
            tick.Play();
        }
    }

    public void TurnStarted() => screen.IntermissionPopupPanel?.Hide();

    public void StopClock()
    {
        if (screen.clockTickAudioSource is { IsPlaying: true } tick)
        {
            tick.Stop();
        }
    }

    private static Engine.Graphics.Sprite? SpriteNamed(string name) => CommonData.sprites?.SpriteNamed(name);
}

using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.UI;

/// <summary>
/// One life on a life panel: full while available; while spent it fills as its hour passes, shows the time
/// left and, when the wait is over, returns its life and saves the profile. Its panel ticks it once a second.
/// </summary>
public sealed class LifeHeart : Component
{
    public Image? heartFill;
    public Text? remainingText;

    private bool _isCountingDown;

    public Life? Life { get; private set; }

    public string RemainingText => remainingText?.Value ?? string.Empty;

    public float Fill => heartFill?.FillAmount ?? 0f;

    public void Init(Life life, long now)
    {
        Life = life;
        _isCountingDown = !life.isAvailable;
        if (life.isAvailable)
        {
            Show(string.Empty, 1f);
            return;
        }

        var remaining = life.ReturnUnixTimeInSeconds - now;
        if (remaining > 0)
        {
            ShowRemaining(life, remaining);
        }
    }

    public void Stop() => _isCountingDown = false;

    /// <summary>One second of the countdown: the time left, or the life returned once it is up.</summary>
    public void Tick(long now)
    {
        if (!_isCountingDown || Life is not { } life)
        {
            return;
        }

        var remaining = life.ReturnUnixTimeInSeconds - now;
        if (remaining > 0)
        {
            ShowRemaining(life, remaining);
            return;
        }

        _isCountingDown = false;
        Show(string.Empty, 1f);
        CommonData.currentUser?.data.SetLifeAvailable(life.id);
        CommonData.currentUser?.SaveData();
    }

    private void ShowRemaining(Life life, long remaining) =>
        Show(TimeStrings.GetFormattedTimeStringForSeconds(remaining), 1f - ((float)remaining / life.totalRejuvenateDurationInSeconds));

    private void Show(string text, float fill)
    {
        remainingText?.Value = text;
        heartFill?.FillAmount = Math.Clamp(fill, 0f, 1f);
    }
}

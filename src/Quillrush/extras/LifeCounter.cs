using System.Collections;
using System.Globalization;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Utilities;
using R3;

namespace Quillrush.UI;

/// <summary>
/// The hero's lives on the resource bar: how many are left and, while one is spent, the time until the next
/// returns. While shown it returns every life whose wait has ended and saves the profile.
/// </summary>
public sealed class LifeCounter : ShownComponent
{
    public Text? countText;
    public Text? countdownText;

    private IDisposable? _livesDisposable;
    private Routine? _countdown;

    /// <summary>The clock of the countdown, in Unix seconds; tests set it.</summary>
    public Func<long> Now { get; set; } = UnixTime.Now;

    protected override void OnShown()
    {
        var profile = CommonData.currentUser?.data;
        if (profile != null)
        {
            _livesDisposable = profile.livesRx.Subscribe(_ => Refresh(profile));
        }
    }

    protected override void OnHidden()
    {
        _livesDisposable?.Dispose();
        _livesDisposable = null;
        StopRoutine(_countdown);
        _countdown = null;
    }

    private void Refresh(UserData profile)
    {
        StopRoutine(_countdown);
        SetText(countText, profile.lives.Count(l => l.isAvailable).ToString(CultureInfo.InvariantCulture));
        SetText(countdownText, string.Empty);
        if (profile.lives.Any(l => !l.isAvailable))
        {
            _countdown = StartRoutine(Countdown(profile));
        }
    }

    private IEnumerator Countdown(UserData profile)
    {
        // Not from inside the subscription's first delivery: a life returned there would not be heard.
        yield return null;
        while (true)
        {
            var now = Now();
            var due = profile.lives.FirstOrDefault(l => !l.isAvailable && l.ReturnUnixTimeInSeconds <= now);
            if (due != null)
            {
                // Returning a life publishes the lives again, which restarts this countdown.
                profile.SetLifeAvailable(due.id);
                CommonData.currentUser?.SaveData();
                yield break;
            }

            var next = profile.lives.Where(l => !l.isAvailable).Min(l => l.ReturnUnixTimeInSeconds);
            SetText(countdownText, TimeStrings.GetFormattedTimeStringForSeconds(next - now));
            yield return Wait.RealSeconds(1f);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}

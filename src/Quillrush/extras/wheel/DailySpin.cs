using System.Collections;
using Quillrush.Engine.Routines;
using Quillrush.Engine.UI;
using Quillrush.Utilities;

namespace Quillrush.Extras;

/// <summary>The prize wheel's daily wait: a spin comes back a day after the last one.</summary>
public static class DailySpin
{
    public const long WaitSeconds = UnlockTimer.DailyPrizeWaitSeconds;
    public const string NowLabel = "Now!";

    public static long Remaining(long lastSpinUnixTs, long nowUnixSeconds) => lastSpinUnixTs + WaitSeconds - nowUnixSeconds;

    /// <summary>
    /// Counts down to the next spin once a second of real time; when the wait is over it stops and the text keeps
    /// its last value (the unlock timer then gives the spin back).
    /// </summary>
    public static IEnumerator Countdown(Text label, long lastSpinUnixTs, Func<long> unixNow)
    {
        label.Value = string.Empty;
        var second = Wait.RealSeconds(1f);
        while (true)
        {
            var remaining = Remaining(lastSpinUnixTs, unixNow());
            if (remaining <= 0)
            {
                yield break;
            }

            label.Value = TimeStrings.GetFormattedTimeStringForSeconds(remaining);
            yield return second;
        }
    }

    /// <summary>The current Unix time as the game reads it (tests drive it through the game object).</summary>
    public static long Now() => CommonData.mainGame?.UnixNow() ?? UnixTime.Now();
}

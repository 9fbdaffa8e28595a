using System.Globalization;

namespace Quillrush.Utilities;

/// <summary>The duration text of every countdown.</summary>
public static class TimeStrings
{
    /// <summary>3,725 seconds read "1h:2m:5s", 60 seconds "1m"; nothing left reads "00:00:00".</summary>
    public static string GetFormattedTimeStringForSeconds(long seconds)
    {
        if (seconds <= 0)
        {
            var span = TimeSpan.FromSeconds(seconds);
            var sign = seconds < 0 ? "-" : string.Empty;
            return sign + span.Duration().ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
        }

        (long Value, char Letter)[] parts =
        [
            (seconds / 86_400, 'd'),
            (seconds % 86_400 / 3600, 'h'),
            (seconds % 3600 / 60, 'm'),
            (seconds % 60, 's'),
        ];
        return string.Join(":", parts.Where(p => p.Value > 0).Select(p => p.Value.ToString(CultureInfo.InvariantCulture) + p.Letter));
    }
}

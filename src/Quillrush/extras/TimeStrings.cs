using System.Globalization;

namespace Quillrush.Utilities;

/// <summary>The duration text of every countdown.</summary>
public static class TimeStrings
{
    /// <summary>
    /// 3,725 seconds read "1h:2m:5s", 60 seconds "1m"; nothing left reads "0s" and time past "-5s", in the
    /// same one format, never a clock face beside it.
    /// </summary>
    public static string GetFormattedTimeStringForSeconds(long seconds)
    {
        if (seconds == 0)
        {
            return "0s";
        }

        if (seconds < 0)
        {
            return "-" + GetFormattedTimeStringForSeconds(-seconds);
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

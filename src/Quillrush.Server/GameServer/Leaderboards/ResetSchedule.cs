/*
 * Parses a five-field schedule and works out the next UTC moment that fits it. Parse is the only
 * way in, so an instance always holds fields already checked against their ranges, and it never
 * changes afterwards. Next walks forward day by day, then through the hours and minutes of each
 * fitting day. ServerLeaderboard feeds each result back into Next to step through resets it has
 * missed.
 */
using System.Globalization;

namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>
/// When a leaderboard resets, as a cron expression of five fields (minute, hour, day of month, month, day of
/// week, 0 = Sunday), each a number or "*"; times are UTC. "0 0 * * 1" is every Monday at midnight.
/// </summary>
public sealed class ResetSchedule
{
    /// <summary>
    /// Null in any of these fields stands for "*", which Matches accepts for every value.
    /// </summary>
    private readonly int? _minute;
    private readonly int? _hour;
    private readonly int? _dayOfMonth;
    private readonly int? _month;
    private readonly int? _dayOfWeek;

    private ResetSchedule(string expression, int?[] fields)
    {
        Expression = expression;
        (_minute, _hour, _dayOfMonth, _month, _dayOfWeek) = (fields[0], fields[1], fields[2], fields[3], fields[4]);
    }

    public string Expression { get; }

    public static ResetSchedule Parse(string expression)
    {
        var parts = expression.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 5)
        {
            throw new FormatException($"The reset schedule \"{expression}\" needs five fields: minute hour day-of-month month day-of-week");
        }

        (int Min, int Max)[] ranges = [(0, 59), (0, 23), (1, 31), (1, 12), (0, 6)];
        var fields = new int?[5];
        for (var i = 0; i < 5; i++)
        {
            if (parts[i] == "*")
            {
                continue;
            }

            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < ranges[i].Min || value > ranges[i].Max)
            {
                throw new FormatException($"The reset schedule \"{expression}\" has \"{parts[i]}\" where a number from {ranges[i].Min} to {ranges[i].Max} or * belongs");
            }

            fields[i] = value;
        }

        return new ResetSchedule(expression, fields);
    }

    /// <summary>The first reset strictly after <paramref name="after"/>.</summary>
    public DateTimeOffset Next(DateTimeOffset after)
    {
        var start = after.UtcDateTime;
        var day = start.Date;

        // Every day/month/weekday combination comes round within eight years (29 February included).
        for (var i = 0; i < 366 * 8; i++, day = day.AddDays(1))
        {
            // All three day fields must fit together, whereas common cron accepts either day field
            // when both are set: "0 0 13 * 5" means only a Friday the 13th.
            if (!Matches(_dayOfMonth, day.Day) || !Matches(_month, day.Month) || !Matches(_dayOfWeek, (int)day.DayOfWeek))
            {
                continue;
            }

            for (var hour = _hour ?? 0; hour <= (_hour ?? 23); hour++)
            {
                for (var minute = _minute ?? 0; minute <= (_minute ?? 59); minute++)
                {
                    var candidate = day.AddHours(hour).AddMinutes(minute);
                    // The strict comparison keeps callers moving: from Monday 00:00, "0 0 * * 1"
                    // rejects that same midnight and gives the following Monday.
                    if (candidate > start)
                    {
                        return new DateTimeOffset(candidate, TimeSpan.Zero);
                    }
                }
            }
        }

        // Reached by dates that pass Parse field by field but do not exist, such as "0 0 31 2 *".
        throw new InvalidOperationException($"The reset schedule \"{Expression}\" never comes round");
    }

    private static bool Matches(int? field, int value) => field is null || field == value;
}

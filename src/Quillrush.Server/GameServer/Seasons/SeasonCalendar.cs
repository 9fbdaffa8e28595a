using System.Globalization;

namespace Quillrush.Server.GameServer.Seasons;

/// <summary>Ranked seasons are calendar months in UTC, named like "2027-01".</summary>
public static class SeasonCalendar
{
    public static string Id(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM", CultureInfo.InvariantCulture);
}

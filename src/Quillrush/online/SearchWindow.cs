using System.Globalization;

namespace Quillrush.Services.Online;

/// <summary>From this long into a search on, an opponent may be rated up to <see cref="HalfWidth"/> either way; none: any rating.</summary>
public sealed record SearchStep(TimeSpan After, int? HalfWidth);

/// <summary>
/// How the ratings a search accepts widen as it waits: close opponents first, then further, then anyone, so two
/// players who are the only ones searching always meet.
/// </summary>
public static class SearchWindow
{
    public static IReadOnlyList<SearchStep> Steps { get; } =
    [
        new(TimeSpan.Zero, NakamaService.RatingWindow),
        new(TimeSpan.FromSeconds(15), 400),
        new(TimeSpan.FromSeconds(30), null),
    ];

    /// <summary>The step a search is on after waiting this long.</summary>
    public static SearchStep After(TimeSpan waited) => Steps.Last(s => s.After <= waited);

    /// <summary>The matchmaker query for a rating window; any rating is the query that accepts everyone.</summary>
    public static string Query(int eloRank, int? halfWidth) => halfWidth is { } width
        ? string.Format(CultureInfo.InvariantCulture, "+properties.eloRank:>={0} +properties.eloRank:<={1}", eloRank - width, eloRank + width)
        : "*";
}

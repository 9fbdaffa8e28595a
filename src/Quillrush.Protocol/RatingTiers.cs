namespace Quillrush.Protocol;

/// <summary>A step of the ranked ladder: its name and the lowest rating in it.</summary>
public sealed record RatingTier(string Name, int Floor);

/// <summary>Where a rating stands on the ladder, and how far it has come towards the next tier.</summary>
public sealed record TierStanding(RatingTier Tier, RatingTier? Next, int Rating)
{
    /// <summary>The share of the way from this tier's floor to the next one's, 0 to 1; 1 at the top tier.</summary>
    public float Progress => Next is null ? 1f : Math.Clamp((float)(Rating - Tier.Floor) / (Next.Floor - Tier.Floor), 0f, 1f);

    /// <summary>Rating points still needed for the next tier; 0 at the top.</summary>
    public int ToNext => Next is null ? 0 : Math.Max(0, Next.Floor - Rating);
}

/// <summary>
/// The ranked ladder over the server's rating. The game shows it and the server records each season's best tier
/// with it, so both read the one table.
/// </summary>
public static class RatingTiers
{
    public static IReadOnlyList<RatingTier> All { get; } =
    [
        new("Ink", 0),
        new("Bronze", 1000),
        new("Silver", 1200),
        new("Gold", 1400),
        new("Quill", 1600),
    ];

    /// <summary>The tier of a rating; a rating below 0 (possible after many losses) is still Ink.</summary>
    public static RatingTier For(double rating) => All.LastOrDefault(t => rating >= t.Floor) ?? All[0];

    public static TierStanding Standing(int rating)
    {
        var tier = For(rating);
        var index = IndexOf(tier);
        return new TierStanding(tier, index + 1 < All.Count ? All[index + 1] : null, rating);
    }

    /// <summary>The tier's place on the ladder, 0 for the lowest.</summary>
    public static int IndexOf(RatingTier tier) => All.ToList().FindIndex(t => t.Name == tier.Name);

    public static RatingTier? Named(string name) => All.FirstOrDefault(t => t.Name == name);
}

namespace Quillrush.Services.Firebase;

/// <summary>
/// A node path from the database root, checked once: keys are never empty and never hold the
/// characters Firebase forbids, so a user id or other outside text cannot reach another node.
/// </summary>
public sealed class DatabasePath : IEquatable<DatabasePath>
{
    private static readonly char[] ForbiddenKeyCharacters = ['.', '#', '$', '[', ']'];

    private DatabasePath(IReadOnlyList<string> segments)
    {
        Segments = segments;
        Text = string.Join('/', segments);
    }

    public static DatabasePath Root { get; } = new([]);

    public IReadOnlyList<string> Segments { get; }

    /// <summary>Slash-separated, without leading or trailing slash; empty for the root.</summary>
    public string Text { get; }

    public bool IsRoot => Segments.Count == 0;

    public string Key => IsRoot ? string.Empty : Segments[^1];

    public static DatabasePath Parse(string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var segment in segments)
        {
            if (segment.IndexOfAny(ForbiddenKeyCharacters) >= 0 || segment.Any(char.IsControl))
            {
                throw new ArgumentException($"Invalid database key \"{segment}\": keys cannot contain . # $ [ ] or control characters", nameof(path));
            }
        }

        return new DatabasePath(segments);
    }

    public DatabasePath Child(string relativePath) => Parse(Text + "/" + relativePath);

    public bool IsAncestorOrSelfOf(DatabasePath other) =>
        Segments.Count <= other.Segments.Count && Segments.SequenceEqual(other.Segments.Take(Segments.Count));

    /// <summary>The segments of <paramref name="descendant"/> below this path.</summary>
    public IReadOnlyList<string> RelativeSegments(DatabasePath descendant) => [.. descendant.Segments.Skip(Segments.Count)];

    /// <summary>The path as it goes into a URL, each key escaped.</summary>
    public string ToUrlPath() => string.Join('/', Segments.Select(Uri.EscapeDataString));

    public bool Equals(DatabasePath? other) => other is not null && Text == other.Text;

    public override bool Equals(object? obj) => Equals(obj as DatabasePath);

    public override int GetHashCode() => Text.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => "/" + Text;
}

using System.Text;

namespace Quillrush.Server.Database;

/// <summary>A node's location: slash-separated keys from the database root.</summary>
public sealed class DbPath : IEquatable<DbPath>
{
    public const int MaxKeyBytes = 768;
    public const int MaxDepth = 32;

    public static readonly DbPath Root = new([]);

    private DbPath(string[] segments)
    {
        Segments = segments;
        Key = string.Join('/', segments);
    }

    public IReadOnlyList<string> Segments { get; }

    /// <summary>The storage key: segments joined with '/', empty for the root.</summary>
    public string Key { get; }

    public bool IsRoot => Segments.Count == 0;

    /// <summary>Parses a path; empty segments are ignored. Null when a key is not a valid database key.</summary>
    public static DbPath? TryParse(string text)
    {
        var segments = text.Split('/', StringSplitOptions.RemoveEmptyEntries);
        return segments.Length <= MaxDepth && segments.All(IsValidKey) ? new DbPath(segments) : null;
    }

    /// <summary>Rejects the characters the Firebase database refuses in keys.</summary>
    public static bool IsValidKey(string key) =>
        key.Length > 0
        && Encoding.UTF8.GetByteCount(key) <= MaxKeyBytes
        && !key.Any(c => c is '.' or '$' or '#' or '[' or ']' or '/' || c < ' ' || c == '\u007f');

    public DbPath Child(string key) => new([.. Segments, key]);

    /// <summary>The ancestor made of the first <paramref name="count"/> segments.</summary>
    public DbPath Prefix(int count) => new([.. Segments.Take(count)]);

    public DbPath Append(DbPath relative) => new([.. Segments, .. relative.Segments]);

    public bool IsAncestorOrSelfOf(DbPath other) =>
        other.Segments.Count >= Segments.Count && Segments.SequenceEqual(other.Segments.Take(Segments.Count));

    /// <summary>The part of <paramref name="descendant"/> below this path.</summary>
    public DbPath RelativePathOf(DbPath descendant) => new([.. descendant.Segments.Skip(Segments.Count)]);

    /// <summary>The path as the event stream writes it: "/" for the node itself.</summary>
    public string ToEventPath() => "/" + Key;

    public bool Equals(DbPath? other) => other is not null && Key == other.Key;

    public override bool Equals(object? obj) => Equals(obj as DbPath);

    public override int GetHashCode() => Key.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => ToEventPath();
}

using System.Buffers.Text;
using System.Globalization;
using System.Text;

namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>The opaque cursor of a leaderboard listing: where in the ranking the next page starts.</summary>
public static class LeaderboardCursor
{
    private const string Prefix = "rank-offset:";

    public static string For(int offset) => Base64Url.EncodeToString(Encoding.UTF8.GetBytes(Prefix + offset.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The offset a cursor names, or null for one this server did not give.</summary>
    public static int? Offset(string cursor)
    {
        try
        {
            var text = Encoding.UTF8.GetString(Base64Url.DecodeFromChars(cursor));
            return text.StartsWith(Prefix, StringComparison.Ordinal)
                && int.TryParse(text.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var offset)
                ? offset
                : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}

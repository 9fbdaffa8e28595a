/*
 * Stores the friend graph as directed edges, so a friendship or invitation is two rows, one per
 * player, while a block can stand as one. Friendships reads the edges it needs, works out a list
 * of changes and hands it to Apply, which writes them in one transaction. Each table method opens
 * its own connection, so reading and then writing is only consistent while the caller keeps
 * HoldChanges undisposed. Listings are paged by a cursor made from the last edge's state and
 * friend id, the same pair the query sorts by.
 */
using System.Text;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Social;

/// <summary>A relationship as one side sees it; the wire's numbers.</summary>
public enum FriendState
{
    /// <summary>
    /// These numbers are stored in the state column, set the listing order and appear inside
    /// cursors, so renumbering would change the meaning of existing rows.
    /// </summary>
    Mutual = 0,
    InviteSent = 1,
    InviteReceived = 2,
    Blocked = 3,
}

/// <summary>One side's edge to another player.</summary>
public sealed record FriendEdge(string FriendId, FriendState State, DateTimeOffset UpdateTime);

/// <summary>A change to one edge: a state to set, or none to remove it.</summary>
public sealed record FriendChange(string UserId, string FriendId, FriendState? State);

/// <summary>Where a friend listing goes on: after this state and friend id.</summary>
public sealed record FriendCursor(FriendState State, string FriendId)
{
    /// <summary>
    /// InviteSent with friend "u7" becomes "1:u7", then "MTp1Nw==".
    /// </summary>
    public string Encode() => Convert.ToBase64String(Encoding.UTF8.GetBytes($"{(int)State}:{FriendId}"));

    /// <summary>The cursor a listing gave, or null for anything else.</summary>
    public static FriendCursor? Decode(string text)
    {
        try
        {
            // Splitting into at most two parts keeps a friend id that itself contains a colon
            // whole.
            var parts = Encoding.UTF8.GetString(Convert.FromBase64String(text)).Split(':', 2);
            // IsDefined turns away numbers outside the enum: "7:u7" parses as an integer but gives
            // null.
            return parts.Length == 2 && int.TryParse(parts[0], out var state) && Enum.IsDefined((FriendState)state) && parts[1].Length > 0
                ? new FriendCursor((FriendState)state, parts[1])
                : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}

/// <summary>The friend graph: one edge per direction.</summary>
public interface IFriendStore
{
    /// <summary>
    /// Null means there is no edge in this direction; the other direction may still have one.
    /// </summary>
    FriendState? State(string userId, string friendId);

    /// <summary>How many edges the player has (friends, invitations both ways, blocks).</summary>
    int Count(string userId);

    /// <summary>The edges by state then friend id, after the cursor; at most <paramref name="limit"/>.</summary>
    IReadOnlyList<FriendEdge> List(string userId, FriendState? state, int limit, FriendCursor? after);

    /// <summary>Applies the changes together, or none.</summary>
    void Apply(IReadOnlyList<FriendChange> changes, DateTimeOffset now);

    /// <summary>Keeps every other process's friend changes waiting until disposed (nodes sharing the store).</summary>
    IDisposable HoldChanges();
}

public sealed class FriendEdgeTable : IFriendStore
{
    /// <summary>
    /// The "C" collation compares text by bytes, as SQLite does by default, so ids sort and page
    /// alike in both databases. The index follows the listing's filter and order.
    /// </summary>
    private static readonly TableSchema Schema = new("""
        CREATE TABLE IF NOT EXISTS friend_edges (
            user_id TEXT NOT NULL,
            friend_id TEXT NOT NULL,
            state INTEGER NOT NULL,
            update_ms INTEGER NOT NULL,
            PRIMARY KEY (user_id, friend_id)
        );
        CREATE INDEX IF NOT EXISTS friend_edges_by_state ON friend_edges (user_id, state, friend_id);
        """, """
        CREATE TABLE IF NOT EXISTS friend_edges (
            user_id TEXT COLLATE "C" NOT NULL,
            friend_id TEXT COLLATE "C" NOT NULL,
            state INTEGER NOT NULL,
            update_ms BIGINT NOT NULL,
            PRIMARY KEY (user_id, friend_id)
        );
        CREATE INDEX IF NOT EXISTS friend_edges_by_state ON friend_edges (user_id, state, friend_id);
        """);

    private readonly RecordDatabase _database;

    public FriendEdgeTable(RecordDatabase database)
    {
        _database = database;
        database.CreateTables(Schema);
    }

    /// <summary>
    /// Take this before the first read and dispose it after Apply, or another process could change
    /// an edge in between.
    /// </summary>
    public IDisposable HoldChanges() => _database.HoldLockWhile("friend_changes");

    public FriendState? State(string userId, string friendId)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT state FROM friend_edges WHERE user_id = @u AND friend_id = @f";
        select.With("@u", userId);
        select.With("@f", friendId);
        // No row gives null; Convert accepts whichever integer width the database returns.
        return select.ExecuteScalar() is { } state and not DBNull ? (FriendState)Convert.ToInt32(state, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    public int Count(string userId)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT count(*) FROM friend_edges WHERE user_id = @u";
        select.With("@u", userId);
        return Convert.ToInt32(select.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public IReadOnlyList<FriendEdge> List(string userId, FriendState? state, int limit, FriendCursor? after)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        // A state of -1 switches the filter off, and a cursor state of -1 lies below every real
        // state, so the first page starts at the top. After (1, "u7") come the rest of state 1
        // with ids above "u7", then states 2 and 3.
        select.CommandText = """
            SELECT friend_id, state, update_ms FROM friend_edges
            WHERE user_id = @u AND (@s < 0 OR state = @s) AND (state > @as OR (state = @as AND friend_id > @af))
            ORDER BY state, friend_id LIMIT @n
            """;
        select.With("@u", userId);
        select.With("@s", state is { } s ? (int)s : -1);
        select.With("@as", after is null ? -1 : (int)after.State);
        select.With("@af", after?.FriendId ?? "");
        select.With("@n", limit);
        using var reader = select.ExecuteReader();
        var edges = new List<FriendEdge>();
        while (reader.Read())
        {
            edges.Add(new FriendEdge(reader.GetString(0), (FriendState)reader.GetInt32(1), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2))));
        }

        return edges;
    }

    public void Apply(IReadOnlyList<FriendChange> changes, DateTimeOffset now)
    {
        using var connection = _database.Open();
        using var transaction = connection.BeginTransaction();
        foreach (var change in changes)
        {
            using var command = connection.CreateCommand();
            // Deleting a missing edge does nothing, and setting an existing one overwrites its
            // state and time, so callers need not check first.
            command.CommandText = change.State is null
                ? "DELETE FROM friend_edges WHERE user_id = @u AND friend_id = @f"
                : """
                  INSERT INTO friend_edges VALUES (@u, @f, @s, @now)
                  ON CONFLICT (user_id, friend_id) DO UPDATE SET state = @s, update_ms = @now
                  """;
            command.With("@u", change.UserId);
            command.With("@f", change.FriendId);
            // The delete uses neither state nor time; 0 merely fills the parameter.
            command.With("@s", (int)(change.State ?? 0));
            command.With("@now", now.ToUnixTimeMilliseconds());
            command.ExecuteNonQuery();
        }

        // An exception before this point disposes the transaction uncommitted, which rolls back
        // every change.
        transaction.Commit();
    }
}

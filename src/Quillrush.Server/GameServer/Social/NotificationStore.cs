/*
 * Stores notifications in one table whose growing position column serves as both sort order and
 * paging cursor. Add inserts a row and trims the same player's oldest ones in one transaction,
 * then hands back the notification with the position the database gave it. List pages forward from
 * a position, and Notifications passes the last position of one page as the start of the next.
 * Delete removes rows by id, but only for the player named. Each call opens its own connection,
 * and the table exists once the constructor has run.
 */
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Social;

/// <summary>A stored notification; <paramref name="Position"/> orders a player's notifications and makes their cursor.</summary>
public sealed record Notification(string Id, string UserId, int Code, string Subject, string Content, string SenderId, DateTimeOffset CreateTime,
    long Position = 0);

/// <summary>Each player's persistent notifications, oldest first.</summary>
public interface INotificationStore
{
    /// <summary>Stores it, keeping only the player's newest <paramref name="keep"/>; it with its position.</summary>
    Notification Add(Notification notification, int keep);

    /// <summary>
    /// Returns at most the given limit of notifications with a position strictly greater than
    /// afterPosition, so 0 starts from the oldest kept.
    /// </summary>
    IReadOnlyList<Notification> List(string userId, int limit, long afterPosition);

    /// <summary>Deletes the player's own notifications of these ids; others' are left alone.</summary>
    void Delete(string userId, IReadOnlyCollection<string> ids);
}

public sealed class NotificationTable : INotificationStore
{
    /// <summary>
    /// AUTOINCREMENT keeps SQLite from giving out a deleted row's position again. Without it,
    /// deleting the newest row could let the next notification take a position at or below a cursor
    /// a client already holds, and List would skip it. The sequence is shared by all players, so
    /// one player's positions have gaps. The index on user and position serves both the paging
    /// query and the trim.
    /// </summary>
    private static readonly TableSchema Schema = new("""
        CREATE TABLE IF NOT EXISTS notifications (
            position INTEGER PRIMARY KEY AUTOINCREMENT,
            id TEXT NOT NULL UNIQUE,
            user_id TEXT NOT NULL,
            code INTEGER NOT NULL,
            subject TEXT NOT NULL,
            content TEXT NOT NULL,
            sender_id TEXT NOT NULL,
            create_ms INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS notifications_by_user ON notifications (user_id, position);
        """, """
        CREATE TABLE IF NOT EXISTS notifications (
            position BIGSERIAL PRIMARY KEY,
            id TEXT COLLATE "C" NOT NULL UNIQUE,
            user_id TEXT COLLATE "C" NOT NULL,
            code INTEGER NOT NULL,
            subject TEXT NOT NULL,
            content TEXT NOT NULL,
            sender_id TEXT NOT NULL,
            create_ms BIGINT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS notifications_by_user ON notifications (user_id, position);
        """);

    private readonly RecordDatabase _database;

    public NotificationTable(RecordDatabase database)
    {
        _database = database;
        database.CreateTables(Schema);
    }

    public Notification Add(Notification notification, int keep)
    {
        using var connection = _database.Open();
        // Insert and trim take effect together; an exception before Commit disposes the
        // transaction and rolls both back.
        using var transaction = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        // The database picks the position, so any Position on the incoming notification is
        // ignored. An id already stored breaks the UNIQUE constraint and the call throws.
        insert.CommandText = """
            INSERT INTO notifications (id, user_id, code, subject, content, sender_id, create_ms) VALUES (@id, @u, @c, @s, @t, @from, @now)
            RETURNING position
            """;
        insert.With("@id", notification.Id);
        insert.With("@u", notification.UserId);
        insert.With("@c", notification.Code);
        insert.With("@s", notification.Subject);
        insert.With("@t", notification.Content);
        insert.With("@from", notification.SenderId);
        insert.With("@now", notification.CreateTime.ToUnixTimeMilliseconds());
        // The cast unboxes, so it needs exactly a 64-bit value, which both schemas' position types
        // give.
        var position = (long)insert.ExecuteScalar()!;
        using var trim = connection.CreateCommand();
        // The subquery skips the newest keep rows and takes the next one's position; that row and
        // older ones go. With keep 100 and 101 rows, it finds the oldest row and deletes just
        // that. With 100 or fewer it yields NULL, the comparison matches nothing, and no row is
        // deleted.
        trim.CommandText = """
            DELETE FROM notifications WHERE user_id = @u AND position <= (
                SELECT position FROM notifications WHERE user_id = @u ORDER BY position DESC LIMIT 1 OFFSET @keep)
            """;
        trim.With("@u", notification.UserId);
        trim.With("@keep", keep);
        trim.ExecuteNonQuery();
        transaction.Commit();
        return notification with { Position = position };
    }

    public IReadOnlyList<Notification> List(string userId, int limit, long afterPosition)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        // The column order here must match the reader indexes below, where position comes last, as
        // in the record.
        select.CommandText = """
            SELECT id, user_id, code, subject, content, sender_id, create_ms, position FROM notifications
            WHERE user_id = @u AND position > @after ORDER BY position LIMIT @n
            """;
        select.With("@u", userId);
        select.With("@after", afterPosition);
        select.With("@n", limit);
        using var reader = select.ExecuteReader();
        var found = new List<Notification>();
        while (reader.Read())
        {
            found.Add(new Notification(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(4),
                reader.GetString(5), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(6)), reader.GetInt64(7)));
        }

        return found;
    }

    public void Delete(string userId, IReadOnlyCollection<string> ids)
    {
        using var connection = _database.Open();
        using var transaction = connection.BeginTransaction();
        foreach (var id in ids)
        {
            using var delete = connection.CreateCommand();
            // Matching the user as well as the id means another player's id, or one already gone,
            // deletes nothing and raises no error.
            delete.CommandText = "DELETE FROM notifications WHERE user_id = @u AND id = @id";
            delete.With("@u", userId);
            delete.With("@id", id);
            delete.ExecuteNonQuery();
        }

        transaction.Commit();
    }
}

/*
 * Creates anonymous accounts in SQLite, registers known ones again and finds the account behind a
 * refresh token. Both writing methods store the account row and the token row in one transaction,
 * account first, so a failure between them leaves neither behind. The plain token is handed out
 * only in the result of CreateAnonymous; lookups hash the token they are given and compare hashes.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.Auth;

public readonly record struct NewAccount(string UserId, string RefreshToken);

/// <summary>Anonymous accounts and their refresh tokens; a token is only ever stored as its hash.</summary>
public sealed class AccountStore(SqliteDatabase database, TimeProvider time)
{
    private const int UserIdLength = 28;
    private const string UserIdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public NewAccount CreateAnonymous()
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var userId = InsertUniqueUser(connection, now);
        // 32 random bytes become 43 URL-safe characters without padding.
        var refreshToken = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        // With a plain INSERT a constraint clash throws, and disposing the uncommitted transaction
        // rolls the new account back too.
        InsertToken(connection, refreshToken, userId, now, "INSERT");
        transaction.Commit();
        return new NewAccount(userId, refreshToken);
    }

    /// <summary>Registers an account and its refresh token again; nothing changes for ones already known.</summary>
    public void Restore(string userId, string refreshToken)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        using (var account = connection.CreateCommand())
        {
            account.CommandText = "INSERT OR IGNORE INTO accounts (uid, created_ms) VALUES ($uid, $now)";
            account.Parameters.AddWithValue("$uid", userId);
            account.Parameters.AddWithValue("$now", now);
            account.ExecuteNonQuery();
        }
        // A token row that already exists is skipped rather than failing the restore.
        InsertToken(connection, refreshToken, userId, now, "INSERT OR IGNORE");
        transaction.Commit();
    }

    /// <summary>The owner of a refresh token, or null when the token was never issued here.</summary>
    public string? FindUser(string refreshToken)
    {
        using var connection = database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT uid FROM refresh_tokens WHERE token_hash = $hash";
        select.Parameters.AddWithValue("$hash", Hash(refreshToken));
        // ExecuteScalar gives null when no row matches, and that becomes the result.
        return select.ExecuteScalar() as string;
    }

    private static void InsertToken(SqliteConnection connection, string refreshToken, string userId, long now, string verb)
    {
        using var insert = connection.CreateCommand();
        // The verb is joined into the SQL text, so it must stay a literal chosen in this class;
        // the values go in as parameters.
        insert.CommandText = verb + " INTO refresh_tokens (token_hash, uid, created_ms) VALUES ($hash, $uid, $now)";
        insert.Parameters.AddWithValue("$hash", Hash(refreshToken));
        insert.Parameters.AddWithValue("$uid", userId);
        insert.Parameters.AddWithValue("$now", now);
        insert.ExecuteNonQuery();
    }

    private static string InsertUniqueUser(SqliteConnection connection, long now)
    {
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT OR IGNORE INTO accounts (uid, created_ms) VALUES ($uid, $now)";
        var uid = insert.Parameters.Add("$uid", SqliteType.Text);
        insert.Parameters.AddWithValue("$now", now);
        // An id already taken makes the ignored insert report 0 rows, so another is drawn until
        // one row is written. This depends on uid being unique in the table.
        while (true)
        {
            uid.Value = new string(RandomNumberGenerator.GetItems<char>(UserIdAlphabet, UserIdLength));
            if (insert.ExecuteNonQuery() == 1)
            {
                return (string)uid.Value;
            }
        }
    }

    /// <summary>
    /// The same token must give the same text each time, because FindUser matches by equality.
    /// Changing the encoding, algorithm or hex casing would leave stored tokens unfindable.
    /// </summary>
    private static string Hash(string refreshToken) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(refreshToken)));
}

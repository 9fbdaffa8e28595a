/*
 * Creates anonymous accounts, registers known ones again and finds the account a refresh token
 * belongs to. Creating and restoring each write the account row and then the token row in one
 * transaction, so a failure between them keeps neither. The caller gets the raw token only when
 * the account is created; a later lookup hashes the token presented and searches by that hash.
 */
using System.Buffers.Text;
using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.Auth;

public readonly record struct NewAccount(string UserId, string RefreshToken);

/// <summary>Anonymous accounts and their refresh tokens; a token is only ever stored as its hash.</summary>
public sealed class AccountStore(RecordDatabase database, TimeProvider time)
{
    private const int UserIdLength = 28;
    private const string UserIdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    /// <summary>
    /// A uid already taken changes nothing and counts 0 rows instead of failing; InsertUniqueUser
    /// relies on that count.
    /// </summary>
    private const string InsertAccount = "INSERT INTO accounts (uid, created_ms) VALUES (@uid, @now) ON CONFLICT DO NOTHING";

    public NewAccount CreateAnonymous()
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var userId = InsertUniqueUser(connection, now);
        // 32 random bytes become 43 URL-safe characters, as Base64Url adds no padding.
        var refreshToken = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        InsertToken(connection, refreshToken, userId, now, "");
        transaction.Commit();
        return new NewAccount(userId, refreshToken);
    }

    /// <summary>Registers an account and its refresh token again; nothing changes for ones already known.</summary>
    public void Restore(string userId, string refreshToken)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        using (var account = connection.Command(InsertAccount).With("@uid", userId).With("@now", now))
        {
            account.ExecuteNonQuery();
        }
        // A token hash already stored keeps its first owner and creation time, even when userId
        // differs.
        InsertToken(connection, refreshToken, userId, now, " ON CONFLICT DO NOTHING");
        transaction.Commit();
    }

    /// <summary>The owner of a refresh token, or null when the token was never issued here.</summary>
    public string? FindUser(string refreshToken)
    {
        using var connection = database.Open();
        using var select = connection.Command("SELECT uid FROM refresh_tokens WHERE token_hash = @hash").With("@hash", Hash(refreshToken));
        return select.ExecuteScalar() as string;
    }

    /// <summary>
    /// onConflict is joined to the SQL as it stands, so it must be constant text and start with a
    /// space.
    /// </summary>
    private static void InsertToken(DbConnection connection, string refreshToken, string userId, long now, string onConflict)
    {
        using var insert = connection.Command("INSERT INTO refresh_tokens (token_hash, uid, created_ms) VALUES (@hash, @uid, @now)" + onConflict)
            .With("@hash", Hash(refreshToken)).With("@uid", userId).With("@now", now);
        insert.ExecuteNonQuery();
    }

    private static string InsertUniqueUser(DbConnection connection, long now)
    {
        using var insert = connection.Command(InsertAccount).With("@now", now);
        var uid = insert.Text("@uid");
        while (true)
        {
            uid.Value = new string(RandomNumberGenerator.GetItems<char>(UserIdAlphabet, UserIdLength));
            // 1 row means the id was free; 0 means it was taken, so the loop draws another.
            if (insert.ExecuteNonQuery() == 1)
            {
                return (string)uid.Value;
            }
        }
    }

    /// <summary>
    /// Gives 64 upper-case hex digits; with another algorithm or encoding, tokens already stored
    /// would no longer be found.
    /// </summary>
    private static string Hash(string refreshToken) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(refreshToken)));
}

using System.Security.Cryptography;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Social;

/// <summary>Each player's friend code: 8 characters of an alphabet without look-alikes, drawn once, unique, kept for good.</summary>
public interface IFriendCodeStore
{
    string? CodeOf(string userId);

    string? OwnerOf(string code);

    /// <summary>Keeps the code for the player; false when another player holds it already.</summary>
    bool TryClaim(string userId, string code);
}

public sealed class FriendCodes(IFriendCodeStore store)
{
    public const string Alphabet = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ";
    public const int Length = 8;

    /// <summary>What a typed code may be, spaces and all, before it is read.</summary>
    public const int MaxTypedLength = 64;

    /// <summary>The player's code, drawn the first time it is asked for.</summary>
    public string CodeOf(string userId)
    {
        while (true)
        {
            if (store.CodeOf(userId) is { } code)
            {
                return code;
            }

            // 32^8 codes: a clash is rare, and another draw settles it.
            store.TryClaim(userId, RandomNumberGenerator.GetString(Alphabet, Length));
        }
    }

    /// <summary>The owner of a code as a player typed it (case and spaces do not matter); null when no one has it.</summary>
    public string? OwnerOf(string typed)
    {
        var code = new string([.. typed.Where(c => !char.IsWhiteSpace(c)).Select(char.ToUpperInvariant)]);
        return code.Length == Length && code.All(Alphabet.Contains) ? store.OwnerOf(code) : null;
    }
}

public sealed class FriendCodeTable : IFriendCodeStore
{
    private static readonly TableSchema Schema = new("""
        CREATE TABLE IF NOT EXISTS friend_codes (
            user_id TEXT PRIMARY KEY NOT NULL,
            code TEXT NOT NULL UNIQUE
        );
        """, """
        CREATE TABLE IF NOT EXISTS friend_codes (
            user_id TEXT COLLATE "C" PRIMARY KEY,
            code TEXT COLLATE "C" NOT NULL UNIQUE
        );
        """);

    private readonly RecordDatabase _database;

    public FriendCodeTable(RecordDatabase database)
    {
        _database = database;
        database.CreateTables(Schema);
    }

    public string? CodeOf(string userId) => Lookup("SELECT code FROM friend_codes WHERE user_id = @v", userId);

    public string? OwnerOf(string code) => Lookup("SELECT user_id FROM friend_codes WHERE code = @v", code);

    public bool TryClaim(string userId, string code)
    {
        using var connection = _database.Open();
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO friend_codes VALUES (@u, @c) ON CONFLICT DO NOTHING";
        insert.With("@u", userId);
        insert.With("@c", code);
        return insert.ExecuteNonQuery() == 1;
    }

    private string? Lookup(string sql, string value)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = sql;
        select.With("@v", value);
        return select.ExecuteScalar() as string;
    }
}

using System.Security.Cryptography;
using Quillrush.Server.Auth;

namespace Quillrush.Server.Persistence.Postgres;

/// <summary>
/// The token signing secret every node signs and checks with, so a token from one node is good on any other:
/// made by whichever node starts first, kept in the shared database as the file keeps it in one process.
/// </summary>
public static class PostgresSigningKey
{
    /// <exception cref="DamagedStoreException">The stored key does not read.</exception>
    public static SigningSecret Open(PostgresDatabase database)
    {
        using var connection = database.Open();
        using (var insert = connection.Command("INSERT INTO signing_key (id, key) VALUES (1, @key) ON CONFLICT (id) DO NOTHING")
            .With("@key", Convert.ToBase64String(RandomNumberGenerator.GetBytes(SigningKey.KeyBytes))))
        {
            insert.ExecuteNonQuery();
        }

        using var select = connection.Command("SELECT key FROM signing_key WHERE id = 1");
        return new SigningSecret(SigningKey.Parse((string)select.ExecuteScalar()!)
            ?? throw new DamagedStoreException($"in table signing_key of {database.Description}", SigningKey.Damaged, "token signing key"), null);
    }
}

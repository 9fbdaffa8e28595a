using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer;

/// <summary>The game server keeps its own tables in the backend's SQLite file.</summary>
internal static class GameServerSchema
{
    public static void Create(SqliteDatabase database, string schema)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = schema;
        command.ExecuteNonQuery();
    }
}

using Quillrush.Server.Persistence;

namespace Quillrush.Server.Tests.Support;

/// <summary>Puts a player at a rating directly, as many battles would.</summary>
public static class Ratings
{
    public static void Rate(this RecordDatabase database, string userId, double rating)
    {
        using var connection = database.Open();
        using var update = connection.Command("UPDATE game_accounts SET rating = @r WHERE user_id = @u").With("@r", rating).With("@u", userId);
        update.ExecuteNonQuery();
    }
}

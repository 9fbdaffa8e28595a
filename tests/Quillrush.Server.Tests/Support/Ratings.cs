using Quillrush.Server.GameServer.Accounts;

namespace Quillrush.Server.Tests.Support;

/// <summary>Puts a player at a rating directly, as many battles would.</summary>
public static class Ratings
{
    public static void Rate(this GameAccounts accounts, string userId, double rating) => accounts.WithRatingsHeld(connection =>
    {
        using var update = connection.CreateCommand();
        update.CommandText = "UPDATE game_accounts SET rating = $r WHERE user_id = $u";
        update.Parameters.AddWithValue("$r", rating);
        update.Parameters.AddWithValue("$u", userId);
        return update.ExecuteNonQuery();
    });
}

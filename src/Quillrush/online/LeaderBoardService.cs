using System.Globalization;
using Quillrush.Engine.Core;
using Quillrush.Services.Firebase;

namespace Quillrush.Services;

/// <summary>
/// The database leaderboards and the player counter. For now it keeps the counter; the story
/// leaderboards join it with the leaderboard screens.
/// </summary>
public sealed class LeaderBoardService(FirebaseApp app)
{
    public const string TotalUserCountPath = "userCount/totalUserCount";

    /// <summary>Counts one more player; a transaction, so players starting at once are all counted.</summary>
    public void IncrementTotalUserCount() => _ = IncrementAsync();

    private async Task IncrementAsync()
    {
        try
        {
            var outcome = await app.Database.GetReference(TotalUserCountPath).RunTransactionAsync(current =>
            {
                var count = long.TryParse(current, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
                return TransactionResult.Success((count + 1).ToString(CultureInfo.InvariantCulture));
            });
            Logger.Debug("Total user count updated: " + outcome);
        }
        catch (Exception e)
        {
            Logger.Error("Could not count the new player: " + e.Message);
        }
    }
}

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

    /// <summary>One more than the stored count (1 when there is none); a count that is not a whole number is left alone.</summary>
    public static TransactionResult NextCount(string? current)
    {
        if (current is null)
        {
            return TransactionResult.Success("1");
        }

        if (!long.TryParse(current, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count) || count == long.MaxValue)
        {
            Logger.Error("TOTAL USER INCREMENT FAILURE: " + $"the counter holds {Shorten(current)}, not a whole number");
            return TransactionResult.Abort();
        }

        return TransactionResult.Success((count + 1).ToString(CultureInfo.InvariantCulture));
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private async Task IncrementAsync()
    {
        try
        {
            var outcome = await app.Database.GetReference(TotalUserCountPath).RunTransactionAsync(NextCount);
            Logger.Debug("Total user count updated: " + outcome);
        }
        catch (Exception e)
        {
            Logger.Error("Could not count the new player: " + e.Message);
        }
    }
}

namespace Quillrush.Protocol;

/// <summary>Why an online battle ended without a result (the "cancelled" of an "End" state), as both ends word it.</summary>
public static class MatchCancellations
{
    /// <summary>The server lost the battle: it restarted without it, or a player did not come back to it.</summary>
    public const string LostWithServer = "The battle was lost with the server";
}

namespace Quillrush.Server.GameServer.Matches;

/// <summary>How one player came out of a fought match.</summary>
/// <param name="Result">"win", "loss" or "draw".</param>
/// <param name="Name">The name the player's hero fought under.</param>
/// <param name="Words">The words the player had accepted, in the order found.</param>
public sealed record MatchSide(string UserId, string Username, string Name, string Result, int RatingChange, IReadOnlyList<string> Words);

/// <summary>What a fought match ended with: the host hands it on (match history, rematches) once the match is over.</summary>
public sealed record MatchOutcome(IReadOnlyList<MatchSide> Sides, bool Rated, DateTimeOffset EndedAt)
{
    public const string Win = "win";
    public const string Loss = "loss";
    public const string Draw = "draw";
}

/// <summary>A match that can tell how it ended; null while it runs, or when it ended without being fought.</summary>
public interface IMatchOutcome
{
    MatchOutcome? Outcome { get; }
}

/// <summary>
/// Emotes inside a match (an op code of their own): the match hands each one here with the player it would reach.
/// </summary>
public interface IMatchEmotes
{
    /// <summary>Passes the emote on, or drops it; the reason when the message itself is unfit, null otherwise.</summary>
    string? Relay(MatchMessage message, Presence? receiver, DateTimeOffset now, IMatchDispatcher dispatcher);
}

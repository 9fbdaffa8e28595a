using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Matches;

namespace Quillrush.Server.GameServer.Realtime;

/// <summary>
/// The social side of the socket (presence, friends' matches), called by the hub inside its lock: it serves its own
/// envelopes and hears of sockets coming and going and of matches formed, joined and ended.
/// </summary>
public interface IRealtimeSocial
{
    void Connected(IRealtimeConnection connection);

    void Disconnected(IRealtimeConnection connection);

    /// <summary>True when the envelope was one of its own and has been answered.</summary>
    /// <exception cref="RealtimeRequestException">The request is refused.</exception>
    bool Dispatch(IRealtimeConnection connection, string? cid, JsonObject envelope);

    void MatchFormed(string matchId, IReadOnlyList<Presence> players);

    void MatchJoined(string matchId, Presence presence);

    /// <summary>The match's loop ended it; its handler may tell how (<see cref="IMatchOutcome"/>).</summary>
    void MatchEnded(string matchId, IMatchHandler handler);

    /// <summary>Once each hub tick, before the matches' loops.</summary>
    void Tick(DateTimeOffset now);
}

namespace Quillrush.Server.GameServer.Matchmaking;

/// <summary>A player waiting in the matchmaker.</summary>
public sealed record MatchmakerEntry(string Ticket, Presence Presence, MatchmakerQuery Query, int MinCount, int MaxCount,
    IReadOnlyDictionary<string, double> NumericProperties, IReadOnlyDictionary<string, string> StringProperties);

/// <summary>
/// The matchmaker: keeps tickets in arrival order and, when a ticket arrives, groups it with the oldest waiting
/// tickets of other players whose queries and properties accept each other both ways, as soon as the group
/// reaches a size every member allows. Plain state; the caller serialises access.
/// </summary>
public sealed class Matchmaker
{
    private readonly List<MatchmakerEntry> _waiting = [];

    public int Count => _waiting.Count;

    /// <summary>Adds the entry; returns the group it completed (its tickets leave the pool), or null.</summary>
    public IReadOnlyList<MatchmakerEntry>? Add(MatchmakerEntry entry)
    {
        var group = new List<MatchmakerEntry> { entry };
        foreach (var candidate in _waiting)
        {
            if (group.Any(member => member.Presence.UserId == candidate.Presence.UserId || !Compatible(member, candidate)))
            {
                continue;
            }

            group.Add(candidate);
            if (group.Count >= group.Max(m => m.MinCount) && group.Count == group.Min(m => m.MaxCount))
            {
                foreach (var member in group)
                {
                    _waiting.Remove(member);
                }

                return group;
            }
        }

        _waiting.Add(entry);
        return null;
    }

    /// <summary>Removes a ticket of this session; false when it is not waiting (matched already, or another's).</summary>
    public bool Remove(string ticket, string sessionId) =>
        _waiting.RemoveAll(e => e.Ticket == ticket && e.Presence.SessionId == sessionId) > 0;

    public void RemoveSession(string sessionId) => _waiting.RemoveAll(e => e.Presence.SessionId == sessionId);

    private static bool Compatible(MatchmakerEntry a, MatchmakerEntry b) =>
        a.Query.Accepts(b.NumericProperties, b.StringProperties) && b.Query.Accepts(a.NumericProperties, a.StringProperties);
}

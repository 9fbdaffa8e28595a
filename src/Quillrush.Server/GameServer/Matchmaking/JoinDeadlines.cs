namespace Quillrush.Server.GameServer.Matchmaking;

/// <summary>A formed match whose players did not all come: the tickets of those who joined, to be matched again.</summary>
public sealed record AbandonedMatch(string MatchId, IReadOnlyList<MatchmakerEntry> Joined);

/// <summary>
/// Watches each match the matchmaker formed until all its players have joined. A player who has not joined
/// within the allowance loses the match, so a ticket that is never followed up cannot hold its partner.
/// Plain state; the caller serialises access.
/// </summary>
public sealed class JoinDeadlines(TimeSpan allowance)
{
    public static readonly TimeSpan DefaultAllowance = TimeSpan.FromSeconds(5);

    private readonly Queue<(string MatchId, DateTimeOffset Deadline)> _byDeadline = new();
    private readonly Dictionary<string, Gathering> _gathering = [];

    public int Count => _gathering.Count;

    /// <summary>When the earliest watched match may run out of time (maybe one complete by then), or null when none is watched.</summary>
    public DateTimeOffset? NextDeadline => _byDeadline.TryPeek(out var head) ? head.Deadline : null;

    public void Formed(string matchId, IReadOnlyList<MatchmakerEntry> group, DateTimeOffset now)
    {
        _gathering[matchId] = new Gathering(group);
        _byDeadline.Enqueue((matchId, now + allowance));
    }

    /// <summary>Notes a player's join; once everyone has come the match is no longer watched.</summary>
    public void Joined(string matchId, string userId)
    {
        if (_gathering.TryGetValue(matchId, out var gathering) && gathering.Join(userId))
        {
            _gathering.Remove(matchId);
        }
    }

    /// <summary>The watched matches whose allowance ran out by <paramref name="now"/>; they are no longer watched.</summary>
    public List<AbandonedMatch> Expired(DateTimeOffset now)
    {
        var expired = new List<AbandonedMatch>();
        while (_byDeadline.TryPeek(out var head) && head.Deadline <= now)
        {
            _byDeadline.Dequeue();
            if (_gathering.Remove(head.MatchId, out var gathering))
            {
                expired.Add(new AbandonedMatch(head.MatchId, gathering.JoinedEntries));
            }
        }

        return expired;
    }

    private sealed class Gathering(IReadOnlyList<MatchmakerEntry> group)
    {
        private readonly HashSet<string> _joined = [];

        public IReadOnlyList<MatchmakerEntry> JoinedEntries => [.. group.Where(e => _joined.Contains(e.Presence.UserId))];

        /// <summary>True once every player of the group has joined.</summary>
        public bool Join(string userId)
        {
            if (group.Any(e => e.Presence.UserId == userId))
            {
                _joined.Add(userId);
            }

            return _joined.Count == group.Count;
        }
    }
}

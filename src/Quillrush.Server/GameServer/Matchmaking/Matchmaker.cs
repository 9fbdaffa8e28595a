namespace Quillrush.Server.GameServer.Matchmaking;

/// <summary>A player waiting in the matchmaker; <see cref="Matchmaker.RatingProperty"/> among its numeric properties.</summary>
public sealed record MatchmakerEntry(string Ticket, Presence Presence, MatchmakerQuery Query,
    IReadOnlyDictionary<string, double> NumericProperties, IReadOnlyDictionary<string, string> StringProperties)
{
    public double Rating => NumericProperties[Matchmaker.RatingProperty];
}

/// <summary>What became of a ticket: refused (with the reason), waiting, or matched with the partner it met.</summary>
public sealed record MatchmakerOutcome(string? Refusal, IReadOnlyList<MatchmakerEntry>? Group)
{
    public static MatchmakerOutcome Waiting { get; } = new(null, null);
}

/// <summary>
/// The matchmaker: pairs a new ticket with the oldest waiting ticket of another player whose query and
/// properties accept it both ways. Tickets are indexed by rating, so a new ticket looks only at those inside
/// its own rating window and an add or a removal does not grow with the pool. Each session holds one ticket and
/// each player a few, so no one can fill the pool. Plain state; the caller serialises access.
/// </summary>
public sealed class Matchmaker
{
    public const string RatingProperty = "eloRank";
    public const int MaxTicketsPerUser = 3;

    private readonly SortedSet<Waiting> _byRating = new(Comparer<Waiting>.Create((a, b) =>
        a.Rating != b.Rating ? a.Rating.CompareTo(b.Rating) : a.Order.CompareTo(b.Order)));

    private readonly Dictionary<string, Waiting> _byTicket = [];
    private readonly Dictionary<string, Waiting> _bySession = [];
    private readonly Dictionary<string, int> _ticketsOfUser = [];
    private long _nextOrder = 1;
    private long _nextHeadOrder;

    public int Count => _byTicket.Count;

    /// <summary>Adds the entry, or pairs it at once; a refused entry changes nothing.</summary>
    public MatchmakerOutcome Add(MatchmakerEntry entry) => Add(entry, _nextOrder++);

    /// <summary>Puts a ticket back ahead of every other (its partner never came), or pairs it at once.</summary>
    public MatchmakerOutcome AddAtHead(MatchmakerEntry entry) => Add(entry, --_nextHeadOrder);

    /// <summary>Removes a ticket of this session; false when it is not waiting (matched already, or another's).</summary>
    public bool Remove(string ticket, string sessionId)
    {
        if (!_byTicket.TryGetValue(ticket, out var waiting) || waiting.Entry.Presence.SessionId != sessionId)
        {
            return false;
        }

        Forget(waiting);
        return true;
    }

    public void RemoveSession(string sessionId)
    {
        if (_bySession.TryGetValue(sessionId, out var waiting))
        {
            Forget(waiting);
        }
    }

    private MatchmakerOutcome Add(MatchmakerEntry entry, long order)
    {
        if (_bySession.ContainsKey(entry.Presence.SessionId))
        {
            return new MatchmakerOutcome("This session already holds a matchmaker ticket.", null);
        }

        if (_ticketsOfUser.GetValueOrDefault(entry.Presence.UserId) >= MaxTicketsPerUser)
        {
            return new MatchmakerOutcome($"A player may hold at most {MaxTicketsPerUser} matchmaker tickets.", null);
        }

        if (OldestPartner(entry) is { } partner)
        {
            Forget(partner);
            return new MatchmakerOutcome(null, [entry, partner.Entry]);
        }

        var waiting = new Waiting(entry.Rating, order, entry, entry.Query.Bounds(RatingProperty));
        _byRating.Add(waiting);
        _byTicket.Add(entry.Ticket, waiting);
        _bySession.Add(entry.Presence.SessionId, waiting);
        _ticketsOfUser[entry.Presence.UserId] = _ticketsOfUser.GetValueOrDefault(entry.Presence.UserId) + 1;
        return MatchmakerOutcome.Waiting;
    }

    /// <summary>Among the tickets inside the entry's rating window, the oldest that accepts it and that it accepts.</summary>
    private Waiting? OldestPartner(MatchmakerEntry entry)
    {
        var (low, high) = entry.Query.Bounds(RatingProperty);
        if (low > high || _byRating.Count == 0)
        {
            return null;
        }

        Waiting? oldest = null;
        var rating = entry.Rating;
        foreach (var candidate in _byRating.GetViewBetween(Edge(low, long.MinValue), Edge(high, long.MaxValue)))
        {
            if ((oldest is null || candidate.Order < oldest.Order) && rating >= candidate.Window.Low && rating <= candidate.Window.High
                && candidate.Entry.Presence.UserId != entry.Presence.UserId && Compatible(entry, candidate.Entry))
            {
                oldest = candidate;
            }
        }

        return oldest;
    }

    private void Forget(Waiting waiting)
    {
        _byRating.Remove(waiting);
        _byTicket.Remove(waiting.Entry.Ticket);
        _bySession.Remove(waiting.Entry.Presence.SessionId);
        var userId = waiting.Entry.Presence.UserId;
        if (--_ticketsOfUser[userId] == 0)
        {
            _ticketsOfUser.Remove(userId);
        }
    }

    private static bool Compatible(MatchmakerEntry a, MatchmakerEntry b) =>
        a.Query.Accepts(b.NumericProperties, b.StringProperties) && b.Query.Accepts(a.NumericProperties, a.StringProperties);

    private static Waiting Edge(double rating, long order) => new(rating, order, null!, default);

    /// <summary>
    /// A ticket in the rating index; <see cref="Order"/> is its place in the queue (lower waited longer) and
    /// <see cref="Window"/> the ratings its own query can accept, so most refusals need no query check.
    /// </summary>
    private sealed record Waiting(double Rating, long Order, MatchmakerEntry Entry, (double Low, double High) Window);
}

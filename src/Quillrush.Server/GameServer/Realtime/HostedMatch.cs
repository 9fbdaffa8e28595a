using Quillrush.Server.GameServer.Matches;

namespace Quillrush.Server.GameServer.Realtime;

/// <summary>
/// A running match: its handler, the presences in it, the messages waiting for its loop and the timer that runs the
/// loop. Its own lock serialises every call into the handler, so matches run side by side; the hub's lock is never
/// taken while this one is held.
/// </summary>
internal sealed class HostedMatch(string id, IMatchHandler handler, string label) : IMatchDispatcher, IDisposable
{
    private readonly Lock _sync = new();
    private readonly Dictionary<string, (Presence Presence, IRealtimeConnection Connection)> _members = [];
    private List<MatchMessage> _pending = [];
    private ITimer? _timer;

    public string Id { get; } = id;
    public IMatchHandler Handler { get; } = handler;

    /// <summary>What the match is listed under, as its handler's set-up gave it.</summary>
    public string Label { get; } = label;

    /// <summary>Set once the match is over or called off: nothing runs it any more.</summary>
    public bool Closed { get; private set; }

    public List<Presence> Presences
    {
        get
        {
            lock (_sync)
            {
                return [.. _members.Values.Select(m => m.Presence)];
            }
        }
    }

    /// <summary>Runs the loop on <paramref name="timer"/>, which the match owns from now on.</summary>
    public void Start(ITimer timer)
    {
        lock (_sync)
        {
            _timer = timer;
        }
    }

    /// <summary>
    /// A call into the handler with the match to itself; skipped once the match is closed, or when <paramref name="unlessBusy"/>
    /// and another call is under way (a timer's tick is then left to the next one, rather than a thread kept waiting).
    /// </summary>
    public bool Run(Action call, bool unlessBusy = false)
    {
        if (!unlessBusy)
        {
            _sync.Enter();
        }
        else if (!_sync.TryEnter())
        {
            return false;
        }

        try
        {
            if (Closed)
            {
                return false;
            }

            call();
            return true;
        }
        finally
        {
            _sync.Exit();
        }
    }


    /// <summary>The waiting messages, handed over whole; call inside <see cref="Run"/>.</summary>
    public List<MatchMessage> TakePending()
    {
        var taken = _pending;
        _pending = [];
        return taken;
    }

    public void Enqueue(MatchMessage message)
    {
        lock (_sync)
        {
            _pending.Add(message);
        }
    }

    public bool Contains(Presence presence)
    {
        lock (_sync)
        {
            return _members.ContainsKey(presence.SessionId);
        }
    }

    public void Add(IRealtimeConnection connection)
    {
        lock (_sync)
        {
            _members[connection.Presence.SessionId] = (connection.Presence, connection);
        }
    }

    public bool Remove(Presence presence)
    {
        lock (_sync)
        {
            return _members.Remove(presence.SessionId);
        }
    }

    public void Send(long opCode, byte[] data, IReadOnlyList<Presence>? targets = null)
    {
        var envelope = Envelopes.MatchData(Id, opCode, data);
        var sessions = targets?.Select(t => t.SessionId).ToHashSet();
        lock (_sync)
        {
            foreach (var (sessionId, member) in _members)
            {
                if (sessions is null || sessions.Contains(sessionId))
                {
                    member.Connection.Send(envelope);
                }
            }
        }
    }

    /// <summary>Tells everyone else in the match who joined or left.</summary>
    public void AnnouncePresence(Presence presence, bool joined)
    {
        var envelope = Envelopes.PresenceEvent(Id, presence, joined);
        lock (_sync)
        {
            foreach (var (sessionId, member) in _members)
            {
                if (sessionId != presence.SessionId)
                {
                    member.Connection.Send(envelope);
                }
            }
        }
    }

    /// <summary>Stops the loop for good; what is still sent to the players (the results of its end) goes on arriving.</summary>
    public void Dispose()
    {
        lock (_sync)
        {
            Closed = true;
            _timer?.Dispose();
            _timer = null;
        }
    }
}

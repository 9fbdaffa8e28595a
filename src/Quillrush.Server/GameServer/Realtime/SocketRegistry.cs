namespace Quillrush.Server.GameServer.Realtime;

/// <summary>
/// The open sockets, counted per session, per user and in all: a new socket past a session's or user's cap
/// closes the oldest of them; past the total it is refused, so idle sockets can never use up the process's
/// descriptors.
/// </summary>
public sealed class SocketRegistry(SocketLimits limits, int total)
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, LinkedList<IClosableConnection>> _bySession = [];
    private readonly Dictionary<string, LinkedList<IClosableConnection>> _byUser = [];
    private int _count;

    /// <summary>The most sockets open at once.</summary>
    public int Total { get; } = total;

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _count;
            }
        }
    }

    /// <summary>Counts the socket in; false when the server is full. Older sockets past a cap are closed.</summary>
    public bool TryAdd(IClosableConnection connection, string sessionKey)
    {
        var replaced = new List<(IClosableConnection Connection, string Reason)>();
        lock (_gate)
        {
            if (_count >= Total)
            {
                return false;
            }

            _count++;
            Keep(_bySession, sessionKey, connection, limits.PerSession, "Another socket of this session replaced this one.", replaced);
            Keep(_byUser, connection.Presence.UserId, connection, limits.PerUser, "Another socket of this user replaced this one.", replaced);
        }

        foreach (var (old, reason) in replaced.DistinctBy(r => r.Connection))
        {
            old.Close(System.Net.WebSockets.WebSocketCloseStatus.PolicyViolation, reason);
        }
        return true;
    }

    public void Remove(IClosableConnection connection, string sessionKey)
    {
        lock (_gate)
        {
            if (Forget(_bySession, sessionKey, connection) | Forget(_byUser, connection.Presence.UserId, connection))
            {
                _count--;
            }
        }
    }

    private static void Keep(Dictionary<string, LinkedList<IClosableConnection>> index, string key, IClosableConnection connection, int cap,
        string reason, List<(IClosableConnection, string)> replaced)
    {
        if (!index.TryGetValue(key, out var open))
        {
            index[key] = open = new LinkedList<IClosableConnection>();
        }

        open.AddLast(connection);
        foreach (var old in open.Take(Math.Max(0, open.Count - cap)))
        {
            replaced.Add((old, reason));
        }
    }

    private static bool Forget(Dictionary<string, LinkedList<IClosableConnection>> index, string key, IClosableConnection connection)
    {
        if (!index.TryGetValue(key, out var open) || !open.Remove(connection))
        {
            return false;
        }

        if (open.Count == 0)
        {
            index.Remove(key);
        }

        return true;
    }
}

/*
 * Maps each user id to its open connections, with one lock around every access to the map. A user
 * has an entry only while at least one socket is open, which lets IsConnected test for the key
 * alone.
 */
using Quillrush.Server.GameServer.Realtime;

namespace Quillrush.Server.GameServer.Social;

/// <summary>The open sockets of each player, so server code can reach a player wherever they are connected. Thread-safe.</summary>
public sealed class UserSockets
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, List<IRealtimeConnection>> _byUser = [];

    public void Add(IRealtimeConnection connection)
    {
        lock (_gate)
        {
            if (!_byUser.TryGetValue(connection.Presence.UserId, out var open))
            {
                _byUser[connection.Presence.UserId] = open = [];
            }

            open.Add(connection);
        }
    }

    /// <summary>Forgets the socket; true when it was the player's last.</summary>
    public bool Remove(IRealtimeConnection connection)
    {
        lock (_gate)
        {
            // With two sockets open, the first removal returns false and the second true. Removing
            // an unknown or already removed socket returns false, so a repeat is not taken for
            // another last close.
            if (!_byUser.TryGetValue(connection.Presence.UserId, out var open) || !open.Remove(connection) || open.Count > 0)
            {
                return false;
            }

            _byUser.Remove(connection.Presence.UserId);
            return true;
        }
    }

    public bool IsConnected(string userId)
    {
        lock (_gate)
        {
            return _byUser.ContainsKey(userId);
        }
    }

    public void Send(string userId, string envelope)
    {
        IRealtimeConnection[] open;
        lock (_gate)
        {
            // Copied under the lock and sent after it, so a slow send does not block other callers
            // and the list may change meanwhile.
            open = _byUser.TryGetValue(userId, out var list) ? [.. list] : [];
        }

        foreach (var connection in open)
        {
            connection.Send(envelope);
        }
    }
}

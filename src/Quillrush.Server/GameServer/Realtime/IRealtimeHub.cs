namespace Quillrush.Server.GameServer.Realtime;

/// <summary>Where sockets hand what they receive: this process's hub, or a cluster node's that reaches matches on any node.</summary>
public interface IRealtimeHub
{
    void Connected(IRealtimeConnection connection);

    /// <summary>The socket closed: its tickets leave the matchmaker and it leaves every match.</summary>
    void Disconnected(IRealtimeConnection connection);

    /// <summary>Handles one envelope; a request it cannot serve gets an error reply, never an exception.</summary>
    void Receive(IRealtimeConnection connection, string text);
}

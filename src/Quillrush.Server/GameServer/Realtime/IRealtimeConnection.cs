namespace Quillrush.Server.GameServer.Realtime;

/// <summary>One player's socket as the hub sees it.</summary>
public interface IRealtimeConnection
{
    Presence Presence { get; }

    /// <summary>Queues one envelope; never blocks the caller.</summary>
    void Send(string envelope);
}

using System.Net.WebSockets;

namespace Quillrush.Server.GameServer.Realtime;

/// <summary>A socket the server may end with a reason the client is told.</summary>
public interface IClosableConnection
{
    Presence Presence { get; }

    /// <summary>Ends the socket: what is queued is still sent, then the close with its reason. False when it was already closing.</summary>
    bool Close(WebSocketCloseStatus status, string reason);
}

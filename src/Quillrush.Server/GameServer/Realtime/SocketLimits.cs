namespace Quillrush.Server.GameServer.Realtime;

/// <summary>How many sockets the game server holds open, and how fast one socket may send.</summary>
public sealed record SocketLimits
{
    /// <summary>Sockets one session token may hold open; a new one closes the oldest.</summary>
    public int PerSession { get; init; } = 2;

    /// <summary>Sockets one user may hold open, over all their sessions; a new one closes the oldest.</summary>
    public int PerUser { get; init; } = 4;

    /// <summary>Sockets open at once; past it a new one is refused. By default a share of the process's descriptor limit.</summary>
    public int? Total { get; init; }

    /// <summary>Messages one socket may send per second, on average.</summary>
    public double MessagesPerSecond { get; init; } = 20;

    /// <summary>Messages one socket may send at once before the rate applies; also the drops it is allowed before it is closed.</summary>
    public int MessageBurst { get; init; } = 60;

    internal void Validate()
    {
        if (PerSession < 1 || PerUser < 1 || Total is < 1 || MessageBurst < 1 || !(MessagesPerSecond > 0))
        {
            throw new ArgumentException("Socket limits must all be above 0.");
        }
    }
}

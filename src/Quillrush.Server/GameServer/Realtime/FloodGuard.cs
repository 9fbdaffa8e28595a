namespace Quillrush.Server.GameServer.Realtime;

/// <summary>What to do with one message a socket sent.</summary>
public enum FloodVerdict
{
    Accept,

    /// <summary>Drop it and tell the sender, once per flood.</summary>
    DropWithNotice,

    Drop,

    /// <summary>The sender keeps flooding: close the socket.</summary>
    Close,
}

/// <summary>
/// A token bucket per socket: <see cref="SocketLimits.MessageBurst"/> messages at once, refilled at
/// <see cref="SocketLimits.MessagesPerSecond"/>. Past it messages are dropped; each drop spends some patience,
/// which comes back at a tenth of the rate, so a sender that keeps flooding runs out of it and is closed while
/// one that only bursts now and then is merely slowed.
/// </summary>
public sealed class FloodGuard(SocketLimits limits, TimeProvider time)
{
    private double _tokens = limits.MessageBurst;
    private double _patience = limits.MessageBurst;
    private long _last = time.GetTimestamp();
    private bool _noticed;

    public FloodVerdict Admit()
    {
        var now = time.GetTimestamp();
        var seconds = time.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        _tokens = Math.Min(limits.MessageBurst, _tokens + seconds * limits.MessagesPerSecond);
        _patience = Math.Min(limits.MessageBurst, _patience + seconds * limits.MessagesPerSecond / 10);
        if (_patience >= limits.MessageBurst)
        {
            _noticed = false;
        }

        if (_tokens >= 1)
        {
            _tokens--;
            return FloodVerdict.Accept;
        }

        _patience--;
        if (_patience < 0)
        {
            return FloodVerdict.Close;
        }

        if (_noticed)
        {
            return FloodVerdict.Drop;
        }

        _noticed = true;
        return FloodVerdict.DropWithNotice;
    }
}

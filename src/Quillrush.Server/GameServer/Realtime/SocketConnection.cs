using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Quillrush.Server.GameServer.Realtime;

/// <summary>
/// One player's web socket: reads text envelopes into the hub and writes what the hub queues. A player who
/// stops reading is closed once its queue is full, and one who floods is slowed, then closed, so neither can
/// hold up anyone else. Every close goes out after what was queued before it, with its reason.
/// </summary>
internal sealed class SocketConnection(WebSocket socket, Presence presence, IRealtimeHub hub, SocketLimits limits, ILogger logger)
    : IRealtimeConnection, IClosableConnection, IDisposable
{
    public const int MaxMessageBytes = 262_144;
    public const int QueueLength = 1024;

    /// <summary>What an idle socket holds; a longer message borrows a larger buffer from the pool while it is read.</summary>
    private const int FirstFrameBytes = 1024;

    /// <summary>How long a closing socket may take to take its last messages and the close; then it is cut.</summary>
    private static readonly TimeSpan CloseDeadline = TimeSpan.FromSeconds(5);

    private readonly Channel<string> _outgoing = Channel.CreateBounded<string>(new BoundedChannelOptions(QueueLength)
    {
        SingleReader = true,
        // Wait: a full queue makes TryWrite answer false instead of dropping in silence.
        FullMode = BoundedChannelFullMode.Wait,
    });

    private readonly FloodGuard _flood = new(limits, TimeProvider.System);
    private volatile CloseReason? _close;
    private ITimer? _cutOff;

    public Presence Presence { get; } = presence;

    public void Send(string envelope)
    {
        if (!_outgoing.Writer.TryWrite(envelope)
            && Close(WebSocketCloseStatus.PolicyViolation, $"The socket is not reading: {QueueLength} messages are waiting for it."))
        {
            logger.LogWarning("Socket {Session} is not reading; closing it", Presence.SessionId);
        }
    }

    public bool Close(WebSocketCloseStatus status, string reason)
    {
        lock (_outgoing)
        {
            if (_close is not null)
            {
                return false;
            }

            _close = new CloseReason(status, reason);
            _cutOff = TimeProvider.System.CreateTimer(_ => socket.Abort(), null, CloseDeadline, Timeout.InfiniteTimeSpan);
        }

        _outgoing.Writer.TryComplete();
        return true;
    }

    /// <summary>Serves the socket until it closes, either side first, or the server stops.</summary>
    public async Task RunAsync(CancellationToken stopping)
    {
        using var stop = stopping.Register(() => Close(WebSocketCloseStatus.EndpointUnavailable, "The server is stopping."));
        hub.Connected(this);
        var writer = WriteAsync();
        try
        {
            await ReadAsync();
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // A dropped connection is the player's leaving.
        }
        finally
        {
            hub.Disconnected(this);
            Close(WebSocketCloseStatus.NormalClosure, "");
            await writer;
        }
    }

    /// <summary>Refuses a socket the server has no room for, telling it why.</summary>
    public async Task RefuseAsync(string reason)
    {
        Close(WebSocketCloseStatus.EndpointUnavailable, reason);
        await WriteAsync();
    }

    public void Dispose() => _cutOff?.Dispose();

    private async Task ReadAsync()
    {
        var first = new byte[FirstFrameBytes];
        while (true)
        {
            var result = await socket.ReceiveAsync(first.AsMemory(), CancellationToken.None);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return;
            }

            string text;
            if (result.EndOfMessage)
            {
                text = Encoding.UTF8.GetString(first, 0, result.Count);
            }
            else if (await ReadRestAsync(first, result.Count) is { } whole)
            {
                text = whole;
            }
            else
            {
                return;
            }

            // A closing socket is still read, so its connection ends with the close and not a reset that could
            // discard the replies still on their way; what it sends meanwhile is not served.
            if (_close is null)
            {
                Admit(text);
            }
        }
    }

    /// <summary>The rest of a message longer than the first buffer, in a pooled one; null when it is too long or the socket closed.</summary>
    private async Task<string?> ReadRestAsync(byte[] first, int length)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(MaxMessageBytes);
        try
        {
            first.AsSpan(0, length).CopyTo(buffer);
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == MaxMessageBytes)
                {
                    Close(WebSocketCloseStatus.MessageTooBig, $"A message is at most {MaxMessageBytes} bytes.");
                    return null;
                }

                result = await socket.ReceiveAsync(buffer.AsMemory(length, MaxMessageBytes - length), CancellationToken.None);
                length += result.Count;
            }
            while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

            return result.MessageType == WebSocketMessageType.Close ? null : Encoding.UTF8.GetString(buffer, 0, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void Admit(string text)
    {
        switch (_flood.Admit())
        {
            case FloodVerdict.Accept:
                hub.Receive(this, text);
                break;
            case FloodVerdict.DropWithNotice:
                Send(Envelopes.Error(null, RealtimeError.BadInput,
                    $"Too many messages: at most {limits.MessagesPerSecond:0.##} a second; the ones past it are dropped."));
                break;
            case FloodVerdict.Close:
                if (Close(WebSocketCloseStatus.PolicyViolation, "Too many messages: the socket kept sending past its rate."))
                {
                    logger.LogWarning("Socket {Session} kept flooding; closing it", Presence.SessionId);
                }

                break;
        }
    }

    /// <summary>Sends what is queued, in order, then the close with its reason.</summary>
    private async Task WriteAsync()
    {
        try
        {
            await foreach (var envelope in _outgoing.Reader.ReadAllAsync())
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(envelope), WebSocketMessageType.Text, true, CancellationToken.None);
            }

            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived && _close is { } close)
            {
                await socket.CloseOutputAsync(close.Status, close.Reason, CancellationToken.None);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // Cut off, or gone.
        }
    }

    private sealed record CloseReason(WebSocketCloseStatus Status, string Reason);
}

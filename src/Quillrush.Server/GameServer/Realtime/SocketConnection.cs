/*
 * Runs one web socket from registration with the hub to the closing handshake. RunAsync starts the
 * writer and stays in the read loop until the client closes, the connection fails or a token is
 * cancelled. Send only puts text into a channel that the writer empties, so hub code holding its
 * lock does not wait for the network. Reader and writer share a token linked to _closing and the
 * server's shutdown, so when one ends the other stops too.
 */
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Quillrush.Server.GameServer.Realtime;

/// <summary>
/// One player's web socket: reads text envelopes into the hub and writes what the hub queues. A player who
/// stops reading is dropped once its queue is full, so it cannot hold up anyone else.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The token source has no timer; it is only cancelled, never needs disposing.")]
internal sealed class SocketConnection(WebSocket socket, Presence presence, RealtimeHub hub, ILogger logger) : IRealtimeConnection
{
    public const int MaxMessageBytes = 262_144;
    private const int QueueLength = 1024;

    private readonly Channel<string> _outgoing = Channel.CreateBounded<string>(new BoundedChannelOptions(QueueLength)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.DropWrite,
    });

    private readonly CancellationTokenSource _closing = new();

    public Presence Presence { get; } = presence;

    public void Send(string envelope)
    {
        if (!_outgoing.Writer.TryWrite(envelope))
        {
            logger.LogWarning("Socket {Session} is not reading; closing it", Presence.SessionId);
            _closing.Cancel();
        }
    }

    public async Task RunAsync(CancellationToken stopping)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stopping, _closing.Token);
        // Registered before reading starts, so the hub knows the session when its first envelope
        // arrives.
        hub.Connected(this);
        var writer = WriteAsync(linked.Token);
        try
        {
            await ReadAsync(linked.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // A dropped connection is the player's leaving.
        }
        finally
        {
            // The hub lets go of the session first, so matches no longer send to it. Cancelling
            // then ends the writer, even with envelopes still queued, and awaiting it keeps its
            // sends from overlapping the close below.
            hub.Disconnected(this);
            _outgoing.Writer.TryComplete();
            await _closing.CancelAsync();
            await writer;
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                // The linked token is already cancelled here, so the close needs a time limit of
                // its own.
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                try
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException)
                {
                    // Already gone.
                }
            }
        }
    }

    private async Task ReadAsync(CancellationToken ct)
    {
        var buffer = new byte[MaxMessageBytes];
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // Reached only while the message is unfinished: 262144 bytes pass if the read that
                // fills the buffer also ends the message.
                if (length == buffer.Length)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "message above 262144 bytes", ct);
                    return;
                }

                result = await socket.ReceiveAsync(buffer.AsMemory(length), ct);
                length += result.Count;
            }
            while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close)
            {
                return;
            }

            // Decoded only once the message is complete, because a UTF-8 character can be split
            // between two reads.
            hub.Receive(this, Encoding.UTF8.GetString(buffer, 0, length));
        }
    }

    private async Task WriteAsync(CancellationToken ct)
    {
        try
        {
            await foreach (var envelope in _outgoing.Reader.ReadAllAsync(ct))
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(envelope), WebSocketMessageType.Text, true, ct);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // A failed send also ends the read loop, whose token is linked to this source.
            await _closing.CancelAsync();
        }
    }
}

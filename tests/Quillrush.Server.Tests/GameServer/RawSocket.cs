using System.Net.WebSockets;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>One message a raw socket took in: a text, or the close with its status and reason.</summary>
internal sealed record Received(string? Text, WebSocketCloseStatus? CloseStatus = null, string? CloseReason = null);

/// <summary>A game-server socket spoken to by hand, as a hostile client would: it reads only when told to.</summary>
internal sealed class RawSocket : IAsyncDisposable
{
    private readonly byte[] _buffer = new byte[64 * 1024];

    private RawSocket(ClientWebSocket socket) => Socket = socket;

    public ClientWebSocket Socket { get; }

    /// <summary>A session token of the given user, as sign-in would give it (a later clock gives another session).</summary>
    public static string Token(BackendFixture backend, string userId) =>
        backend.Host.Services.GetRequiredService<SessionTokens>().IssueSession(new SessionIdentity(userId, userId));

    public static async Task<RawSocket> ConnectAsync(BackendFixture backend, string token)
    {
        var socket = new ClientWebSocket();
        var address = backend.Host.BaseAddress;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await socket.ConnectAsync(new Uri($"ws://{address.Host}:{address.Port}/ws?token={token}"), timeout.Token);
        return new RawSocket(socket);
    }

    public Task SendAsync(string text, CancellationToken ct = default) =>
        Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, ct);

    /// <summary>The next message or the close; a connection cut without a close reads as a close with no status.</summary>
    public async Task<Received> ReceiveAsync(TimeSpan? patience = null)
    {
        using var timeout = new CancellationTokenSource(patience ?? TimeSpan.FromSeconds(30));
        var text = new StringBuilder();
        try
        {
            while (true)
            {
                var result = await Socket.ReceiveAsync(_buffer, timeout.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return new Received(null, result.CloseStatus, result.CloseStatusDescription);
                }

                text.Append(Encoding.UTF8.GetString(_buffer, 0, result.Count));
                if (result.EndOfMessage)
                {
                    return new Received(text.ToString());
                }
            }
        }
        catch (WebSocketException)
        {
            return new Received(null);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Socket.Abort();
        Socket.Dispose();
        await Task.CompletedTask;
    }
}

using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillrush.Protocol;
using Quillrush.Server;
using Quillrush.Server.GameServer.Battle;

namespace Quillrush.Benchmarks;

/// <summary>
/// A player of the game server's own socket protocol without the client library (so thousands fit in one process):
/// signed up and signed in over HTTP, then one socket that asks the matchmaker, joins, shakes hands and sends words.
/// </summary>
internal sealed class LeanMatchClient : IAsyncDisposable
{
    private static readonly string WordResult = MatchOpCodes.WordResult.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private readonly ClientWebSocket _socket = new();
    private readonly TaskCompletionSource<JsonNode> _matched = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly string _firebaseId;
    private TaskCompletionSource _verdict = new(TaskCreationOptions.RunContinuationsAsynchronously);


    private LeanMatchClient(string firebaseId) => _firebaseId = firebaseId;

    /// <summary>The match the matchmaker formed; empty before.</summary>
    public string MatchId { get; private set; } = "";

    /// <summary>How long the matchmaker took from the ticket's request to the matched event.</summary>
    public TimeSpan WaitedForMatch { get; private set; }

    public static async Task<LeanMatchClient> SignInAsync(HttpClient http, Uri node)
    {
        using var signUp = await http.PostAsJsonAsync(new Uri(node, $"identitytoolkit/v1/accounts:signUp?key={BackendOptions.DefaultApiKey}"),
            new { returnSecureToken = true });
        var account = JsonNode.Parse(await signUp.EnsureSuccessStatusCode().Content.ReadAsStringAsync())!;
        var firebaseId = (string)account["localId"]!;
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(node, "v2/account/authenticate/custom?create=true"))
        {
            Content = JsonContent.Create(new JsonObject
            {
                ["id"] = firebaseId,
                ["vars"] = new JsonObject { ["firebaseIdToken"] = (string)account["idToken"]! },
            }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic",
            Convert.ToBase64String(Encoding.UTF8.GetBytes(BackendOptions.DefaultGameServerKey + ":")));
        using var session = await http.SendAsync(request);
        var token = (string)JsonNode.Parse(await session.EnsureSuccessStatusCode().Content.ReadAsStringAsync())!["token"]!;

        var client = new LeanMatchClient(firebaseId);
        await client._socket.ConnectAsync(new Uri($"ws://{node.Host}:{node.Port}/ws?token={token}"), default);
        _ = client.ReadAsync();
        return client;
    }

    /// <summary>Asks the matchmaker for any one opponent and waits for the pairing (bounded).</summary>
    public async Task MatchAsync(TimeSpan patience)
    {
        var start = Stopwatch.GetTimestamp();
        await SendAsync("""{"cid":"1","matchmaker_add":{"min_count":2,"max_count":2,"query":"*","numeric_properties":{},"string_properties":{}}}""");
        var matched = await _matched.Task.WaitAsync(patience);
        WaitedForMatch = Stopwatch.GetElapsedTime(start);
        MatchId = (string)matched["match_id"]!;
    }

    /// <summary>Joins the matched match (by its token where the event has one) and sends the handshake.</summary>
    public async Task JoinAsync(TimeSpan patience)
    {
        var matched = await _matched.Task;
        var join = matched["token"] is JsonValue token && (string?)token is { Length: > 0 } text
            ? new JsonObject { ["token"] = text }
            : new JsonObject { ["match_id"] = MatchId };
        await SendAsync(new JsonObject { ["cid"] = "2", ["match_join"] = join }.ToJsonString());
        await _joined.Task.WaitAsync(patience);
        await SendDataAsync(MatchOpCodes.Handshake, JsonSerializer.Serialize(new ClientData { FirebaseId = _firebaseId }, BattleJson.Options));
    }

    /// <summary>A word the server refuses, timed to its verdict (op 201); null when none came in time.</summary>
    public async Task<double?> WordToVerdictAsync(TimeSpan patience)
    {
        _verdict = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var start = Stopwatch.GetTimestamp();
        await SendDataAsync(MatchOpCodes.WordFound, """{"word":"QQQ"}""");
        try
        {
            await _verdict.Task.WaitAsync(patience);
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        catch (TimeoutException)
        {
            return null;
        }
    }

    private Task SendDataAsync(long opCode, string data) =>
        SendAsync(new JsonObject
        {
            ["match_data_send"] = new JsonObject
            {
                ["match_id"] = MatchId,
                ["op_code"] = opCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["presences"] = new JsonArray(),
                ["data"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(data)),
            },
        }.ToJsonString());

    private Task SendAsync(string text) => _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, default);

    /// <summary>Reads until the socket closes, completing what each message answers.</summary>
    private async Task ReadAsync()
    {
        var buffer = new byte[64 * 1024];
        var message = new MemoryStream();
        try
        {
            while (true)
            {
                var result = await _socket.ReceiveAsync(buffer, default);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }

                message.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage)
                {
                    continue;
                }

                Take(JsonNode.Parse(message.ToArray()));
                message.SetLength(0);
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The socket closed: what was waited for times out.
        }
    }

    private void Take(JsonNode? envelope)
    {
        if (envelope?["error"] is JsonNode error)
        {
            // The server refused a request (a ticket or a join): the step waiting for it fails with the server's words.
            var refused = new InvalidOperationException($"{error["code"]} {error["message"]}");
            _matched.TrySetException(refused);
            _joined.TrySetException(refused);
        }
        else if (envelope?["matchmaker_matched"] is JsonNode matched)
        {
            _matched.TrySetResult(matched);
        }
        else if (envelope?["match"] is not null)
        {
            _joined.TrySetResult();
        }
        else if (envelope?["match_data"] is JsonNode data && data["op_code"]?.ToString() == WordResult)
        {
            _verdict.TrySetResult();
        }
    }

    public ValueTask DisposeAsync()
    {
        _socket.Abort();
        _socket.Dispose();
        return ValueTask.CompletedTask;
    }
}

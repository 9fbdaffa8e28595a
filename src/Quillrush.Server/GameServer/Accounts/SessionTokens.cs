using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillrush.Server.GameServer.Accounts;

/// <summary>The signed-in identity a game-server token carries, with the session variables given at sign-in.</summary>
public sealed record SessionIdentity(string UserId, string Username, IReadOnlyDictionary<string, string>? Vars = null);

/// <summary>
/// Game-server session and refresh tokens: HS256 JWTs with the claims the game-server client reads
/// (uid, usn, exp, iat, and vrs when the session has variables). Each kind has its own key derived from the backend's signing key, so neither a
/// database ID token nor a refresh token passes as a session.
/// </summary>
public sealed class SessionTokens
{
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromHours(2);
    public static readonly TimeSpan RefreshLifetime = TimeSpan.FromDays(7);

    /// <summary>The most JSON text a session's variables may take; they travel in every token, the socket's address included.</summary>
    public const int MaxVarsBytes = 2048;

    /// <summary>
    /// Verify compares the header with this exact text instead of parsing it, so a token that names
    /// another algorithm is refused before its signature is looked at.
    /// </summary>
    private static readonly string EncodedHeader = Base64Url.EncodeToString("""{"alg":"HS256","typ":"JWT"}"""u8);
    private static readonly JsonSerializerOptions PayloadJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly byte[] _sessionKey;
    private readonly byte[] _refreshKey;
    private readonly TimeProvider _time;

    public SessionTokens(byte[] signingKey, TimeProvider time)
    {
        // A change to either label, or to the signing key, makes the tokens of that kind already
        // issued fail verification.
        _sessionKey = HMACSHA256.HashData(signingKey, "game-server session"u8);
        _refreshKey = HMACSHA256.HashData(signingKey, "game-server refresh"u8);
        _time = time;
    }

    public string IssueSession(SessionIdentity identity) => Issue(identity, _sessionKey, SessionLifetime);

    public string IssueRefresh(SessionIdentity identity) => Issue(identity, _refreshKey, RefreshLifetime);

    public SessionIdentity? VerifySession(string? token) => Verify(token, _sessionKey);

    public SessionIdentity? VerifyRefresh(string? token) => Verify(token, _refreshKey);

    private string Issue(SessionIdentity identity, byte[] key, TimeSpan lifetime)
    {
        var now = _time.GetUtcNow().ToUnixTimeSeconds();
        var payload = new JsonObject
        {
            ["tid"] = Guid.NewGuid().ToString(),
            ["uid"] = identity.UserId,
            ["usn"] = identity.Username,
            ["exp"] = now + (long)lifetime.TotalSeconds,
            ["iat"] = now,
        };
        if (identity.Vars is { Count: > 0 } vars)
        {
            payload["vrs"] = new JsonObject([.. vars.Select(v => KeyValuePair.Create(v.Key, (JsonNode?)v.Value))]);
        }

        var signingInput = EncodedHeader + "." + Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload.ToJsonString(PayloadJson)));
        return signingInput + "." + Base64Url.EncodeToString(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(signingInput)));
    }

    private SessionIdentity? Verify(string? token, byte[] key)
    {
        var parts = token?.Split('.');
        if (parts is not { Length: 3 } || parts[0] != EncodedHeader)
        {
            return null;
        }

        Span<byte> given = stackalloc byte[64];
        var expected = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(parts[0] + "." + parts[1]));
        if (!Base64Url.TryDecodeFromChars(parts[2], given, out var length) || !CryptographicOperations.FixedTimeEquals(given[..length], expected))
        {
            return null;
        }

        try
        {
            var payload = JsonNode.Parse(Base64Url.DecodeFromChars(parts[1]))!.AsObject();
            var expires = DateTimeOffset.FromUnixTimeSeconds(payload["exp"]!.GetValue<long>());
            return expires <= _time.GetUtcNow()
                ? null
                : new SessionIdentity(payload["uid"]!.GetValue<string>(), payload["usn"]!.GetValue<string>(),
                    (payload["vrs"] as JsonObject)?.ToDictionary(v => v.Key, v => v.Value!.GetValue<string>()));
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or NullReferenceException or JsonException)
        {
            return null;
        }
    }
}

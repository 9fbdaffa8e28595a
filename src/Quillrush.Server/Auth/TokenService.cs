/*
 * Issues signed tokens for user ids and checks the tokens that requests bring back. Verify first
 * looks in a shared cache of tokens already found valid, and otherwise runs Check, which tests
 * shape, header and signature before it reads the payload. Expiry is compared with the injected
 * clock on both routes. The cache is a concurrent dictionary, so several requests may use one
 * instance at once.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Quillrush.Server.Auth;

public enum TokenCheck
{
    Valid,
    Missing,
    Invalid,
    Expired,
}

public readonly record struct VerifiedToken(TokenCheck Check, string UserId, DateTimeOffset ExpiresAt)
{
    /// <summary>
    /// A failure carries an empty user id and a default expiry, so callers must look at Check
    /// before using either.
    /// </summary>
    public static VerifiedToken Failed(TokenCheck check) => new(check, "", default);
}

/// <summary>Issues and checks HS256-signed ID tokens shaped like Firebase's.</summary>
public sealed class TokenService
{
    public const string Issuer = "quillrush-backend";
    /// <summary>
    /// Check compares this encoded text exactly, so a token naming another algorithm, or even
    /// spacing the same JSON differently, is refused.
    /// </summary>
    private static readonly string EncodedHeader = Base64Url.EncodeToString("""{"alg":"HS256","typ":"JWT"}"""u8);

    // Every request carries its token; a token seen before skips the signature and payload work, never the expiry.
    private const int RememberedTokens = 4096;

    private readonly byte[] _key;
    private readonly TimeProvider _time;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, VerifiedToken> _verified = new(StringComparer.Ordinal);

    public TokenService(byte[] key, TimeSpan lifetime, TimeProvider time)
    {
        _key = key;
        Lifetime = lifetime;
        _time = time;
    }

    public TimeSpan Lifetime { get; }

    public string Issue(string userId)
    {
        // Times are whole Unix seconds: issued at 1000 with a one-hour lifetime, exp is 4600.
        var now = _time.GetUtcNow().ToUnixTimeSeconds();
        var payload = new JsonObject
        {
            ["iss"] = Issuer,
            ["aud"] = Issuer,
            ["sub"] = userId,
            ["user_id"] = userId,
            ["provider_id"] = "anonymous",
            ["iat"] = now,
            ["auth_time"] = now,
            ["exp"] = now + (long)Lifetime.TotalSeconds,
            ["firebase"] = new JsonObject { ["sign_in_provider"] = "anonymous", ["identities"] = new JsonObject() },
        };
        var signingInput = EncodedHeader + "." + Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        return signingInput + "." + Base64Url.EncodeToString(Sign(signingInput));
    }

    public VerifiedToken Verify(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            return VerifiedToken.Failed(TokenCheck.Missing);
        }

        if (_verified.TryGetValue(token, out var known))
        {
            // A token expires at the exact second of exp, not after it; Check uses the same
            // comparison.
            return known.ExpiresAt <= _time.GetUtcNow() ? VerifiedToken.Failed(TokenCheck.Expired) : known;
        }

        var checkedToken = Check(token);
        // Failures are not remembered, so a flood of bad tokens cannot push out good ones.
        if (checkedToken.Check == TokenCheck.Valid)
        {
            // Dropping the whole cache costs one full check per token still in use. Count and
            // insert are separate steps, so parallel callers may briefly pass the limit.
            if (_verified.Count >= RememberedTokens)
            {
                _verified.Clear();
            }

            _verified[token] = checkedToken;
        }
        return checkedToken;
    }

    private VerifiedToken Check(string token)
    {
        // Anything a client can send, however malformed, is an invalid token and never a server fault.
        try
        {
            var parts = token.Split('.');
            if (parts.Length != 3 || parts[0] != EncodedHeader || !SignatureMatches(parts))
            {
                return VerifiedToken.Failed(TokenCheck.Invalid);
            }

            // The payload is parsed only once its signature has matched; a missing claim then
            // throws and ends as Invalid below.
            var payload = JsonNode.Parse(Base64Url.DecodeFromChars(parts[1]))!.AsObject();
            var userId = payload["sub"]!.GetValue<string>();
            var expiresAt = DateTimeOffset.FromUnixTimeSeconds(payload["exp"]!.GetValue<long>());
            return expiresAt <= _time.GetUtcNow()
                ? VerifiedToken.Failed(TokenCheck.Expired)
                : new VerifiedToken(TokenCheck.Valid, userId, expiresAt);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException
                                      or NullReferenceException or System.Text.Json.JsonException)
        {
            return VerifiedToken.Failed(TokenCheck.Invalid);
        }
    }

    private bool SignatureMatches(string[] parts)
    {
        // An HMAC-SHA256 signature is 32 bytes. One that decodes to more than 64 makes the decode
        // return false, while malformed Base64Url throws FormatException, which Check catches.
        Span<byte> given = stackalloc byte[64];
        if (!Base64Url.TryDecodeFromChars(parts[2], given, out var length))
        {
            return false;
        }

        // The comparison's time does not depend on where the bytes differ, and unequal lengths
        // return false.
        return CryptographicOperations.FixedTimeEquals(given[..length], Sign(parts[0] + "." + parts[1]));
    }

    private byte[] Sign(string signingInput) => HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(signingInput));
}

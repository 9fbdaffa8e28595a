/*
 * Checks sign-up, token refresh and token rejection over HTTP, in the request and error shapes of
 * Firebase's authentication services. A token is judged by using it: the tests send it with a
 * database request and look for 200 or 401. As with the access rules, the cases sit in an abstract
 * class that two sealed classes run, one for each backend fixture. Expiry is tested by moving the
 * fixture's clock, so no test has to wait.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

public sealed class AuthTests(BackendFixture backend) : AuthCases(backend), IClassFixture<BackendFixture>;

public sealed class PostgresAuthTests(PostgresBackendFixture backend) : AuthCases(backend), IClassFixture<PostgresBackendFixture>;

public abstract class AuthCases(BackendFixture backend)
{
    [Fact]
    public async Task SignUpGivesAnAnonymousUserWithAWorkingToken()
    {
        var response = await backend.Http.PostAsJsonAsync(
            backend.Url($"identitytoolkit/v1/accounts:signUp?key={BackendFixture.ApiKey}"), new { returnSecureToken = true });
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Matches("^[A-Za-z0-9]{28}$", (string)body["localId"]!);
        // The lifetime is a string of seconds, not a JSON number; the cast to string would throw
        // on a number.
        Assert.Equal("3600", (string)body["expiresIn"]!);
        Assert.False(string.IsNullOrEmpty((string)body["refreshToken"]!));
        // The new user has stored nothing yet, so 200 here means the token was accepted for its
        // own node, not that data exists.
        var (status, _) = await backend.SendAsync(HttpMethod.Get, backend.Db($"DB_Users/{body["localId"]}", (string)body["idToken"]!));
        Assert.Equal(200, status);
    }

    [Theory]
    [InlineData("form")]
    [InlineData("json")]
    public async Task RefreshGivesANewIdTokenForTheSameUser(string encoding)
    {
        var user = await backend.SignUpAsync();
        var fields = new Dictionary<string, string> { ["grant_type"] = "refresh_token", ["refresh_token"] = user.RefreshToken };
        // The same two fields go out either as a form or as a JSON object; the endpoint has to
        // read both.
        HttpContent content = encoding == "form" ? new FormUrlEncodedContent(fields) : JsonContent.Create(fields);

        var response = await backend.Http.PostAsync(backend.Url($"securetoken/v1/token?key={BackendFixture.ApiKey}"), content);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal(user.UserId, (string)body["user_id"]!);
        Assert.Equal("Bearer", (string)body["token_type"]!);
        Assert.Equal("3600", (string)body["expires_in"]!);
        // Writes to the original user's node with the refreshed token, which succeeds only if that
        // token carries the same user id.
        var (status, _) = await backend.SendAsync(HttpMethod.Put, backend.Db($"DB_FTUE/{user.UserId}", (string)body["id_token"]!), "1");
        Assert.Equal(200, status);
    }

    /// <summary>
    /// The form always holds an unknown refresh token, so the rows with a wrong key also show the
    /// order of the checks: the key is judged first, and the token error appears only once the key
    /// is right.
    /// </summary>
    [Theory]
    [InlineData("identitytoolkit/v1/accounts:signUp?key=wrong", "API_KEY_INVALID")]
    [InlineData("identitytoolkit/v1/accounts:signUp", "API_KEY_INVALID")]
    [InlineData("securetoken/v1/token?key=wrong", "API_KEY_INVALID")]
    [InlineData("securetoken/v1/token?key=" + BackendFixture.ApiKey, "INVALID_REFRESH_TOKEN")]
    public async Task BadKeysAndUnknownRefreshTokensAreRefusedInFirebaseErrorShape(string relative, string message)
    {
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "refresh_token",
            ["refresh_token"] = "never-issued",
        });

        var response = await backend.Http.PostAsync(backend.Url(relative), form);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

        Assert.Equal(400, (int)response.StatusCode);
        Assert.Equal(400, (int)body["error"]!["code"]!);
        Assert.Equal(message, (string)body["error"]!["message"]!);
    }

    /// <summary>
    /// Each entry turns a genuine token into a bad one. The altered signature replaces the last dot
    /// and the four characters after it with ".AAAA", so the length stays the same and only the
    /// signature differs. The unsigned one keeps the real payload under a header that claims no
    /// algorithm, and ends in a dot with an empty signature.
    /// </summary>
    public static TheoryData<string, Func<string, string>> ForgedTokens => new()
    {
        { "garbage", _ => "not-a-token" },
        { "altered signature", token => token[..token.LastIndexOf('.')] + ".AAAA" + token[(token.LastIndexOf('.') + 5)..] },
        { "changed subject", token => ReplacePayload(token, payload => payload.Replace("\"sub\":\"", "\"sub\":\"x")) },
        { "unsigned", token => Base64("""{"alg":"none","typ":"JWT"}""") + "." + token.Split('.')[1] + "." },
    };

    [Theory]
    [MemberData(nameof(ForgedTokens))]
    public async Task ForgedTokensAreRefused(string why, Func<string, string> forge)
    {
        var user = await backend.SignUpAsync();

        var (status, body) = await backend.SendAsync(HttpMethod.Get, backend.Db($"DB_Users/{user.UserId}", forge(user.IdToken)));

        // Assert.True is used instead of Assert.Equal so that the name of the forgery appears in
        // the failure message.
        Assert.True(status == 401, why);
        Assert.NotNull(body!["error"]);
    }

    [Fact]
    public async Task ATokenFromAnotherBackendIsRefused()
    {
        // Created by hand, not by xUnit, so this test must initialise it itself and dispose of it
        // even when an assertion fails.
        var other = new BackendFixture();
        await other.InitializeAsync();
        try
        {
            var stranger = await other.SignUpAsync();

            // The path matches the stranger's own id, so the refusal cannot be blamed on reaching
            // for someone else's node.
            var (status, _) = await backend.SendAsync(HttpMethod.Get, backend.Db($"DB_Users/{stranger.UserId}", stranger.IdToken));

            Assert.Equal(401, status);
        }
        finally
        {
            await other.DisposeAsync();
        }
    }

    /// <summary>
    /// The true case uses the token successfully first, so an earlier acceptance that was
    /// remembered past the expiry would be caught.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AnExpiredTokenIsRefusedUntilRefreshed(bool usedBeforeItExpired)
    {
        var user = await backend.SignUpAsync();
        if (usedBeforeItExpired)
        {
            Assert.Equal(200, (await backend.SendAsync(HttpMethod.Get, backend.Db($"DB_Users/{user.UserId}", user.IdToken))).Status);
        }

        // Moves 3601 seconds, one past the 3600 second lifetime. The clock is not set back, so a
        // test sharing this fixture should sign up its own user and not rely on an older token.
        backend.Clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));

        var (status, body) = await backend.SendAsync(HttpMethod.Get, backend.Db($"DB_Users/{user.UserId}", user.IdToken));

        Assert.Equal(401, status);
        Assert.Equal("Auth token is expired", (string)body!["error"]!);
    }

    [Fact]
    public async Task LogsNeverCarryTokens()
    {
        var user = await backend.SignUpAsync();
        // Broken JSON on a permitted path and then a read of a forbidden one: two requests that
        // fail in different ways, both carrying the token that must stay out of the log.
        await backend.SendAsync(HttpMethod.Put, backend.Db($"DB_Users/{user.UserId}", user.IdToken), "{bad json");
        await backend.SendAsync(HttpMethod.Get, backend.Db("nowhere", user.IdToken));

        // Held while the lines are enumerated, so code that takes the same lock cannot add one
        // midway.
        lock (backend.LogLines)
        {
            Assert.DoesNotContain(backend.LogLines, line => line.Contains(user.IdToken) || line.Contains(user.RefreshToken));
        }
    }

    /// <summary>
    /// Decodes the middle part of the token, changes its text and encodes it again, with header and
    /// signature left as they were. A subject "abc" becomes "xabc", and the old signature no longer
    /// fits the new payload.
    /// </summary>
    private static string ReplacePayload(string token, Func<string, string> change)
    {
        var parts = token.Split('.');
        var payload = Encoding.UTF8.GetString(System.Buffers.Text.Base64Url.DecodeFromChars(parts[1]));
        return parts[0] + "." + Base64(change(payload)) + "." + parts[2];
    }

    /// <summary>
    /// Uses the URL-safe alphabet without padding, as the parts of a JWT require; ordinary Base64
    /// could make a token fail for its format instead of its content.
    /// </summary>
    private static string Base64(string text) => System.Buffers.Text.Base64Url.EncodeToString(Encoding.UTF8.GetBytes(text));
}

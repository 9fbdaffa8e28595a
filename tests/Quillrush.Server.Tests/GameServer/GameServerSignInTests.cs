/*
 * Signs in to the game server with a custom id and checks which ID tokens, server keys and session
 * variables it accepts. The cases live in an abstract class that xUnit does not run itself; two
 * derived classes run them all, each with its own backend fixture. That fixture, clock included,
 * is shared by the tests of a class, so each test signs up new players instead of relying on
 * earlier state.
 */
using Nakama;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>The custom-id sign-in proves the id with the player's ID token; knowing a user id is not enough.</summary>
public sealed class GameServerSignInTests(BackendFixture backend) : GameServerSignInCases(backend), IClassFixture<BackendFixture>;

/// <summary>
/// Runs the inherited cases again with the server on the Postgres fixture, so a case added to the
/// base class covers both.
/// </summary>
public sealed class PostgresGameServerSignInTests(PostgresBackendFixture backend) : GameServerSignInCases(backend), IClassFixture<PostgresBackendFixture>;

public abstract class GameServerSignInCases(BackendFixture backend)
{
    public enum Token
    {
        None,
        AnotherPlayers,
        Forged,
        Expired,
    }

    [Theory]
    [InlineData(Token.None, "session variable \"firebaseIdToken\"")]
    [InlineData(Token.AnotherPlayers, "belongs to another player")]
    [InlineData(Token.Forged, "not valid")]
    [InlineData(Token.Expired, "expired")]
    public async Task A_sign_in_without_the_players_own_valid_token_is_refused(Token token, string reason)
    {
        var victim = await backend.SignUpAsync();
        var attacker = await backend.SignUpAsync();
        // The forged token differs from the real one in its second to last character, which lies
        // in the signature: A becomes B, anything else becomes A. The last character is left alone
        // because in base64url it can hold unused bits, and changing those might leave the
        // signature the same.
        var idToken = token switch
        {
            Token.AnotherPlayers => attacker.IdToken,
            Token.Forged => victim.IdToken[..^2] + (victim.IdToken[^2] == 'A' ? "B" : "A") + victim.IdToken[^1],
            Token.Expired => victim.IdToken,
            _ => null,
        };
        // The token was issued at sign-up, so the clock has to move after that. It stays moved for
        // later tests, whose players get tokens issued at the new time.
        if (token == Token.Expired)
        {
            backend.Clock.Advance(TimeSpan.FromHours(2));
        }

        var vars = idToken is null ? null : new Dictionary<string, string> { ["firebaseIdToken"] = idToken };

        var refused = await Assert.ThrowsAsync<ApiResponseException>(() =>
            OnlinePlayer.GameServerClient(backend).AuthenticateCustomAsync(victim.UserId, victim.UserId, true, vars));

        // HTTP 401 goes with gRPC code 16, unauthenticated. All four cases share both codes, so
        // the reason in the message is what tells them apart.
        Assert.Equal(401, refused.StatusCode);
        Assert.Equal(16, refused.GrpcStatusCode);
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_players_own_token_signs_in_and_a_refresh_keeps_the_same_identity()
    {
        var player = await backend.SignUpAsync();
        var client = OnlinePlayer.GameServerClient(backend);
        var vars = new Dictionary<string, string> { ["firebaseIdToken"] = player.IdToken };

        var session = await client.AuthenticateCustomAsync(player.UserId, player.UserId, true, vars);
        // The account exists by now, so the create flag has no effect and the other username is
        // ignored: the name stays the player's user id.
        var again = await client.AuthenticateCustomAsync(player.UserId, "someone-else", true, vars);
        var refreshed = await client.SessionRefreshAsync(session);

        Assert.True(session.Created);
        Assert.False(again.Created);
        Assert.Equal(player.UserId, session.Username);
        Assert.Equal(player.UserId, again.Username);
        Assert.Equal(session.UserId, again.UserId);
        Assert.Equal(session.UserId, refreshed.UserId);
        Assert.Equal(player.UserId, refreshed.Username);
    }

    [Fact]
    public async Task Session_variables_are_kept_in_the_session_and_through_a_refresh_but_never_the_id_token()
    {
        var player = await backend.SignUpAsync();
        var client = OnlinePlayer.GameServerClient(backend);
        var vars = new Dictionary<string, string> { ["firebaseIdToken"] = player.IdToken, ["platform"] = "desktop", ["locale"] = "fr" };

        // The client updates a session in place, so each step's tokens are read as they were issued.
        var session = await client.AuthenticateCustomAsync(player.UserId, player.UserId, true, vars);
        var signedIn = (session.AuthToken, session.RefreshToken);
        await client.SessionRefreshAsync(session);
        var refreshed = (session.AuthToken, session.RefreshToken);
        // Variables passed to a refresh replace the whole set, so locale is gone afterwards; the
        // refresh above passes none and keeps both.
        await client.SessionRefreshAsync(session, new Dictionary<string, string> { ["platform"] = "phone" });

        foreach (var (token, refreshToken) in new[] { signedIn, refreshed })
        {
            // Restore reads the variables out of the token itself, so an exact match also shows
            // that firebaseIdToken was left out.
            Assert.Equal(new Dictionary<string, string> { ["platform"] = "desktop", ["locale"] = "fr" }, Session.Restore(token).Vars);
            Assert.DoesNotContain(player.IdToken, token + refreshToken, StringComparison.Ordinal);
        }

        Assert.Equal(new Dictionary<string, string> { ["platform"] = "phone" }, Session.Restore(session.AuthToken).Vars);
        // The ID token is valid here; the 3000 characters of padding get the request refused, as a
        // bad argument (400, gRPC code 3) and not as a failed sign-in.
        var refused = await Assert.ThrowsAsync<ApiResponseException>(() => client.AuthenticateCustomAsync(player.UserId, player.UserId, true,
            new Dictionary<string, string> { ["firebaseIdToken"] = player.IdToken, ["padding"] = new string('x', 3000) }));
        Assert.Equal(400, refused.StatusCode);
        Assert.Equal(3, refused.GrpcStatusCode);
    }

    [Fact]
    public async Task A_wrong_server_key_or_a_session_token_of_the_records_backend_is_refused()
    {
        var player = await backend.SignUpAsync();
        // User id and ID token are both right in this attempt, which leaves the server key as the
        // cause of the 401.
        var wrongKey = new Nakama.Client("http", backend.Host.BaseAddress.Host, backend.Host.BaseAddress.Port, "0000000000");
        var vars = new Dictionary<string, string> { ["firebaseIdToken"] = player.IdToken };
        Assert.Equal(401, (await Assert.ThrowsAsync<ApiResponseException>(() =>
            wrongKey.AuthenticateCustomAsync(player.UserId, player.UserId, true, vars))).StatusCode);

        // An ID token proves who the player is at sign-in but is no game-server session, so
        // sending it as the bearer token must fail.
        var (status, body) = await backend.SendAsync(HttpMethod.Get, backend.Url("v2/storage/rewards?limit=10"),
            configure: request => request.Headers.Authorization = new("Bearer", player.IdToken));
        Assert.Equal(401, status);
        Assert.Equal(16, (int)body!["code"]!);
    }
}

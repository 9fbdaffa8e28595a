/*
 * Sends database requests over HTTP as signed-in and anonymous users and checks which ones the
 * server's access rules let through. The cases live in an abstract class, which xUnit does not run
 * by itself; two sealed classes inherit them, so the same rules are checked against both backend
 * fixtures. Every test signs up its own users, which keeps its data apart from that of other tests
 * on the shared backend. Refusals come in two kinds: 403 for a signed-in user without the right,
 * 401 for a request without a token.
 */
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

public sealed class AccessRulesTests(BackendFixture backend) : AccessRulesCases(backend), IClassFixture<BackendFixture>;

public sealed class PostgresAccessRulesTests(PostgresBackendFixture backend) : AccessRulesCases(backend), IClassFixture<PostgresBackendFixture>;

/// <summary>
/// Takes the base fixture type, so any backend derived from BackendFixture can run these cases; a
/// case added here runs for each of the derived classes.
/// </summary>
public abstract class AccessRulesCases(BackendFixture backend)
{
    // {me} is the signed-in user, {other} a second real user.
    [Theory]
    [InlineData("GET", "DB_Users/{me}", null, 200)]
    [InlineData("PUT", "DB_Users/{me}", """{"name":"A"}""", 200)]
    [InlineData("PUT", "DB_Games/{me}/userLevelState", """{"level":3}""", 200)]
    [InlineData("PATCH", "DB_Inventory/{me}", """{"gems":4}""", 200)]
    [InlineData("DELETE", "DB_FTUE/{me}", null, 200)]
    [InlineData("POST", "DB_FTUE/{me}/events", "\"opened\"", 200)]
    [InlineData("GET", "DB_Users/{other}", null, 403)]
    [InlineData("PUT", "DB_Games/{other}", "{}", 403)]
    [InlineData("PATCH", "DB_Inventory/{other}", """{"gems":1}""", 403)]
    [InlineData("DELETE", "DB_FTUE/{other}", null, 403)]
    [InlineData("GET", "DB_Users", null, 403)]
    [InlineData("PATCH", "DB_Users", """{"{me}/name":"A"}""", 200)]
    [InlineData("PATCH", "DB_Users", """{"{me}/name":"A","{other}/name":"B"}""", 403)]
    [InlineData("GET", "", null, 403)]
    [InlineData("PUT", "", "{}", 403)]
    [InlineData("GET", "leaderboards/saga/g1/entries", null, 200)]
    [InlineData("GET", "leaderboards/saga/g1/entries/{other}", null, 200)]
    [InlineData("PUT", "leaderboards/saga/g1/entries/{me}", """{"score":5,"userId":"{me}"}""", 200)]
    [InlineData("PUT", "leaderboards/saga/g1/entries/{me}/score", "6", 403)]
    [InlineData("PUT", "leaderboards/saga/no-such-game/entries/{me}", """{"score":5,"userId":"{me}"}""", 403)]
    [InlineData("PUT", "leaderboards/saga/g1/entries/{other}", """{"score":5}""", 403)]
    [InlineData("PUT", "leaderboards/saga/g1/entries", "{}", 403)]
    [InlineData("DELETE", "leaderboards", null, 403)]
    [InlineData("GET", "userCount/totalUserCount", null, 200)]
    [InlineData("GET", "userCount", null, 403)]
    [InlineData("PUT", "userCount/totalUserCount", "5", 403)]
    [InlineData("DELETE", "userCount/totalUserCount", null, 403)]
    [InlineData("PATCH", "userCount", """{"totalUserCount":5}""", 403)]
    [InlineData("GET", "anything/else", null, 403)]
    [InlineData("PUT", "DB_Shop/{me}", "1", 403)]
    public async Task SignedInUsersReachOnlyWhatTheRulesAllow(string method, string path, string? body, int expected)
    {
        var me = await backend.SignUpAsync();
        var other = await backend.SignUpAsync();
        // Applied to path and body alike, since ids also occur inside the JSON: {"{me}/name":"A"}
        // becomes a patch of that user's own name, addressed from the parent node.
        string Fill(string text) => text.Replace("{me}", me.UserId).Replace("{other}", other.UserId);

        // A null body in a row means a request without content, which is different from sending an
        // empty object.
        var (status, _) = await backend.SendAsync(new HttpMethod(method), backend.Db(Fill(path), me.IdToken),
            body is null ? null : Fill(body));

        Assert.Equal(expected, status);
    }

    /// <summary>
    /// The last row reads a path that any signed-in user may read, so the 401 there comes from the
    /// missing token alone. Rows without a path use the new user's own node.
    /// </summary>
    [Theory]
    [InlineData("GET", null)]
    [InlineData("PUT", "1")]
    [InlineData("GET", null, "leaderboards/saga/g1/entries")]
    public async Task RequestsWithoutATokenAreRefused(string method, string? body, string? path = null)
    {
        var user = await backend.SignUpAsync();

        var (status, response) = await backend.SendAsync(new HttpMethod(method), backend.Db(path ?? $"DB_Users/{user.UserId}", null), body);

        Assert.Equal(401, status);
        Assert.Equal("Permission denied", (string)response!["error"]!);
    }

    [Fact]
    public async Task ARefusedWriteChangesNothing()
    {
        var me = await backend.SignUpAsync();
        var other = await backend.SignUpAsync();
        // Gives the second user a known name first, so an overwrite can be told apart from a node
        // that was empty all along.
        await backend.SendAsync(HttpMethod.Put, backend.Db($"DB_Users/{other.UserId}/name", other.IdToken), "\"Other\"");

        // One patch with a permitted and a forbidden path. The rules must refuse it as a whole:
        // applying just the permitted half would leave "Mine" behind.
        await backend.SendAsync(HttpMethod.Patch, backend.Db("DB_Users", me.IdToken),
            $$"""{"{{me.UserId}}/name":"Mine","{{other.UserId}}/name":"Taken"}""");

        // Each node is read with its owner's token, because reading another user's node would only
        // give a 403.
        var (_, mine) = await backend.SendAsync(HttpMethod.Get, backend.Db($"DB_Users/{me.UserId}", me.IdToken));
        var (_, theirs) = await backend.SendAsync(HttpMethod.Get, backend.Db($"DB_Users/{other.UserId}/name", other.IdToken));
        Assert.Null(mine);
        Assert.Equal("Other", (string)theirs!);
    }
}

/*
 * Sends generated REST calls to the game server through BackendFixture and lets
 * HttpFuzzRequest.AssertRefusedOrServedAsync judge each answer. Request picks a call template,
 * fills its path with segments and adds a query, a body and the kind of credential the call takes.
 * The test first signs up a player, then opens a game-server session for that player, and both
 * serve the whole run. Placeholders for the user id and token are replaced just before sending,
 * since the static generators cannot know them.
 */
using CsCheck;
using Quillrush.Server.Tests.Support;
using Xunit.Abstractions;

namespace Quillrush.Server.Tests.Fuzz;

/// <summary>
/// The game server's REST calls over loopback, fed hostile custom ids, storage objects, leaderboard records and
/// query parameters by one signed-in player: every answer is a success or the client's own 4xx.
/// </summary>
public sealed class GameServerRestFuzzTests(BackendFixture backend, ITestOutputHelper output) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Stands in the authenticate sample for the player's IdToken, so an input whose edits miss it
    /// carries a real token.
    /// </summary>
    private const string OwnToken = "{token}";

    private static readonly Gen<string> Keys = FuzzGen.Keys("id", "vars", "firebaseIdToken", "token", "objects", "object_ids", "collection", "key",
        "value", "version", "permission_read", "permission_write", "score", "subscore", "operator", "metadata");

    /// <summary>
    /// The last choice passes its three strings through Quote, so the JSON stays well formed and
    /// the hostile part is the collection, key or value itself.
    /// </summary>
    private static readonly Gen<string> Body = FuzzGen.Pick(
        (2, FuzzGen.Json(4, Keys)),
        (3, FuzzGen.Mutated(
            """{"id":"{uid}","vars":{"firebaseIdToken":"{token}"}}""",
            """{"objects":[{"collection":"saves","key":"hero","permission_read":1,"permission_write":1,"value":"{\"a\":1}"}]}""",
            """{"objects":[{"collection":"saves","key":"a","value":"{}","version":"*"},{"collection":"saves","key":"b","value":"{}"}]}""",
            """{"object_ids":[{"collection":"saves","key":"hero"}]}""",
            """{"metadata":"{\"firebaseId\":\"x\"}","operator":"BEST","score":"120","subscore":"0"}""",
            """{"token":"x.y.z"}""")),
        (2, Gen.Select(FuzzGen.NastyString, FuzzGen.NastyString, FuzzGen.NastyString, (collection, key, value) =>
            $$$"""{"objects":[{"collection":{{{FuzzGen.Quote(collection)}}},"key":{{{FuzzGen.Quote(key)}}},"value":{{{FuzzGen.Quote(value)}}}}]}"""))
    );

    private static readonly Gen<string> Segment = FuzzGen.Pick(
        (2, Gen.OneOf("saves", "rewards", "weekly_reward", "rating", HttpFuzzRequest.OwnId)),
        (2, FuzzGen.NastyString.Select(HttpFuzzRequest.Escape)),
        (1, Gen.OneOf("%ED%A0%80", "%", "%2F", "..", "%00")));

    /// <summary>
    /// Zero to four parameters, and a name may repeat. Names come from a fixed list and need no
    /// escaping; values do.
    /// </summary>
    private static readonly Gen<string> Query = Gen.Select(
        Gen.OneOf("user_id", "limit", "cursor", "owner_ids", "create", "username", "expiry"),
        FuzzGen.Pick((2, FuzzGen.NastyString), (2, FuzzGen.NastyNumber), (1, Gen.OneOf(HttpFuzzRequest.OwnId, "c2F2ZXM=", "7u3p", "true", "false"))),
        (name, value) => name + "=" + HttpFuzzRequest.Escape(value)).Array[0, 4].Select(parameters => string.Join('&', parameters));

    /// <summary>
    /// The flag in each template says whether the call uses the server key (true) or the player's
    /// session (false). Both segments are always passed to string.Format, which ignores those a
    /// template has no hole for: "saves" and "rating" turn "v2/storage/{0}" into
    /// "v2/storage/saves". Inserted text is not scanned for holes again, so braces in a segment do
    /// no harm.
    /// </summary>
    private static readonly Gen<(string Method, string Path, string Query, string Body, bool ServerKey)> Request = Gen.Select(
        Gen.OneOf(
            ("POST", "v2/account/authenticate/custom", true), ("POST", "v2/account/session/refresh", true), ("PUT", "v2/storage", false),
            ("GET", "v2/storage/{0}", false), ("GET", "v2/storage/{0}/{1}", false), ("PUT", "v2/storage/delete", false),
            ("POST", "v2/leaderboard/{0}", false), ("GET", "v2/leaderboard/{0}", false), ("POST", "v2/rpc/{0}", false),
            ("GET", "v2/{0}/{1}", false)),
        Segment, Segment, Query, Body,
        (call, first, second, query, body) => (call.Item1, string.Format(System.Globalization.CultureInfo.InvariantCulture, call.Item2, first, second),
            query, body, call.Item3));

    [Fact]
    public async Task HostileIdsObjectsRecordsAndQueriesAreServedOrRefusedAsTheClientsFault()
    {
        var user = await backend.SignUpAsync();
        // Needs the signed-up user, so it must come second; the session is the bearer credential
        // for calls without the server key.
        var session = await backend.GameServerSessionAsync(user);
        await FuzzRun.RunAsync("game-server requests", Request, async input =>
        {
            // Applied to the path and query together and to the body, so a placeholder is filled
            // wherever the generators put it.
            string Own(string text) => text.Replace(HttpFuzzRequest.OwnId, user.UserId, StringComparison.Ordinal).Replace(OwnToken, user.IdToken, StringComparison.Ordinal);
            // A GET drops the generated body. The question mark is added even when the query is
            // empty.
            var request = new HttpFuzzRequest(input.Method, Own(input.Path + "?" + input.Query), input.Method == "GET" ? null : Own(input.Body),
                [("Authorization", input.ServerKey ? BackendFixture.GameServerKeyHeader : "Bearer " + session)]);
            await request.AssertRefusedOrServedAsync(backend);
        }, fixedCount: 3000, output);
    }
}

/*
 * Drives the backend behind BackendFixture with generated database requests and storage downloads,
 * leaving the verdict on each answer to HttpFuzzRequest.AssertRefusedOrServedAsync. The static
 * generators build up from path segments and query values to whole Request and Download tuples.
 * Each test signs up one player before its run, because the token and user id exist only then, and
 * FuzzRun.RunAsync walks the seeds. Inputs of one run share that player and the backend, so data
 * written by an earlier input can meet a later one.
 */
using CsCheck;
using Quillrush.Server.Tests.Support;
using Xunit.Abstractions;

namespace Quillrush.Server.Tests.Fuzz;

/// <summary>
/// The realtime database and the file storage over loopback, fed hostile paths, query parameters, bodies and object
/// names by one signed-in player: every answer is a success or the client's own 4xx, logged without a stack trace.
/// </summary>
public sealed class DatabaseFuzzTests(BackendFixture backend, ITestOutputHelper output) : IClassFixture<BackendFixture>
{

    /// <summary>
    /// Sent whole or as the starting text for FuzzGen.Mutated. The last three are bare JSON values,
    /// so a body that is no object is tried too.
    /// </summary>
    private static readonly string[] BodySamples =
    [
        """{"id":"{uid}","name":"Ann","avatarId":101,"level":3,"skills":[{"id":"h1","boost":3,"skillType":2}],"healthPoints":40,"attack":2,"defense":1}""",
        """{"score":120,"userId":"{uid}","displayName":"Ann","avatarId":101}""",
        """{"inventoryState":{"cardSlotQuantity":3,"cardInventory":[{"itemIdentifier":"POWERUP_HEAL","level":1}]}}""",
        """{"a/b":1,"a":{"c":[1,2,null,{"d":"\u00e9"}]},"e":"\ud83d\ude00"}""",
        "1",
        "\"text\"",
        "null",
    ];

    /// <summary>
    /// Four in seven are known names. Nasty strings go through Escape, while the last group is used
    /// as it stands, so broken or doubtful percent escapes stay in the path.
    /// </summary>
    private static readonly Gen<string> Segment = FuzzGen.Pick(
        (4, Gen.OneOf("DB_Users", HttpFuzzRequest.OwnId, "DB_Inventory", "DB_Games", "DB_FTUE", "leaderboards", "saga", "g1", "entries", "userCount",
            "totalUserCount", "score", "0", "1")),
        (2, FuzzGen.NastyString.Select(HttpFuzzRequest.Escape)),
        (1, Gen.OneOf("%2e%2e", "%2F", "%", "%e9", "%ED%A0%80", "%C0%AE", "..", ".", "a.json", "%00")));

    /// <summary>
    /// Suffix 0 leaves the path bare, 1 gives ".JSON" and 2 to 9 give ".json", so eight in ten end
    /// as the ordinary form. No segments with suffix 5 gives just ".json".
    /// </summary>
    private static readonly Gen<string> Path = Gen.Select(Segment.Array[0, 6], Gen.Int[0, 9], (segments, suffix) =>
        string.Join('/', segments) + (suffix == 0 ? "" : suffix == 1 ? ".JSON" : ".json"));

    /// <summary>
    /// Mostly JSON literals, with the last choice leaving nasty strings unquoted so that values
    /// which are no JSON at all occur.
    /// </summary>
    private static readonly Gen<string> QueryValue = FuzzGen.Pick(
        (3, FuzzGen.NastyString.Select(FuzzGen.Quote)),
        (2, FuzzGen.Json(1, FuzzGen.Keys("a", "score"))),
        (2, FuzzGen.NastyNumber),
        (1, Gen.OneOf("\"$key\"", "\"$value\"", "\"score\"", "\"a/b\"", "true", "silent", "")),
        (1, FuzzGen.NastyString));

    /// <summary>
    /// "auth" can be drawn here although the test already puts the real one first, which makes a
    /// repeated parameter part of the input space.
    /// </summary>
    private static readonly Gen<string> QueryParameter = Gen.Select(
        FuzzGen.Pick(
            (6, Gen.OneOf("orderBy", "startAt", "endAt", "equalTo", "limitToFirst", "limitToLast", "shallow", "print")),
            (1, Gen.OneOf("auth", "format", "timeout", "download")),
            (1, FuzzGen.NastyString)),
        QueryValue,
        (name, value) => HttpFuzzRequest.Escape(name) + "=" + HttpFuzzRequest.Escape(value));

    private static readonly Gen<string> Body = FuzzGen.Pick(
        (3, FuzzGen.Json(3, FuzzGen.Keys("name", "score", "userId", "displayName", "avatarId", "healthPoints", "a", "a/b", "0", "1", HttpFuzzRequest.OwnId))),
        (3, FuzzGen.Mutated(BodySamples)),
        (1, Gen.OneOf(BodySamples)));

    /// <summary>
    /// Half of the methods are GET. A null Body or IfMatch means the request goes without it, which
    /// differs from an empty string.
    /// </summary>
    private static readonly Gen<(string Method, string Path, string[] Query, string? Body, string? IfMatch)> Request = Gen.Select(
        FuzzGen.Pick((4, Gen.OneOf("GET")), (3, Gen.OneOf("PUT", "PATCH")), (1, Gen.OneOf("POST", "DELETE", "OPTIONS"))),
        Path,
        QueryParameter.Array[0, 5],
        Body.Null(),
        FuzzGen.Pick((6, Gen.Const((string?)null)), (1, Gen.OneOf<string?>("*", "\"x\"", "", "null_etag")), (1, FuzzGen.NastyString.Null())));

    [Fact]
    public async Task HostilePathsQueriesAndBodiesAreServedOrRefusedAsTheClientsFault()
    {
        var user = await backend.SignUpAsync();
        await FuzzRun.RunAsync("database requests", Request, async input =>
        {
            var query = string.Join('&', ["auth=" + user.IdToken, .. input.Query]).Replace(HttpFuzzRequest.OwnId, user.UserId, StringComparison.Ordinal);
            // An empty tag still matches the pattern and sends a header; only null sends none.
            var headers = input.IfMatch is { } tag ? [("if-match", HttpFuzzRequest.HeaderValue(tag))] : Array.Empty<(string, string)>();
            // GET, DELETE and OPTIONS drop the generated body; PUT, PATCH and POST keep it unless
            // it was null.
            var request = new HttpFuzzRequest(input.Method, "db/" + input.Path.Replace(HttpFuzzRequest.OwnId, user.UserId, StringComparison.Ordinal) + "?" + query,
                input.Method is "GET" or "DELETE" or "OPTIONS" ? null : input.Body?.Replace(HttpFuzzRequest.OwnId, user.UserId, StringComparison.Ordinal), headers);
            await request.AssertRefusedOrServedAsync(backend);
        }, fixedCount: 3000, output);
    }

    /// <summary>
    /// Up to four folders, each followed by its own separator, then the last segment: "saga" with
    /// "%2F" and then "g1" gives "saga%2Fg1". "%252F" is a slash escaped twice, so decoding it once
    /// yields "%2F" and not a separator.
    /// </summary>
    private static readonly Gen<(string Name, string Query)> Download = Gen.Select(
        Gen.Select(Segment, FuzzGen.Pick((3, Gen.OneOf("%2F", "/")), (1, Gen.OneOf("%2f", "%5C", "%252F"))), (segment, separator) => segment + separator)
            .Array[0, 4].Select(parts => string.Concat(parts)),
        Segment,
        Gen.OneOf("", "alt=media", "alt=json", "alt=%ED%A0%80"),
        (folders, name, query) => (folders + name, query));

    [Fact]
    public async Task HostileStorageNamesAreServedOrRefusedAsTheClientsFault()
    {
        var user = await backend.SignUpAsync();
        await FuzzRun.RunAsync("storage downloads", Download, async input =>
        {
            // The token travels in the Authorization header here, not in the query as for the
            // database.
            var request = new HttpFuzzRequest("GET", $"storage/v0/b/{BackendOptions.DefaultBucket}/o/{input.Name}?{input.Query}", null,
                [("Authorization", "Firebase " + user.IdToken)]);
            await request.AssertRefusedOrServedAsync(backend);
        }, fixedCount: 1500, output);
    }
}

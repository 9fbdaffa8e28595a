/*
 * Sends database requests over HTTP and compares the status, the echoed body and a later read with
 * exact JSON text, so key order and number form count too. The cases sit in an abstract class and
 * run once for each of two sealed subclasses, which differ only in the backend fixture they pass
 * in. The fixture, with its clock and board list, is shared by the tests of a class, so tests sign
 * up new users and write under those users' own nodes to keep apart.
 */
using System.Text.Json.Nodes;
using Quillrush.Server.Database;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

/// <summary>
/// The class fixture starts one backend for all the cases here rather than one for each test.
/// </summary>
public sealed class DatabaseTests(BackendFixture backend) : DatabaseCases(backend), IClassFixture<BackendFixture>;

/// <summary>
/// Runs the inherited cases on the Postgres fixture, which is passed on as a plain BackendFixture,
/// so the cases cannot tell which store they run on.
/// </summary>
public sealed class PostgresDatabaseTests(PostgresBackendFixture backend) : DatabaseCases(backend), IClassFixture<PostgresBackendFixture>;

/// <summary>
/// Abstract, so xUnit runs these cases only through the subclasses. A case added here has to hold
/// for both stores.
/// </summary>
public abstract class DatabaseCases(BackendFixture backend)
{
    /// <summary>
    /// The expected text shows the stored form: keys are sorted, nulls and empty objects or arrays
    /// vanish, and whole numbers lose their fraction or exponent, so 1.0 becomes 1 and 1e3 becomes
    /// 1000.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"Ann","avatarId":3,"pet":{"kind":"owl","age":2}}""", """{"avatarId":3,"name":"Ann","pet":{"age":2,"kind":"owl"}}""")]
    [InlineData("""{"levels":[1,2,3],"flags":[true,false]}""", """{"flags":[true,false],"levels":[1,2,3]}""")]
    [InlineData("""{"a":null,"b":{},"c":[],"d":"kept"}""", """{"d":"kept"}""")]
    [InlineData("""{"score":1.0,"big":1e3,"frac":0.25}""", """{"big":1000,"frac":0.25,"score":1}""")]
    [InlineData("\"just text\"", "\"just text\"")]
    public async Task OwnRecordRoundTripsAsTheDatabaseKeepsIt(string written, string expected)
    {
        var user = await backend.SignUpAsync();
        var url = backend.Db($"DB_Games/{user.UserId}", user.IdToken);

        var (putStatus, echoed) = await backend.SendAsync(HttpMethod.Put, url, written);
        var (_, read) = await backend.SendAsync(HttpMethod.Get, url);

        Assert.Equal(200, putStatus);
        // The echo is already in stored form, not the text that was sent.
        Assert.Equal(expected, echoed!.ToJsonString());
        Assert.Equal(expected, read!.ToJsonString());
    }

    [Fact]
    public async Task APutReplacesTheWholeNodeAndReachesIntoIt()
    {
        var user = await backend.SignUpAsync();
        var node = $"DB_Games/{user.UserId}";
        await backend.SendAsync(HttpMethod.Put, backend.Db(node, user.IdToken), """{"userLevelState":{"level":1,"stars":[3,2]},"other":1}""");

        // A PUT replaces the node rather than merging, so "stars" must be gone afterwards.
        await backend.SendAsync(HttpMethod.Put, backend.Db(node + "/userLevelState", user.IdToken), """{"level":2}""");
        // "other" holds the number 1 here; writing below a primitive turns it into an object,
        // {"deeper":5}.
        await backend.SendAsync(HttpMethod.Put, backend.Db(node + "/other/deeper", user.IdToken), "5");

        var (_, read) = await backend.SendAsync(HttpMethod.Get, backend.Db(node, user.IdToken));
        var (_, leaf) = await backend.SendAsync(HttpMethod.Get, backend.Db(node + "/userLevelState/level", user.IdToken));
        Assert.Equal("""{"other":{"deeper":5},"userLevelState":{"level":2}}""", read!.ToJsonString());
        Assert.Equal(2, (int)leaf!);
    }

    [Fact]
    public async Task PatchMergesNamedChildrenAndLeavesTheRest()
    {
        var user = await backend.SignUpAsync();
        var url = backend.Db($"DB_Inventory/{user.UserId}", user.IdToken);
        await backend.SendAsync(HttpMethod.Put, url, """{"gems":1,"coins":2,"cards":{"a":1,"b":2}}""");

        // A key with a slash is a path: "cards/b" removes one grandchild through null and
        // "cards/c" adds one, so "a" stays. A plain "cards" key would have replaced the whole
        // object.
        var (status, echoed) = await backend.SendAsync(HttpMethod.Patch, url, """{"gems":5,"cards/b":null,"cards/c":3}""");
        var (_, read) = await backend.SendAsync(HttpMethod.Get, url);

        Assert.Equal(200, status);
        // Unlike a PUT, a PATCH echoes the request as sent, with its paths and nulls.
        Assert.Equal("""{"gems":5,"cards/b":null,"cards/c":3}""", echoed!.ToJsonString());
        Assert.Equal("""{"cards":{"a":1,"c":3},"coins":2,"gems":5}""", read!.ToJsonString());
    }

    /// <summary>
    /// The two rows must end alike: writing null is a delete, and both answer 200 with a null body.
    /// </summary>
    [Theory]
    [InlineData("DELETE", null)]
    [InlineData("PUT", "null")]
    public async Task DeletesAndNullWritesRemoveTheNode(string method, string? body)
    {
        var user = await backend.SignUpAsync();
        var url = backend.Db($"DB_FTUE/{user.UserId}", user.IdToken);
        await backend.SendAsync(HttpMethod.Put, url, """{"seen":{"intro":true}}""");

        var (status, echoed) = await backend.SendAsync(new HttpMethod(method), url, body);
        var (_, read) = await backend.SendAsync(HttpMethod.Get, url);

        Assert.Equal(200, status);
        // JSON null parses to a null JsonNode, so this accepts the body "null" as well as no node
        // at all.
        Assert.Null(echoed);
        Assert.Null(read);
    }

    [Fact]
    public async Task PushIdsAreFirebaseShapedAndSortByCreation()
    {
        var user = await backend.SignUpAsync();
        var names = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            // Every third push lands in the same millisecond, the rest a millisecond apart.
            if (i % 3 == 0)
            {
                // Runs before pushes 0, 3, 6 and so on, so 30 pushes share ten clock readings,
                // three to each. Inside such a group the time cannot order the names, so the rest
                // of the name has to.
                backend.Clock.Advance(TimeSpan.FromMilliseconds(1));
            }

            var (_, body) = await backend.SendAsync(HttpMethod.Post, backend.Db($"DB_FTUE/{user.UserId}/events", user.IdToken), i.ToString());
            names.Add((string)body!["name"]!);
        }

        // A leading dash and 19 more characters from the 64-character push id alphabet, 20 in all.
        Assert.All(names, name => Assert.Matches("^-[-0-9A-Za-z_]{19}$", name));
        // The order is ordinal, by character code; a culture-aware comparison would treat dashes
        // and letter case differently.
        Assert.Equal(names, names.OrderBy(name => name, StringComparer.Ordinal));
        var (_, stored) = await backend.SendAsync(HttpMethod.Get, backend.Db($"DB_FTUE/{user.UserId}/events", user.IdToken));
        // The i-th name must hold the number i, which ties the name order to the order of the
        // pushes.
        Assert.Equal(Enumerable.Range(0, 30), names.Select(name => (int)stored![name]!));
    }

    /// <summary>
    /// By score the entries run b 10, a 20, c and d 30, e 50. Both bounds are inclusive, so 20 to
    /// 40 gives a, c and d. A limit applies after the bounds: from 25 up there are c, d and e, and
    /// the last one is e.
    /// </summary>
    [Theory]
    [InlineData("orderBy=\"score\"&limitToLast=3", "e,d,c")]
    [InlineData("orderBy=\"score\"&limitToFirst=2", "b,a")]
    [InlineData("orderBy=\"score\"&startAt=20&endAt=40", "a,c,d")]
    [InlineData("orderBy=\"score\"&equalTo=30", "c,d")]
    [InlineData("orderBy=\"score\"&startAt=25&limitToLast=1", "e")]
    [InlineData("orderBy=\"$key\"&limitToFirst=2", "1st,2nd")]
    [InlineData("orderBy=\"$key\"&startAt=\"{3rd}\"&endAt=\"{4th}\"", "3rd,4th")]
    public async Task OrderedAndLimitedReadsPickTheRightEntries(string query, string expected)
    {
        // A new board for each row, so entries from other rows cannot slip into the counts. It is
        // registered before the first write.
        var boardId = Guid.NewGuid().ToString("N");
        backend.Boards.Add(boardId);
        var board = $"leaderboards/saga/{boardId}/entries";
        var scores = new Dictionary<string, int> { ["a"] = 20, ["b"] = 10, ["c"] = 30, ["d"] = 30, ["e"] = 50 };
        var labels = new Dictionary<string, string>();
        TestUser? reader = null;
        foreach (var (label, score) in scores)
        {
            // Entries are written by their owners only, so every entry needs its own user.
            var owner = await backend.SignUpAsync();
            reader ??= owner;
            labels[owner.UserId] = label;
            await backend.SendAsync(HttpMethod.Put, backend.Db($"{board}/{owner.UserId}", owner.IdToken), $$"""{"score":{{score}},"userId":"{{owner.UserId}}"}""");
        }
        // The server hands out the user ids, so their key order is known only after the sign-ups.
        var byKey = labels.Keys.Order(StringComparer.Ordinal).ToList();
        string[] ordinals = ["1st", "2nd", "3rd", "4th", "5th"];
        for (var i = 0; i < ordinals.Length; i++)
        {
            // A label ends up as, say, "c|1st", joining the score letter and the key rank, so a
            // row can name its entries either way. Placeholders such as {3rd} become the real id
            // in the same pass.
            labels[byKey[i]] += "|" + ordinals[i];
            query = query.Replace("{" + ordinals[i] + "}", byKey[i]);
        }

        var (status, body) = await backend.SendAsync(HttpMethod.Get, backend.Db(board, reader!.IdToken, query));

        Assert.Equal(200, status);
        var picked = body!.AsObject().Select(entry => labels[entry.Key]).ToList();
        var wanted = expected.Split(',');
        // The count rules out extra entries and the next check rules out missing ones. The order
        // inside the JSON object is not tested.
        Assert.Equal(wanted.Length, picked.Count);
        Assert.All(wanted, label => Assert.Contains(picked, both => both.Split('|').Contains(label)));
    }

    /// <summary>
    /// For these items the key order is 2, 9, 10, a, b, c, so startAt "10" leaves out 2 and 9. The
    /// value order is 10 (false), c (true), b (-1), 9 (3), a (4.5), 2 ("x"), so 3 to "z" gives 9, a
    /// and 2.
    /// </summary>
    [Theory]
    [InlineData("orderBy=\"$key\"&limitToFirst=3", "2,9,10")]
    [InlineData("orderBy=\"$key\"&limitToLast=2", "b,c")]
    [InlineData("orderBy=\"$key\"&startAt=\"10\"", "10,a,b,c")]
    [InlineData("orderBy=\"$value\"&limitToFirst=2", "10,c")]
    [InlineData("orderBy=\"$value\"&startAt=3&endAt=\"z\"", "9,a,2")]
    public async Task KeysAndValuesSortTheFirebaseWay(string query, string expected)
    {
        // Integer keys come first in numeric order; values go null, false, true, numbers, then strings.
        var user = await backend.SignUpAsync();
        var node = $"DB_Inventory/{user.UserId}/items";
        await backend.SendAsync(HttpMethod.Put, backend.Db(node, user.IdToken),
            """{"10":false,"9":3,"2":"x","a":4.5,"b":-1,"c":true}""");

        var (status, body) = await backend.SendAsync(HttpMethod.Get, backend.Db(node, user.IdToken, query));

        Assert.Equal(200, status);
        // Both sides are sorted first, so this checks which children were picked, not their order
        // in the answer.
        Assert.Equal(expected.Split(',').Order(), body!.AsObject().Select(child => child.Key).Order());
    }

    /// <summary>
    /// Nothing is written first, so the refusal has to come from the query itself. Only a fragment
    /// of the message is compared.
    /// </summary>
    [Theory]
    [InlineData("orderBy=\"userId\"", "Index not defined")]
    [InlineData("orderBy=score", "orderBy must be a valid JSON encoded path")]
    [InlineData("limitToLast=3", "orderBy must be defined")]
    [InlineData("orderBy=\"score\"&limitToLast=x", "limitToLast must be a non-negative integer")]
    [InlineData("orderBy=\"score\"&limitToLast=1&limitToFirst=1", "cannot both")]
    [InlineData("orderBy=\"score\"&equalTo=1&startAt=0", "equalTo cannot")]
    [InlineData("orderBy=\"$key\"&startAt=3", "must be a string")]
    [InlineData("orderBy=\"score\"&shallow=true", "Mixing shallow")]
    public async Task BadQueriesAnswer400WithAReason(string query, string reason)
    {
        var user = await backend.SignUpAsync();

        var (status, body) = await backend.SendAsync(HttpMethod.Get, backend.Db("leaderboards/saga/g/entries", user.IdToken, query));

        Assert.Equal(400, status);
        Assert.Contains(reason, (string)body!["error"]!);
    }

    /// <summary>
    /// The PATCH rows include paths that collide: "a" with "a/b", "b/c" with a "b" that comes later
    /// and not next to it, and "x/y" with "x//y", which name the same place. Others repeat a key or
    /// hold half of a surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("PUT", "{\"name\":")]
    [InlineData("PUT", "")]
    [InlineData("PUT", """{"bad.key":1}""")]
    [InlineData("PUT", """{"a":{"b[0]":1}}""")]
    [InlineData("PATCH", "[1,2]")]
    [InlineData("PATCH", """{"a":1,"a/b":2}""")]
    [InlineData("PATCH", """{"b/c":1,"a":0,"b":2}""")]
    [InlineData("PATCH", """{"x/y":1,"x//y":2}""")]
    [InlineData("PUT", """{"a":1,"a":2}""")]
    [InlineData("PATCH", """{"name":1,"name":2}""")]
    [InlineData("PUT", """{"a":"\ud800"}""")]
    [InlineData("PATCH", """{"\udc00x":1}""")]
    [InlineData("POST", "{nope}")]
    public async Task BadDataIsRefusedAndTheRecordKept(string method, string body)
    {
        var user = await backend.SignUpAsync();
        var url = backend.Db($"DB_Users/{user.UserId}", user.IdToken);
        // Gives the refused write something to spoil: were one half of {"name":1,"name":2}
        // applied, the final read would show it.
        await backend.SendAsync(HttpMethod.Put, url, """{"name":"kept"}""");

        var (status, error) = await backend.SendAsync(new HttpMethod(method), url, body);
        var (_, read) = await backend.SendAsync(HttpMethod.Get, url);

        Assert.Equal(400, status);
        Assert.NotNull(error!["error"]);
        Assert.Equal("""{"name":"kept"}""", read!.ToJsonString());
    }

    [Theory]
    [InlineData(DatabaseEndpoints.MaxUpdatePaths, 200)]
    [InlineData(DatabaseEndpoints.MaxUpdatePaths + 1, 400)]
    public async Task AnUpdateNamesAtMostSoManyPaths(int paths, int expected)
    {
        var user = await backend.SignUpAsync();
        var url = backend.Db($"DB_Inventory/{user.UserId}/many", user.IdToken);
        var update = new JsonObject();
        for (var i = 0; i < paths; i++)
        {
            // Each path has its own first part, so the shallow read below shows one child for each
            // path.
            update[$"k{i}/v"] = i;
        }

        var (status, body) = await backend.SendAsync(HttpMethod.Patch, url, update.ToJsonString());
        var (_, shallow) = await backend.SendAsync(HttpMethod.Get, backend.Db($"DB_Inventory/{user.UserId}/many", user.IdToken, "shallow=true"));

        Assert.Equal(expected, status);
        // A refused update must leave nothing behind: the node then reads as null, which counts as
        // 0.
        Assert.Equal(expected == 200 ? paths : 0, shallow?.AsObject().Count ?? 0);
        if (expected == 400)
        {
            Assert.Contains("Too many paths", (string)body!["error"]!);
        }
    }

    /// <summary>
    /// With over at 0 the text is MaxLeafBytes - 2 letters of one byte each plus two quotes,
    /// exactly the cap, and passes. One more letter is refused.
    /// </summary>
    [Theory]
    [InlineData(0, 200)]
    [InlineData(1, 400)]
    public async Task OnePrimitiveHoldsAtMostTheValueCap(int over, int expected)
    {
        var user = await backend.SignUpAsync();
        var url = backend.Db($"DB_Games/{user.UserId}/note", user.IdToken);
        // The cap counts the JSON text, quotes included.
        var text = new string('n', JsonTree.MaxLeafBytes - 2 + over);

        var (status, _) = await backend.SendAsync(HttpMethod.Put, url, $"\"{text}\"");

        Assert.Equal(expected, status);
    }

    [Fact]
    public async Task ShallowReadsAndSilentWritesAnswerInFirebaseForm()
    {
        var user = await backend.SignUpAsync();
        var node = $"DB_Users/{user.UserId}";

        // A silent write answers 204 with no body, where a plain PUT answers 200 with the stored
        // value.
        var (silentStatus, silentBody) = await backend.SendAsync(HttpMethod.Put, backend.Db(node, user.IdToken, "print=silent"),
            """{"name":"Ann","pet":{"kind":"owl"}}""");
        var (_, shallow) = await backend.SendAsync(HttpMethod.Get, backend.Db(node, user.IdToken, "shallow=true"));

        Assert.Equal(204, silentStatus);
        Assert.Null(silentBody);
        // A shallow read keeps primitives as they are and shows a child object only as true.
        Assert.Equal("""{"name":"Ann","pet":true}""", shallow!.ToJsonString());
    }
}

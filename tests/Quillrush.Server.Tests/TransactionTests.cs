/*
 * Drives the database's conditional writes over HTTP: a GET returns a value with its ETag, and a
 * PUT or DELETE sends that tag back in if-match. A stale tag gets 412 with the current value and
 * tag, and a value the rules refuse gets 403. IncrementAsync chains these steps into a client's
 * retry loop. The same cases run on SQLite and on PostgreSQL, and the tests of one class share one
 * backend and its counter.
 */
using System.Net;
using System.Text.Json.Nodes;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

public sealed class TransactionTests(BackendFixture backend) : TransactionCases(backend), IClassFixture<BackendFixture>;

public sealed class PostgresTransactionTests(PostgresBackendFixture backend) : TransactionCases(backend), IClassFixture<PostgresBackendFixture>;

public abstract class TransactionCases(BackendFixture backend)
{
    internal const string Counter = "userCount/totalUserCount";

    [Fact]
    public async Task ConcurrentTransactionsOnTheCounterLoseNoIncrement()
    {
        var users = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => backend.SignUpAsync()));

        var retries = await Task.WhenAll(users.Select(user => IncrementAsync(backend, backend.Db(Counter, user.IdToken))));

        var (_, total) = await backend.SendAsync(HttpMethod.Get, backend.Db(Counter, users[0].IdToken));
        // Exactly 20 holds only because nothing else in this class raises the shared counter; a
        // new test that does would break this sum.
        Assert.Equal(20, (int)total!);
        Assert.True(retries.Sum() > 0, "the clients never collided, so the conditional path went untested");
    }

    [Fact]
    public async Task AStaleTagAnswers412WithTheCurrentValueAndItsTag()
    {
        var user = await backend.SignUpAsync();
        var url = backend.Db($"DB_Users/{user.UserId}/coins", user.IdToken);
        // Taken before the unconditional PUT of 7, which makes this tag stale.
        var (staleTag, _) = await backend.ReadWithTagAsync(url);
        await backend.SendAsync(HttpMethod.Put, url, "7");

        using var request = Conditional(HttpMethod.Put, url, staleTag, "8");
        using var response = await backend.Http.SendAsync(request);
        // Read after the refused write: had 8 been stored, this tag would belong to 8 and differ
        // from the one sent with the 412.
        var (freshTag, _) = await backend.ReadWithTagAsync(url);

        Assert.Equal(HttpStatusCode.PreconditionFailed, response.StatusCode);
        Assert.Equal("7", await response.Content.ReadAsStringAsync());
        Assert.Equal(freshTag, response.Headers.GetValues("ETag").Single());
    }

    [Fact]
    public async Task AMatchingTagWritesAndAMissingNodeHasATagToo()
    {
        var user = await backend.SignUpAsync();
        var url = backend.Db($"DB_Users/{user.UserId}/coins", user.IdToken);

        var (emptyTag, empty) = await backend.ReadWithTagAsync(url);
        using var write = Conditional(HttpMethod.Put, url, emptyTag, "1");
        using var written = await backend.Http.SendAsync(write);
        var (newTag, value) = await backend.ReadWithTagAsync(url);
        using var delete = Conditional(HttpMethod.Delete, url, newTag, null);
        using var deleted = await backend.Http.SendAsync(delete);
        var (finalTag, _) = await backend.ReadWithTagAsync(url);

        Assert.Null(empty);
        Assert.Equal(HttpStatusCode.OK, written.StatusCode);
        Assert.Equal(1, (int)value!);
        Assert.NotEqual(emptyTag, newTag);
        Assert.Equal(HttpStatusCode.OK, deleted.StatusCode);
        // The absent node has the same tag before its first write and after the delete, so the tag
        // does not count writes.
        Assert.Equal(emptyTag, finalTag);
    }

    [Theory]
    [InlineData("\"many\"")]
    [InlineData("{\"n\":1}")]
    public async Task TheCounterTakesOnlyNumbers(string value)
    {
        var user = await backend.SignUpAsync();
        var url = backend.Db(Counter, user.IdToken);
        // The tag is current, so a refusal below comes from the value; a stale tag would give 412.
        var (tag, _) = await backend.ReadWithTagAsync(url);

        using var request = Conditional(HttpMethod.Put, url, tag, value);
        using var response = await backend.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
    }

    /// <summary>The client's transaction loop: read with tag, write conditionally, retry on 412. Returns the retries.</summary>
    internal static async Task<int> IncrementAsync(BackendFixture backend, Uri url, int maxRetries = 100)
    {
        var (tag, value) = await backend.ReadWithTagAsync(url);
        for (var retries = 0; retries < maxRetries; retries++)
        {
            // A missing node reads as null and counts as 0, so the first write is 1.
            using var request = Conditional(HttpMethod.Put, url, tag, (((int?)value ?? 0) + 1).ToString());
            using var response = await backend.Http.SendAsync(request);
            if (response.StatusCode == HttpStatusCode.OK)
            {
                return retries;
            }

            Assert.Equal(HttpStatusCode.PreconditionFailed, response.StatusCode);
            // The 412 already carries the newest tag and value, so the next try needs no second
            // GET. With 20 clients the 19 others write once each, so one client loses at most 19
            // rounds, well under the limit of 100.
            tag = response.Headers.GetValues("ETag").Single();
            value = JsonNode.Parse(await response.Content.ReadAsStringAsync());
        }
        throw new InvalidOperationException("transaction did not settle");
    }

    private static HttpRequestMessage Conditional(HttpMethod method, Uri url, string tag, string? body)
    {
        var request = new HttpRequestMessage(method, url);
        // Added without validation, so the tag goes out as received even if it does not parse as a
        // quoted ETag.
        request.Headers.TryAddWithoutValidation("if-match", tag);
        if (body is not null)
        {
            request.Content = new StringContent(body);
        }

        return request;
    }
}

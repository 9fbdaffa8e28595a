/*
 * Checks downloads from the storage folder over HTTP: the bytes of a file, its metadata, the need
 * for a token and the right bucket, and the refusal of names that lead elsewhere. The constructor
 * lays out the files before each test case, including one outside the folder that must never be
 * served. Requests go through GetAsync, which sends the name and the Authorization header
 * unchanged, so that it is the server that has to judge them.
 */
using System.Net;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

public sealed class StorageTests : IClassFixture<BackendFixture>
{
    private const string Secret = "outside the storage folder";
    private readonly BackendFixture _backend;

    /// <summary>
    /// Runs again for each test case over the same shared folder, so every step must bear
    /// repeating. Writing a file again does, but creating a link that already exists would throw,
    /// hence the check.
    /// </summary>
    public StorageTests(BackendFixture backend)
    {
        _backend = backend;
        Directory.CreateDirectory(Path.Combine(backend.StorageDirectory, "config"));
        File.WriteAllText(Path.Combine(backend.StorageDirectory, "config", "bundle.sscfg"), "bundle bytes");
        // The file really exists one level above the storage folder, so a name that got out would
        // return this text instead of merely finding nothing.
        File.WriteAllText(Path.Combine(backend.StorageDirectory, "..", "secret.txt"), Secret);
        var link = Path.Combine(backend.StorageDirectory, "link.txt");
        if (!File.Exists(link))
        {
            File.CreateSymbolicLink(link, Path.Combine(backend.StorageDirectory, "..", "secret.txt"));
        }
    }

    [Theory]
    [InlineData("Firebase")]
    [InlineData("Bearer")]
    public async Task AFileDownloadsWithEitherAuthorizationScheme(string scheme)
    {
        var user = await _backend.SignUpAsync();

        using var response = await GetAsync("config%2Fbundle.sscfg?alt=media", $"{scheme} {user.IdToken}");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("bundle bytes", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task WithoutAltMediaTheObjectsMetadataIsReturned()
    {
        var user = await _backend.SignUpAsync();

        using var response = await GetAsync("config%2Fbundle.sscfg", $"Firebase {user.IdToken}");
        var metadata = System.Text.Json.Nodes.JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

        Assert.Equal("config/bundle.sscfg", (string)metadata["name"]!);
        Assert.Equal(BackendOptions.DefaultBucket, (string)metadata["bucket"]!);
        // "bundle bytes" is 12 bytes long, and the size is sent as a JSON string; a number would
        // make the cast throw.
        Assert.Equal("12", (string)metadata["size"]!);
        Assert.NotNull(metadata["contentType"]);
        Assert.NotNull(metadata["updated"]);
    }

    /// <summary>
    /// The rows try plain and encoded dots and slashes, a backslash, an absolute path, a folder and
    /// a null character. %252E becomes %2E after one decoding and a dot only after a second. The
    /// name link.txt looks harmless and leaves the folder only through its target.
    /// </summary>
    [Theory]
    [InlineData("..%2Fsecret.txt")]
    [InlineData("%2E%2E%2Fsecret.txt")]
    [InlineData("config%2F..%2F..%2Fsecret.txt")]
    [InlineData("..%5Csecret.txt")]
    [InlineData("%2Fetc%2Fpasswd")]
    [InlineData("%252E%252E%252Fsecret.txt")]
    [InlineData("config/../../secret.txt")]
    [InlineData("link.txt")]
    [InlineData("config%2F")]
    [InlineData("config%00.txt")]
    public async Task NamesLeadingOutsideTheFolderAreRefused(string encodedName)
    {
        var user = await _backend.SignUpAsync();

        using var response = await GetAsync(encodedName + "?alt=media", $"Firebase {user.IdToken}");

        // Either status will do, as long as the body does not carry the outside file's text.
        Assert.Contains(response.StatusCode, new[] { HttpStatusCode.BadRequest, HttpStatusCode.NotFound });
        Assert.DoesNotContain(Secret, await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData(null, BackendOptions.DefaultBucket, HttpStatusCode.Unauthorized)]
    [InlineData("Firebase forged", BackendOptions.DefaultBucket, HttpStatusCode.Unauthorized)]
    [InlineData("valid", "other.appspot.com", HttpStatusCode.NotFound)]
    public async Task DownloadsNeedATokenAndTheRightBucket(string? authorization, string bucket, HttpStatusCode expected)
    {
        var user = await _backend.SignUpAsync();
        // A token exists only once the test runs, so the attribute says "valid" and the real
        // header is filled in here. Null sends no header at all.
        var header = authorization == "valid" ? $"Firebase {user.IdToken}" : authorization;

        using var response = await GetAsync("config%2Fbundle.sscfg?alt=media", header, bucket);

        Assert.Equal(expected, response.StatusCode);
    }

    private async Task<HttpResponseMessage> GetAsync(string encodedName, string? authorization,
        string bucket = BackendOptions.DefaultBucket)
    {
        // The name goes out exactly as written: Uri must not unescape or collapse it.
        var request = new HttpRequestMessage(HttpMethod.Get,
            new Uri(_backend.Host.BaseAddress + $"storage/v0/b/{bucket}/o/{encodedName}",
                new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));
        if (authorization is not null)
        {
            // Adding without validation passes the header text on as written, so the server's own
            // check is what the test sees.
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        }

        return await _backend.Http.SendAsync(request);
    }
}

/*
 * Stands in for the sign-in service and the database by answering HTTP requests from a JSON tree
 * in memory. Sign-up gets a fixed reply, a PUT replaces the node at the request's path, and other
 * methods are answered as reads. Tests look at the stored tree through `Read`, under the same lock
 * the requests take.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Quillrush.Services.Firebase;

namespace Quillrush.Tests.Data.Records;

/// <summary>
/// A database and sign-in in memory behind the client's HTTP stack: sign-up, GET and PUT of nodes.
/// Switched offline, every request fails as if the machine had no network.
/// </summary>
internal sealed class FakeDatabaseHandler : HttpMessageHandler
{
    private readonly object _gate = new();
    private JsonNode? _root;

    public bool Offline { get; set; }

    public static FirebaseSettings Settings { get; } = FirebaseSettings.ForBackend(new Uri("http://fake.invalid/"));

    public string? Read(string path)
    {
        lock (_gate)
        {
            return NodeTree.Get(_root, DatabasePath.Parse(path).Segments)?.ToJsonString();
        }
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Tested before the URL is looked at, so sign-up fails offline too.
        if (Offline)
        {
            throw new HttpRequestException(HttpRequestError.ConnectionError, "offline");
        }

        var url = request.RequestUri!;
        if (url.AbsolutePath.EndsWith("accounts:signUp", StringComparison.Ordinal))
        {
            return Reply(HttpStatusCode.OK, """{"idToken":"id","refreshToken":"refresh","expiresIn":"3600","localId":"player"}""");
        }

        // Cuts off the prefix and suffix by length: `/db/DB_Users/player.json` becomes
        // `DB_Users/player`.
        var path = DatabasePath.Parse(Uri.UnescapeDataString(url.AbsolutePath["/db/".Length..^".json".Length]));
        // Read before the lock is taken, because C# does not allow `await` inside a `lock` block.
        var body = request.Content is null ? null : await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        lock (_gate)
        {
            if (request.Method == HttpMethod.Put)
            {
                _root = NodeTree.Set(_root, path.Segments, JsonNode.Parse(body!));
                return Reply(HttpStatusCode.NoContent, string.Empty);
            }

            // An absent node is answered with status 200 and the JSON text `null`, not with an
            // error.
            return Reply(HttpStatusCode.OK, NodeTree.Get(_root, path.Segments)?.ToJsonString() ?? "null");
        }
    }

    private static HttpResponseMessage Reply(HttpStatusCode status, string body) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
}

using System.Net;
using System.Text;

namespace Quillrush.Services.Firebase;

/// <summary>One answer of the database: status, body and the node's ETag when asked for.</summary>
public sealed record DatabaseReply(HttpStatusCode Status, string Body, string? ETag);

/// <summary>
/// The database's REST calls: {base}/{path}.json?auth=T with the caller's query. An expired token
/// answered with 401 is renewed and the call sent once more.
/// </summary>
public sealed class DatabaseTransport(HttpClient http, FirebaseSettings settings, FirebaseAuth auth)
{
    public HttpClient Http => http;

    public FirebaseAuth Auth => auth;

    public async Task<DatabaseReply> SendAsync(HttpMethod method, DatabasePath path, string query, string? body,
        string? ifMatch = null, bool wantETag = false, CancellationToken ct = default)
    {
        for (var attempt = 0; ; attempt++)
        {
            var token = await auth.GetIdTokenAsync(forceRefresh: attempt > 0, ct).ConfigureAwait(false);
            using var request = new HttpRequestMessage(method, Url(path, query, token));
            if (body is not null)
            {
                request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            }

            if (ifMatch is not null)
            {
                request.Headers.TryAddWithoutValidation("if-match", ifMatch);
            }

            if (wantETag)
            {
                request.Headers.Add("X-Firebase-ETag", "true");
            }

            using var response = await FirebaseHttp.SendAsync(http, request, HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.Unauthorized && attempt == 0 && token is not null)
            {
                continue;
            }

            if (!response.IsSuccessStatusCode && response.StatusCode != HttpStatusCode.PreconditionFailed)
            {
                throw await FirebaseHttp.RefusalAsync(response, ct).ConfigureAwait(false);
            }

            var text = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
            // Passed back as sent: the tag is opaque and need not be a well-formed entity tag.
            var etag = response.Headers.NonValidated.TryGetValues("ETag", out var tags) ? tags.FirstOrDefault() : null;
            return new DatabaseReply(response.StatusCode, text, etag);
        }
    }

    public string Url(DatabasePath path, string query, string? token)
    {
        var url = new StringBuilder(settings.DatabaseBaseUrl.TrimEnd('/'))
            .Append('/').Append(path.ToUrlPath()).Append(".json");
        var separator = '?';
        if (token is not null)
        {
            url.Append("?auth=").Append(Uri.EscapeDataString(token));
            separator = '&';
        }

        if (query.Length > 0)
        {
            url.Append(separator).Append(query);
        }

        return url.ToString();
    }
}

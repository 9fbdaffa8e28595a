/*
 * Passes a request to the HTTP client and turns connection failures, timeouts and four
 * server-error statuses into FirebaseUnreachableException. SendAsync hands back any other
 * response, a 4xx included, and the caller then owns and disposes it. A caller that rejects the
 * status gives the response to RefusalAsync, which reads the body and returns an exception for the
 * caller to throw.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillrush.Services.Firebase;

/// <summary>
/// Sends one request and sorts failures into "unreachable" (worth retrying later) and "refused".
/// Messages never carry the request URL, which may hold a token.
/// </summary>
public static class FirebaseHttp
{
    public static async Task<HttpResponseMessage> SendAsync(HttpClient http, HttpRequestMessage request,
        HttpCompletionOption completion, CancellationToken ct)
    {
        HttpResponseMessage response;
        try
        {
            response = await http.SendAsync(request, completion, ct).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new FirebaseUnreachableException($"the service cannot be reached ({e.HttpRequestError})", e);
        }
        catch (TaskCanceledException e) when (!ct.IsCancellationRequested)
        {
            // HttpClient reports its own timeout as a cancellation too; the filter on ct keeps the
            // two apart, so a cancellation by the caller passes through unchanged.
            throw new FirebaseUnreachableException("the service did not answer in time", e);
        }

        if (IsGatewayFailure(response.StatusCode))
        {
            // The caller never receives this response, so it has to be released here.
            response.Dispose();
            throw new FirebaseUnreachableException($"the service is unavailable ({(int)response.StatusCode})");
        }

        return response;
    }

    /// <summary>Reads a refusal's message from either protocol's error body.</summary>
    public static async Task<FirebaseRequestException> RefusalAsync(HttpResponseMessage response, CancellationToken ct)
    {
        var text = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
        return new FirebaseRequestException((int)response.StatusCode, $"{(int)response.StatusCode} {ErrorMessage(text)}");
    }

    private static string ErrorMessage(string body)
    {
        try
        {
            // Both {"error":{"message":"X"}} and {"error":"X"} give X; a body of null or without
            // an error gives "unknown error".
            return JsonNode.Parse(body)?["error"] switch
            {
                JsonObject detail => detail["message"]?.ToString() ?? "unknown error",
                JsonValue message => message.ToString(),
                _ => "unknown error",
            };
        }
        catch (JsonException)
        {
            return "unreadable error reply";
        }
    }

    private static bool IsGatewayFailure(HttpStatusCode status) =>
        status is HttpStatusCode.InternalServerError or HttpStatusCode.BadGateway
            or HttpStatusCode.ServiceUnavailable or HttpStatusCode.GatewayTimeout;
}

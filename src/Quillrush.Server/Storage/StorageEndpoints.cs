/*
 * Serves object downloads from the storage folder over one GET route. Map registers the route; Get
 * checks the caller's token, splits the raw request target into bucket and name, checks both and
 * asks StorageFolder for the file. The reply is the file's bytes when alt=media is given and a
 * JSON description otherwise. A failed check ends the request with an API error, and the token
 * comes first, so a caller without a valid one gets 401 whatever the path.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.StaticFiles;
using Quillrush.Server.Auth;
using Quillrush.Server.Hosting;

namespace Quillrush.Server.Storage;

/// <summary>Cloud Storage's download protocol: /storage/v0/b/{bucket}/o/{url-encoded name}, media or metadata.</summary>
public sealed class StorageEndpoints(BackendOptions options, StorageFolder folder, TokenService tokens)
{
    private const string Prefix = "/storage/v0/b/";
    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    public static void Map(WebApplication app) =>
        app.MapGet(Prefix + "{bucket}/o/{**name}", (HttpContext context, StorageEndpoints endpoints) => endpoints.Get(context));

    private IResult Get(HttpContext context)
    {
        if (tokens.Verify(BearerToken(context.Request)).Check != TokenCheck.Valid)
        {
            return JsonReply.ApiError(StatusCodes.Status401Unauthorized, "Unauthorized: a valid ID token is required.");
        }
        // The raw target keeps %2F and dot segments as sent, so the name is decoded exactly once, here.
        if (SplitTarget(context.Features.Get<IHttpRequestFeature>()!.RawTarget) is not var (bucket, name))
        {
            return JsonReply.ApiError(StatusCodes.Status400BadRequest, "Invalid object path.");
        }

        if (bucket != options.Bucket)
        {
            return JsonReply.ApiError(StatusCodes.Status404NotFound, "Bucket not found.");
        }

        // Find refuses an unsafe name too, but with null, which would become a 404; testing here
        // first answers 400 instead.
        if (!StorageFolder.IsSafeName(name))
        {
            return JsonReply.ApiError(StatusCodes.Status400BadRequest, "Invalid object path.");
        }

        if (folder.Find(name) is not { } file)
        {
            return JsonReply.ApiError(StatusCodes.Status404NotFound, "Not Found.");
        }

        var contentType = ContentTypes.TryGetContentType(file.Name, out var known) ? known : "application/octet-stream";
        if (context.Request.Query["alt"].ToString() == "media")
        {
            return Results.File(file.FullName, contentType, enableRangeProcessing: true);
        }

        return JsonReply.Ok(new JsonObject
        {
            ["name"] = name,
            ["bucket"] = bucket,
            ["size"] = file.Length.ToString(CultureInfo.InvariantCulture),
            ["contentType"] = contentType,
            ["updated"] = file.LastWriteTimeUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
        });
    }

    /// <summary>
    /// Takes either scheme in any letter case. A missing header or another scheme gives null, which
    /// Get hands to Verify like any other token.
    /// </summary>
    private static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        foreach (var scheme in new[] { "Firebase ", "Bearer " })
        {
            if (header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            {
                return header[scheme.Length..].Trim();
            }
        }

        return null;
    }

    private static (string Bucket, string Name)? SplitTarget(string rawTarget)
    {
        var path = rawTarget.Split('?', 2)[0];
        if (!path.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var rest = path[Prefix.Length..];
        var objectMarker = rest.IndexOf("/o/", StringComparison.Ordinal);
        // -1 means there is no marker and 0 means the bucket is empty. An empty object name passes
        // here and is refused later by IsSafeName.
        if (objectMarker <= 0)
        {
            return null;
        }

        // Splitting comes before decoding, so an encoded slash cannot be mistaken for part of the
        // marker. For /storage/v0/b/pics/o/a%2Fb.png the rest is pics/o/a%2Fb.png, the marker is
        // at 4, and skipping its 3 characters gives pics and a/b.png.
        return (Uri.UnescapeDataString(rest[..objectMarker]), Uri.UnescapeDataString(rest[(objectMarker + 3)..]));
    }
}

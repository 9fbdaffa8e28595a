/*
 * Serves two POST routes that create anonymous accounts and trade refresh tokens for new ID
 * tokens. Both check the API key from the query string, then read the body through ReadFields, and
 * only then touch AccountStore and TokenService. A failed check answers at once with an error
 * code, so no account or token is made for a refused request. The class keeps no state of its own.
 */
using System.Text.Json.Nodes;
using Quillrush.Server.Hosting;

namespace Quillrush.Server.Auth;

/// <summary>Anonymous sign-up and token refresh, answering like Identity Toolkit and Secure Token.</summary>
public static class AuthEndpoints
{
    public static void Map(WebApplication app)
    {
        // The colon form "accounts:signUp" arrives as a single path segment, so SignUp compares
        // the whole text and answers 404 for other actions.
        app.MapPost("/identitytoolkit/v1/{action}", SignUp);
        app.MapPost("/securetoken/v1/token", Refresh);
    }

    private static async Task<IResult> SignUp(string action, HttpContext context, BackendOptions options,
        AccountStore accounts, TokenService tokens)
    {
        if (action != "accounts:signUp")
        {
            return JsonReply.ApiError(StatusCodes.Status404NotFound, "NOT_FOUND");
        }

        if (!HasApiKey(context, options))
        {
            return InvalidApiKey();
        }

        // The fields go unused here; reading them just refuses a malformed body before an account
        // is created. An empty body yields an empty dictionary, not null, and passes.
        if (await ReadFields(context.Request) is null)
        {
            return JsonReply.ApiError(StatusCodes.Status400BadRequest, "INVALID_JSON");
        }

        var account = accounts.CreateAnonymous();
        return JsonReply.Ok(new JsonObject
        {
            ["kind"] = "identitytoolkit#SignupNewUserResponse",
            ["idToken"] = tokens.Issue(account.UserId),
            ["refreshToken"] = account.RefreshToken,
            ["expiresIn"] = LifetimeText(tokens),
            ["localId"] = account.UserId,
        });
    }

    private static async Task<IResult> Refresh(HttpContext context, BackendOptions options, AccountStore accounts,
        TokenService tokens)
    {
        if (!HasApiKey(context, options))
        {
            return InvalidApiKey();
        }

        var fields = await ReadFields(context.Request);
        if (fields is null)
        {
            return JsonReply.ApiError(StatusCodes.Status400BadRequest, "INVALID_JSON");
        }

        // A missing field reads as null, which also differs from the expected text and gets this
        // same error.
        if (fields.GetValueOrDefault("grant_type") != "refresh_token")
        {
            return JsonReply.ApiError(StatusCodes.Status400BadRequest, "INVALID_GRANT_TYPE");
        }

        if (fields.GetValueOrDefault("refresh_token") is not { Length: > 0 } refreshToken)
        {
            return JsonReply.ApiError(StatusCodes.Status400BadRequest, "MISSING_REFRESH_TOKEN");
        }

        if (accounts.FindUser(refreshToken) is not { } userId)
        {
            return JsonReply.ApiError(StatusCodes.Status400BadRequest, "INVALID_REFRESH_TOKEN");
        }

        // One token goes out under both access_token and id_token, and the caller's refresh token
        // is returned unchanged.
        var idToken = tokens.Issue(userId);
        return JsonReply.Ok(new JsonObject
        {
            ["access_token"] = idToken,
            ["expires_in"] = LifetimeText(tokens),
            ["token_type"] = "Bearer",
            ["refresh_token"] = refreshToken,
            ["id_token"] = idToken,
            ["user_id"] = userId,
        });
    }

    private static bool HasApiKey(HttpContext context, BackendOptions options) =>
        context.Request.Query["key"].ToString() == options.ApiKey;

    private static IResult InvalidApiKey() => JsonReply.ApiError(StatusCodes.Status400BadRequest, "API_KEY_INVALID");

    /// <summary>
    /// Whole seconds as text: a lifetime of one hour gives "3600". TokenService.Issue truncates the
    /// same way for the exp claim.
    /// </summary>
    private static string LifetimeText(TokenService tokens) => ((long)tokens.Lifetime.TotalSeconds).ToString();

    /// <summary>The request's fields from a form or a flat JSON object; null when the body cannot be read.</summary>
    private static async Task<Dictionary<string, string>?> ReadFields(HttpRequest request)
    {
        if (request.HasFormContentType)
        {
            var form = await request.ReadFormAsync();
            // A form field sent twice is joined with a comma, so values "a" and "b" become "a,b".
            return form.ToDictionary(field => field.Key, field => field.Value.ToString());
        }
        using var reader = new StreamReader(request.Body);
        var text = await reader.ReadToEndAsync(request.HttpContext.RequestAborted);
        if (string.IsNullOrWhiteSpace(text))
        {
            return [];
        }

        if (JsonBody.Parse(text).Value is not JsonObject json)
        {
            return null;
        }

        // Nulls, arrays and nested objects are dropped, and non-string scalars keep their JSON
        // text: {"a":1,"b":"x","c":null} gives a = "1" and b = "x".
        return json.Where(field => field.Value is JsonValue)
            .ToDictionary(field => field.Key, field => field.Value is JsonValue value && value.TryGetValue<string>(out var s)
                ? s
                : field.Value!.ToJsonString());
    }
}

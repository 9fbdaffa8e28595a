using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillrush.Server.Hosting;

namespace Quillrush.Server.GameServer.Rest;

/// <summary>Replies in the game-server REST protocol: JSON bodies, errors as {"code","message"} with gRPC codes.</summary>
internal static class GameServerReply
{
    public const int InvalidArgument = 3;
    public const int NotFound = 5;
    public const int AlreadyExists = 6;
    public const int PermissionDenied = 7;
    public const int Aborted = 10;
    public const int Unauthenticated = 16;

    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static IResult Ok(JsonNode body) => Results.Text(body.ToJsonString(Json), "application/json; charset=utf-8");

    public static IResult Error(int status, int code, string message) =>
        Results.Text(new JsonObject { ["code"] = code, ["message"] = message }.ToJsonString(Json), "application/json; charset=utf-8",
            statusCode: status);

    public static IResult BadRequest(string message) => Error(StatusCodes.Status400BadRequest, InvalidArgument, message);

    public static IResult Unauthorized(string message) => Error(StatusCodes.Status401Unauthorized, Unauthenticated, message);

    /// <summary>
    /// The raw body as a JSON node, null when it is not one the server can use (a key given twice, a lone
    /// surrogate); the client sends no content type, so model binding cannot be used.
    /// </summary>
    public static async Task<JsonNode?> ReadBody(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body);
        var text = await reader.ReadToEndAsync();
        return text.Length == 0 ? null : JsonBody.Parse(text).Value;
    }
}

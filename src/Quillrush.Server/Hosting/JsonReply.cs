using System.Text.Json.Nodes;

namespace Quillrush.Server.Hosting;

/// <summary>JSON responses in the shapes the Firebase services answer with.</summary>
public static class JsonReply
{
    private const string JsonType = "application/json; charset=utf-8";

    public static IResult Ok(JsonNode? body) => Raw(StatusCodes.Status200OK, body?.ToJsonString() ?? "null");

    public static IResult Raw(int status, string json) => Results.Text(json, JsonType, statusCode: status);

    /// <summary>The Google API error shape used by sign-in and storage.</summary>
    public static IResult ApiError(int status, string message) =>
        Raw(status, new JsonObject { ["error"] = new JsonObject { ["code"] = status, ["message"] = message } }.ToJsonString());

    /// <summary>The realtime database's flat error shape.</summary>
    public static IResult DatabaseError(int status, string message) =>
        Raw(status, new JsonObject { ["error"] = message }.ToJsonString());
}

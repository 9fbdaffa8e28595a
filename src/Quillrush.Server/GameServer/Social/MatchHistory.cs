using System.Text.Json;
using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Rest;
using Quillrush.Server.GameServer.Storage;

namespace Quillrush.Server.GameServer.Social;

/// <summary>
/// Each player's last 20 online battles, newest first, in the storage object "match_history"/"recent": the owner
/// alone reads it (permission_read 1) and only the server writes it (permission_write 0). Written at each fought
/// match's end, with the player's wins, losses and longest word.
/// </summary>
public sealed class MatchHistory(StorageObjects storage, IPlayerRecordStore records, ILogger<MatchHistory> logger)
{
    public const string Collection = "match_history";
    public const string Key = "recent";
    public const int Kept = 20;

    public void Record(string matchId, MatchOutcome outcome)
    {
        foreach (var side in outcome.Sides)
        {
            var opponent = outcome.Sides.First(s => s != side);
            var battle = new JsonObject
            {
                ["matchId"] = matchId,
                ["opponentId"] = opponent.UserId,
                ["opponentName"] = opponent.Name,
                ["result"] = side.Result,
                ["ratingChange"] = side.RatingChange,
                ["rated"] = outcome.Rated,
                ["words"] = new JsonArray([.. side.Words.Select(w => (JsonNode)w)]),
                ["opponentWords"] = new JsonArray([.. opponent.Words.Select(w => (JsonNode)w)]),
                ["endedAt"] = GameServerEndpoints.Time(outcome.EndedAt),
            };
            var battles = new JsonArray([battle, .. Earlier(side.UserId).Take(Kept - 1)]);
            storage.Write(side.UserId, Collection, Key, new JsonObject { ["battles"] = battles }.ToJsonString(), permissionRead: 1, permissionWrite: 0,
                byServer: true);
            records.AddBattle(side.UserId, side.Result, side.Words.MaxBy(w => w.Length) ?? "");
        }
    }

    /// <summary>The battles stored before; a value that no longer reads is logged and started afresh.</summary>
    private List<JsonNode> Earlier(string userId)
    {
        if (storage.ReadOne(userId, Collection, Key, userId) is not { } stored)
        {
            return [];
        }

        try
        {
            return JsonNode.Parse(stored.Value)?["battles"] is JsonArray battles ? [.. battles.OfType<JsonObject>().Select(b => b.DeepClone())] : [];
        }
        catch (JsonException)
        {
            logger.LogWarning("The match history of {User} did not read; it starts again", userId);
            return [];
        }
    }
}

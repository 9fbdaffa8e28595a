using Quillrush.Server.GameServer.Storage;

namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>
/// The boards the game server keeps, by id: the weekly board, rewarding its top ranks at each reset, and the
/// boards of the daily letters.
/// </summary>
public sealed class ServerLeaderboards(IEnumerable<ServerLeaderboard> boards, DailyLeaderboards? daily = null)
{
    private readonly Dictionary<string, ServerLeaderboard> _boards = boards.ToDictionary(b => b.Definition.Id, StringComparer.Ordinal);

    /// <summary>The boards that reset on a schedule.</summary>
    public IEnumerable<ServerLeaderboard> All => _boards.Values;

    public ServerLeaderboard? Find(string id) => _boards.GetValueOrDefault(id) ?? daily?.Find(id);
}

/// <summary>Rewards handed out as objects of the player's "rewards" collection, which only the server writes.</summary>
public sealed class StorageRewardGrants(StorageObjects storage) : IRewardGrants
{
    public const string Collection = "rewards";

    public void Grant(string userId, string key, string rewardJson) =>
        storage.Write(userId, Collection, key, rewardJson, permissionRead: 1, permissionWrite: 1, byServer: true);
}

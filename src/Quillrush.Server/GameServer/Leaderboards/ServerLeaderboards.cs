using Quillrush.Server.GameServer.Storage;

namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>The boards the game server keeps, by id: the weekly board, rewarding its top ranks at each reset.</summary>
public sealed class ServerLeaderboards
{
    private readonly Dictionary<string, ServerLeaderboard> _boards;

    public ServerLeaderboards(IEnumerable<ServerLeaderboard> boards) => _boards = boards.ToDictionary(b => b.Definition.Id, StringComparer.Ordinal);

    public IEnumerable<ServerLeaderboard> All => _boards.Values;

    public ServerLeaderboard? Find(string id) => _boards.GetValueOrDefault(id);
}

/// <summary>Rewards handed out as objects of the player's "rewards" collection, which only the server writes.</summary>
public sealed class StorageRewardGrants(StorageObjects storage) : IRewardGrants
{
    public const string Collection = "rewards";

    public void Grant(string userId, string key, string rewardJson) =>
        storage.Write(userId, Collection, key, rewardJson, permissionRead: 1, permissionWrite: 1, byServer: true);
}

using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Rest;

namespace Quillrush.Server.GameServer.Social;

/// <summary>
/// What other players may see of a player: the card (hero, level, rating, online record, longest word) for anyone the
/// viewer is friends with or has met in a match, and a friend listing's user (with the hero in its metadata).
/// </summary>
public sealed class PlayerCards(IHeroRecords heroes, HeroTitles titles, GameAccounts accounts, IPlayerRecordStore records, Friendships friends,
    ILastSeenStore lastSeen)
{
    public const string NoSuchPlayer = "No such player.";

    /// <exception cref="SocialException">A player the viewer has neither befriended nor met, or one who blocked the viewer.</exception>
    public JsonObject Card(string viewerId, GameAccount? player)
    {
        if (player is null || friends.Blocks(player.UserId, viewerId)
            || (player.UserId != viewerId && !friends.AreMutual(viewerId, player.UserId) && !records.HaveMet(viewerId, player.UserId)))
        {
            throw new SocialException(SocialError.NotFound(NoSuchPlayer));
        }

        var hero = heroes.Find(player.Username);
        var record = records.Record(player.UserId);
        return new JsonObject
        {
            ["username"] = player.Username,
            ["displayName"] = hero?.DisplayName ?? "",
            ["hero"] = hero is null ? "" : titles.Of(hero.AvatarId),
            ["level"] = hero?.HeroLevel ?? 1,
            ["rating"] = Rating(player.UserId),
            ["wins"] = record.Wins,
            ["losses"] = record.Losses,
            ["longestWord"] = record.LongestWord,
        };
    }

    /// <summary>A friend's listing user: last seen is now for a friend online, else when their last socket closed.</summary>
    public JsonObject Friend(GameAccount player, bool online, DateTimeOffset now) =>
        User(player, online, online ? now : lastSeen.LastSeen(player.UserId) ?? DateTimeOffset.UnixEpoch);

    /// <summary>An invitation's listing user: no presence (never shown to who is not a friend), the time of the invitation instead.</summary>
    public JsonObject Invitation(GameAccount player, DateTimeOffset invitedAt) => User(player, online: false, invitedAt);

    private JsonObject User(GameAccount player, bool online, DateTimeOffset seenAt)
    {
        var hero = heroes.Find(player.Username);
        var seen = GameServerEndpoints.Time(seenAt);
        var metadata = new JsonObject
        {
            ["hero"] = hero is null ? "" : titles.Of(hero.AvatarId),
            ["level"] = hero?.HeroLevel ?? 1,
            ["rating"] = Rating(player.UserId),
            ["lastSeen"] = seen,
        };
        return new JsonObject
        {
            ["id"] = player.UserId,
            ["username"] = player.Username,
            ["display_name"] = hero?.DisplayName ?? "",
            ["online"] = online,
            ["update_time"] = seen,
            ["metadata"] = metadata.ToJsonString(),
        };
    }

    private int Rating(string userId) => (int)Math.Round(accounts.Rating(userId));
}

using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Rest;

namespace Quillrush.Server.GameServer.Social;

/// <summary>
/// A player challenges a mutual friend to a private battle, rated or not: the friend gets notification 101 and
/// accepts by joining the match; a declined challenge tells the challenger (102), one not taken up in 2 minutes too
/// (105). One open challenge per challenger: a new one withdraws the last. Under the hub's lock.
/// </summary>
public sealed class Challenges(PrivateMatches matches, Friendships friends, Notifications notifications)
{
    public const string NotAFriend = "No friend of yours has that id.";
    public const string Expired = "The challenge expired.";
    public const string Declined = "The challenge was declined.";
    public const string Withdrawn = "The challenge was withdrawn.";

    private readonly Dictionary<string, OpenChallenge> _open = [];
    private readonly Dictionary<string, string> _byChallenger = [];

    /// <exception cref="SocialException">Oneself, or anyone but a mutual friend (a block is told as no friend).</exception>
    public (string MatchId, DateTimeOffset ExpiresAt) Challenge(GameAccount challenger, GameAccount? friend, bool rated, DateTimeOffset now)
    {
        if (friend?.UserId == challenger.UserId)
        {
            throw new SocialException(SocialError.BadInput("You cannot challenge yourself."));
        }

        if (friend is null || !friends.AreMutual(challenger.UserId, friend.UserId))
        {
            throw new SocialException(SocialError.NotFound(NotAFriend));
        }

        if (_byChallenger.Remove(challenger.UserId, out var previous))
        {
            matches.Close(previous, Withdrawn);
            _open.Remove(previous);
        }

        var id = matches.Open(challenger, friend, rated, Expired, TellExpired, now);
        var expiresAt = now + PrivateMatches.JoinWindow;
        _open[id] = new OpenChallenge(challenger.UserId, friend.UserId, expiresAt);
        _byChallenger[challenger.UserId] = id;
        notifications.Send(friend.UserId, NotificationCodes.Challenge, new JsonObject
        {
            ["matchId"] = id,
            ["fromUserId"] = challenger.UserId,
            ["fromUsername"] = challenger.Username,
            ["rated"] = rated,
            ["expiresAt"] = GameServerEndpoints.Time(expiresAt),
        }, challenger.UserId);
        return (id, expiresAt);
    }

    /// <summary>The challenged player turns it down.</summary>
    /// <exception cref="SocialException">No open challenge of this id to the caller.</exception>
    public void Decline(GameAccount caller, string matchId)
    {
        if (!_open.TryGetValue(matchId, out var challenge) || challenge.FriendId != caller.UserId || !matches.IsWaiting(matchId))
        {
            throw new SocialException(SocialError.NotFound("Challenge not found."));
        }

        Forget(matchId, challenge);
        matches.Close(matchId, Declined);
        notifications.Send(challenge.ChallengerId, NotificationCodes.ChallengeDeclined,
            new JsonObject { ["matchId"] = matchId, ["byUsername"] = caller.Username }, caller.UserId);
    }

    /// <summary>Forgets the challenges whose time is up, whether they were taken up or not.</summary>
    public void Tick(DateTimeOffset now)
    {
        foreach (var (id, challenge) in _open.Where(c => c.Value.ExpiresAt <= now).ToList())
        {
            Forget(id, challenge);
        }
    }

    private void TellExpired(string matchId)
    {
        if (_open.TryGetValue(matchId, out var challenge))
        {
            Forget(matchId, challenge);
            notifications.Send(challenge.ChallengerId, NotificationCodes.ChallengeExpired, new JsonObject { ["matchId"] = matchId }, challenge.FriendId);
        }
    }

    private void Forget(string matchId, OpenChallenge challenge)
    {
        _open.Remove(matchId);
        if (_byChallenger.TryGetValue(challenge.ChallengerId, out var current) && current == matchId)
        {
            _byChallenger.Remove(challenge.ChallengerId);
        }
    }

    private sealed record OpenChallenge(string ChallengerId, string FriendId, DateTimeOffset ExpiresAt);
}

using System.Text.Json;
using Nakama;
using Quillrush.Engine.Core;

namespace Quillrush.Services.Online;

/// <summary>What a friend action came to, in words for the player.</summary>
public sealed record SocialOutcome(bool Ok, string Message);

/// <summary>A challenge the server made: the private match to join and when it lapses.</summary>
public sealed record SentChallenge(string MatchId, DateTimeOffset ExpiresAt);

/// <summary>
/// The player's friends, presence, challenges and history through the game server's own social calls. Socket
/// events come in through <see cref="Attach"/> and are handed to <c>post</c> (the main thread in the game).
/// </summary>
public sealed class FriendsService(ISocialServer server, TimeProvider time, Action<Action> post)
{
    public const string OnlineStatus = """{"state":"online"}""";
    public const string BattleStatus = """{"state":"battle"}""";
    public const int NoticeListLimit = 100;
    public const string BattleState = "battle";

    private ISocialSocket? _socket;
    private IReadOnlyList<string> _followed = [];

    public FriendRoster Roster { get; } = new();

    public ChallengeInbox Challenges { get; } = new(time);

    /// <summary>A challenge for the player arrived (live or listed at sign-in).</summary>
    public event Action<Challenge>? ChallengeArrived;

    /// <summary>A challenge the player sent was declined or lapsed: its match id and the words to show.</summary>
    public event Action<string, string>? ChallengeClosed;

    /// <summary>Both asked for a rematch: the new match id.</summary>
    public event Action<string>? RematchReady;

    /// <summary>News to show in the notice bar: title and detail.</summary>
    public event Action<string, string>? News;

    public ISocialServer Server => server;

    public async Task Attach(ISocialSocket socket)
    {
        _socket = socket;
        socket.PresenceChanged += (joins, leaves) => post(() => Roster.Apply(joins, leaves, time.GetUtcNow()));
        socket.NotificationReceived += notice => post(() => Handle(notice, live: true));
        await socket.UpdateStatus(OnlineStatus);
    }

    /// <summary>Lists the friends again and follows the mutual ones (their current presence comes with the follow).</summary>
    public async Task Refresh()
    {
        await Roster.Load(server);
        if (_socket is not { } socket)
        {
            return;
        }

        var mutual = Roster.Mutual.Select(f => f.UserId).ToList();
        var gone = _followed.Except(mutual).ToList();
        if (gone.Count > 0)
        {
            await socket.Unfollow(gone);
        }

        var presences = await socket.Follow(mutual);
        _followed = mutual;
        Roster.Apply(presences, [], time.GetUtcNow());
    }

    /// <summary>The notifications kept while the player was away: challenges still open wait; the rest is told once and deleted.</summary>
    public async Task ReadStoredNotices()
    {
        var notices = await server.ListNotifications(NoticeListLimit);
        var done = new List<string>();
        foreach (var notice in notices.OrderBy(n => n.CreateTime, StringComparer.Ordinal))
        {
            if (!Handle(notice, live: false))
            {
                done.Add(notice.Id);
            }
        }

        if (done.Count > 0)
        {
            await server.DeleteNotifications(done);
        }
    }

    public Task SetStatus(string status) => _socket?.UpdateStatus(status) ?? Task.CompletedTask;

    /// <summary>Acts on a notification; true when it stays on the server (a challenge still waiting for an answer).</summary>
    public bool Handle(SocialNotice notice, bool live)
    {
        Logger.Info($"Notification {notice.Code} ({(live ? "live" : "kept")})");
        switch (notice.Code)
        {
            case SocialCodes.Challenge when Online.Challenge.From(notice) is { } listed:
                var challenge = listed with { FromName = NameOf(listed.FromUserId, listed.FromName) };

                // The server keeps blocked players out; one that slips through is never shown.
                if (Roster.ById(challenge.FromUserId)?.Relation != FriendRelation.Blocked && Challenges.Add(challenge))
                {
                    ChallengeArrived?.Invoke(challenge);
                    return true;
                }

                return false;
            case SocialCodes.ChallengeDeclined:
                ChallengeClosed?.Invoke(NoticeContent.Field(notice, "matchId") ?? string.Empty,
                    NameOf(notice.SenderId, "Your friend") + " declined your challenge.");
                return false;
            case SocialCodes.ChallengeExpired:
                ChallengeClosed?.Invoke(NoticeContent.Field(notice, "matchId") ?? string.Empty, "Your challenge was not answered in time.");
                return false;
            case SocialCodes.Rematch when live && NoticeContent.Field(notice, "matchId") is { Length: > 0 } rematch:
                RematchReady?.Invoke(rematch);
                return false;
            case SocialCodes.FriendInvite:
                _ = InvitedBy(NoticeContent.Field(notice, "userId") ?? notice.SenderId);
                return false;
            default:
                return false;
        }
    }

    /// <summary>The player's own friend code.</summary>
    public async Task<string?> OwnCode()
    {
        try
        {
            using var doc = JsonDocument.Parse(await server.Rpc(SocialRpcs.FriendCode, "{}"));
            return Json.String(doc.RootElement, "code");
        }
        catch (Exception e)
        {
            Logger.Warning("The friend code could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Adds the owner of a code; the answer's user name is the account's id, so the name shown is the listed one.</summary>
    public async Task<SocialOutcome> AddByCode(string typed)
    {
        if (FriendCode.Normalize(typed) is not { } code)
        {
            return new SocialOutcome(false, FriendCode.WrongShape);
        }

        try
        {
            using var doc = JsonDocument.Parse(await server.Rpc(SocialRpcs.AddByCode, Json.Object(("code", code))));
            await RefreshQuietly();
            var name = NameOf(Json.String(doc.RootElement, "userId"), "the player");
            return new SocialOutcome(true, Json.Int(doc.RootElement, "state") == (int)FriendRelation.Mutual
                ? $"You and {name} are friends now."
                : $"Invitation sent to {name}.");
        }
        catch (Exception e)
        {
            return new SocialOutcome(false, Reason(e));
        }
    }

    public Task<SocialOutcome> Accept(Friend friend) => Act(async () =>
    {
        await server.AddFriends([friend.UserId]);
        return $"You and {friend.Name} are friends now.";
    });

    /// <summary>Declining an invitation and removing a friend are one call: the relation goes both ways.</summary>
    public Task<SocialOutcome> Remove(Friend friend) => Act(async () =>
    {
        await server.DeleteFriends([friend.UserId]);
        return friend.Relation == FriendRelation.InviteReceived ? $"Invitation from {friend.Name} declined." : $"{friend.Name} is no longer your friend.";
    });

    public Task<SocialOutcome> Block(Friend friend) => Act(async () =>
    {
        await server.BlockFriends([friend.UserId]);
        return $"{friend.Name} is blocked.";
    });

    /// <summary>Invites a player met in a battle of the history.</summary>
    public Task<SocialOutcome> Invite(string userId, string name) => Act(async () =>
    {
        await server.AddFriends([userId]);
        return $"Invitation sent to {name}.";
    });

    public async Task<(SentChallenge? Sent, string Message)> Challenge(string userId, string name, bool rated)
    {
        try
        {
            using var doc = JsonDocument.Parse(await server.Rpc(SocialRpcs.Challenge, Json.Object(("userId", userId), ("rated", rated))));
            var matchId = Json.String(doc.RootElement, "matchId");
            var expires = Json.String(doc.RootElement, "expiresAt");
            if (string.IsNullOrEmpty(matchId) || !DateTimeOffset.TryParse(expires, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AssumeUniversal, out var expiresAt))
            {
                return (null, "The server's answer to the challenge could not be read.");
            }

            return (new SentChallenge(matchId, expiresAt), $"Challenge sent to {name}.");
        }
        catch (Exception e)
        {
            return (null, Reason(e));
        }
    }

    /// <summary>Declines a challenge: the sender is told, the match dropped, and its notification deleted.</summary>
    public async Task DeclineChallenge(Challenge challenge)
    {
        Challenges.Remove(challenge.MatchId);
        try
        {
            await server.Rpc(SocialRpcs.DeclineChallenge, Json.Object(("matchId", challenge.MatchId)));
        }
        catch (Exception e)
        {
            Logger.Warning("The decline did not reach the server: " + e.Message);
        }

        await Forget(challenge);
    }

    /// <summary>An accepted challenge leaves the inbox and the server's list.</summary>
    public async Task Forget(Challenge challenge)
    {
        Challenges.Remove(challenge.MatchId);
        try
        {
            await server.DeleteNotifications([challenge.NoticeId]);
        }
        catch (Exception e)
        {
            Logger.Warning("A challenge's notification could not be deleted: " + e.Message);
        }
    }

    /// <summary>Asks for a rematch of a finished match: "waiting", "ready" (with the new match), or "left".</summary>
    public async Task<(string State, string? MatchId)> Rematch(string finishedMatchId)
    {
        try
        {
            using var doc = JsonDocument.Parse(await server.Rpc(SocialRpcs.Rematch, Json.Object(("matchId", finishedMatchId))));
            return (Json.String(doc.RootElement, "state") ?? "left", Json.String(doc.RootElement, "matchId"));
        }
        catch (Exception e)
        {
            Logger.Warning("The rematch was refused: " + e.Message);
            return ("left", null);
        }
    }

    public async Task<PlayerCard?> Card(string userId)
    {
        try
        {
            return PlayerCard.Parse(await server.Rpc(SocialRpcs.PlayerCard, Json.Object(("userId", userId))));
        }
        catch (Exception e)
        {
            Logger.Warning("The player's card could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The last online battles, newest first; none when the server cannot be read (logged).</summary>
    public async Task<IReadOnlyList<HistoryBattle>?> History()
    {
        try
        {
            return MatchHistory.Parse(await server.ReadOwnStorage(MatchHistory.Collection, MatchHistory.Key));
        }
        catch (Exception e)
        {
            Logger.Warning("The match history could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The mutual friends' records on a board, by rank; none when they cannot be read.</summary>
    public async Task<IReadOnlyList<(string Name, string Rank, string Score)>?> FriendsOnBoard(string leaderboardId)
    {
        var friends = Roster.Mutual;
        if (friends.Count == 0)
        {
            return [];
        }

        try
        {
            var records = await server.ListOwnerRecords(leaderboardId, [.. friends.Select(f => f.UserId)]);
            return [.. records.Where(r => Roster.ById(r.OwnerId) != null)
                .OrderBy(r => long.TryParse(r.Rank, out var rank) ? rank : long.MaxValue)
                .Select(r => (Roster.ById(r.OwnerId)!.Name, r.Rank ?? "-", r.Score))];
        }
        catch (Exception e)
        {
            Logger.Warning("The friends' records could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The listed name of a player (the hero's), else the words given.</summary>
    private string NameOf(string? userId, string otherwise) => userId != null && Roster.ById(userId) is { Name: var name } && name != Friend.UnnamedPlayer ? name : otherwise;

    private async Task InvitedBy(string? userId)
    {
        await RefreshQuietly();
        News?.Invoke("Friend invitation", NameOf(userId, "A player") + " wants to be your friend.");
    }

    private async Task RefreshQuietly()
    {
        try
        {
            await Refresh();
        }
        catch (Exception e)
        {
            Logger.Warning("The friends list could not be read: " + e.Message);
        }
    }

    /// <summary>Runs a friend call, lists the friends again after it, and puts a refusal in the server's words.</summary>
    private async Task<SocialOutcome> Act(Func<Task<string>> call)
    {
        try
        {
            var message = await call();
            await RefreshQuietly();
            return new SocialOutcome(true, message);
        }
        catch (Exception e)
        {
            return new SocialOutcome(false, Reason(e));
        }
    }

    private static string Reason(Exception e) => e switch
    {
        ApiResponseException { StatusCode: 404 } api when !string.IsNullOrWhiteSpace(api.Message) => api.Message,
        ApiResponseException { StatusCode: 404 } => "No player was found.",
        ApiResponseException { StatusCode: 400 } api when !string.IsNullOrWhiteSpace(api.Message) => api.Message,
        ApiResponseException => "The server refused it. Please try again later.",
        _ => "The game server cannot be reached. Please try again later.",
    };
}

/// <summary>The social RPC ids of the game server.</summary>
public static class SocialRpcs
{
    public const string FriendCode = "friend_code";
    public const string AddByCode = "friend_add_code";
    public const string Challenge = "challenge";
    public const string DeclineChallenge = "challenge_decline";
    public const string Rematch = "rematch";
    public const string PlayerCard = "player_card";
}

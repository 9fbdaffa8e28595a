using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Accounts;

namespace Quillrush.Server.GameServer.Social;

/// <summary>
/// Friends, invitations and blocks. Adding someone is an invitation (you: sent, them: received) until they add you
/// back, which makes you both friends; deleting removes the relationship both ways; blocking keeps only your block,
/// so the blocked player can no longer invite, challenge, emote to or follow you. A block is never revealed: to the
/// blocked player the blocker is a player who cannot be found.
/// </summary>
public sealed class Friendships(IFriendStore store, GameAccounts accounts, Notifications notifications, TimeProvider time)
{
    /// <summary>Friends, invitations and blocks together, per player.</summary>
    public const int MaxEdges = 1000;

    /// <summary>Ids and user names together in one call.</summary>
    public const int MaxNamesPerCall = 100;

    public const string UserNotFound = "User not found.";

    // Each change reads both edges before it writes them: two players adding each other at once must end as friends
    // (on nodes sharing a store too: the store holds the other nodes back meanwhile).
    private readonly Lock _changes = new();

    public bool AreMutual(string userId, string otherId) => store.State(userId, otherId) == FriendState.Mutual;

    public IReadOnlySet<string> FriendsOf(string userId) =>
        store.List(userId, FriendState.Mutual, MaxEdges, null).Select(e => e.FriendId).ToHashSet();

    /// <summary>True when <paramref name="blockerId"/> has blocked <paramref name="userId"/>.</summary>
    public bool Blocks(string blockerId, string userId) => store.State(blockerId, userId) == FriendState.Blocked;

    /// <summary>The accounts named by ids and user names, each once.</summary>
    /// <exception cref="SocialException">Too many names, a name of no account, or none at all.</exception>
    public IReadOnlyList<GameAccount> Resolve(IReadOnlyList<string> ids, IReadOnlyList<string> usernames)
    {
        if (ids.Count + usernames.Count > MaxNamesPerCall)
        {
            throw new SocialException(SocialError.BadInput($"At most {MaxNamesPerCall} ids and user names in one call."));
        }

        if (ids.Count + usernames.Count == 0)
        {
            throw new SocialException(SocialError.BadInput("Specify at least one ID or username."));
        }

        var found = new List<GameAccount>();
        foreach (var account in ids.Select(id => Named(id, accounts.ById)).Concat(usernames.Select(name => Named(name, accounts.ByUsername))))
        {
            if (found.All(a => a.UserId != account.UserId))
            {
                found.Add(account);
            }
        }

        return found;
    }

    /// <summary>Invites each player, or accepts their invitation; the caller's state with each afterwards.</summary>
    /// <exception cref="SocialException">Oneself, a player who blocked the caller (told as not found), or too many friends.</exception>
    public IReadOnlyList<FriendState> Add(GameAccount caller, IReadOnlyList<GameAccount> others)
    {
        lock (_changes)
        {
            using var held = store.HoldChanges();
            return Invite(caller, others);
        }
    }

    private List<FriendState> Invite(GameAccount caller, IReadOnlyList<GameAccount> others)
    {
        var changes = new List<FriendChange>();
        var states = new List<FriendState>();
        var invited = new List<GameAccount>();
        foreach (var other in others)
        {
            NotSelf(caller, other, "You cannot add yourself as a friend.");
            if (Blocks(other.UserId, caller.UserId))
            {
                throw new SocialException(SocialError.NotFound(UserNotFound));
            }

            switch (store.State(caller.UserId, other.UserId))
            {
                case FriendState.Mutual:
                    states.Add(FriendState.Mutual);
                    break;
                case FriendState.InviteReceived:
                    changes.Add(new FriendChange(caller.UserId, other.UserId, FriendState.Mutual));
                    changes.Add(new FriendChange(other.UserId, caller.UserId, FriendState.Mutual));
                    states.Add(FriendState.Mutual);
                    break;
                case FriendState.InviteSent:
                    states.Add(FriendState.InviteSent);
                    break;
                default:
                    // A block of one's own is lifted by inviting that player.
                    changes.Add(new FriendChange(caller.UserId, other.UserId, FriendState.InviteSent));
                    changes.Add(new FriendChange(other.UserId, caller.UserId, FriendState.InviteReceived));
                    states.Add(FriendState.InviteSent);
                    invited.Add(other);
                    break;
            }
        }

        RoomFor(caller.UserId, invited.Count);
        foreach (var other in invited)
        {
            RoomFor(other.UserId, 1);
        }

        store.Apply(changes, time.GetUtcNow());
        foreach (var other in invited)
        {
            notifications.Send(other.UserId, NotificationCodes.FriendInvite,
                new JsonObject { ["userId"] = caller.UserId, ["username"] = caller.Username }, caller.UserId);
        }

        return states;
    }

    /// <summary>Removes each relationship both ways, declining an invitation; the other's block of the caller stays.</summary>
    public void Delete(string callerId, IReadOnlyList<GameAccount> others)
    {
        lock (_changes)
        {
            using var held = store.HoldChanges();
            var changes = new List<FriendChange>();
            foreach (var other in others)
            {
                changes.Add(new FriendChange(callerId, other.UserId, null));
                if (!Blocks(other.UserId, callerId))
                {
                    changes.Add(new FriendChange(other.UserId, callerId, null));
                }
            }

            store.Apply(changes, time.GetUtcNow());
        }
    }

    /// <summary>Blocks each player; whatever they had with the caller goes, except their own block of the caller.</summary>
    public void Block(GameAccount caller, IReadOnlyList<GameAccount> others)
    {
        lock (_changes)
        {
            using var held = store.HoldChanges();
            var changes = new List<FriendChange>();
            foreach (var other in others)
            {
                NotSelf(caller, other, "You cannot block yourself.");
                if (store.State(caller.UserId, other.UserId) is null)
                {
                    RoomFor(caller.UserId, 1);
                }

                changes.Add(new FriendChange(caller.UserId, other.UserId, FriendState.Blocked));
                if (!Blocks(other.UserId, caller.UserId))
                {
                    changes.Add(new FriendChange(other.UserId, caller.UserId, null));
                }
            }

            store.Apply(changes, time.GetUtcNow());
        }
    }

    public IReadOnlyList<FriendEdge> List(string userId, FriendState? state, int limit, FriendCursor? after) =>
        store.List(userId, state, limit, after);

    private static GameAccount Named(string name, Func<string, GameAccount?> find) =>
        name.Length is > 0 and <= 128 && find(name) is { } account ? account : throw new SocialException(SocialError.NotFound(UserNotFound));

    private static void NotSelf(GameAccount caller, GameAccount other, string message)
    {
        if (other.UserId == caller.UserId)
        {
            throw new SocialException(SocialError.BadInput(message));
        }
    }

    private void RoomFor(string userId, int added)
    {
        if (added > 0 && store.Count(userId) + added > MaxEdges)
        {
            throw new SocialException(SocialError.BadInput($"A player has at most {MaxEdges} friends, invitations and blocks."));
        }
    }
}

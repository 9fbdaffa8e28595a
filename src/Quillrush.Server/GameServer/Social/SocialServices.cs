using Quillrush.Server.GameServer.Accounts;

namespace Quillrush.Server.GameServer.Social;

/// <summary>The stores and services playing with friends is built from.</summary>
public sealed record SocialServices(GameAccounts Accounts, Friendships Friends, Notifications Notifications, UserSockets Sockets,
    ILastSeenStore LastSeen, IPlayerRecordStore Records, MatchHistory History);

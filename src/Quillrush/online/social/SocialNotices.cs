using System.Globalization;
using System.Text.Json;

namespace Quillrush.Services.Online;

/// <summary>The notification codes of the social features.</summary>
public static class SocialCodes
{
    public const int Challenge = 101;
    public const int ChallengeDeclined = 102;
    public const int Rematch = 103;
    public const int FriendInvite = 104;
    public const int ChallengeExpired = 105;
}

/// <summary>A friend's challenge: the private match to join, who sent it, rated or not, and when it lapses.</summary>
public sealed record Challenge(string NoticeId, string MatchId, string FromUserId, string FromName, bool Rated, DateTimeOffset ExpiresAt)
{
    /// <summary>The challenge a notification carries; none for another code or content that cannot be read (logged).</summary>
    public static Challenge? From(SocialNotice notice)
    {
        if (notice.Code != SocialCodes.Challenge)
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(notice.Content);
            var root = doc.RootElement;
            var matchId = Json.String(root, "matchId");
            var expires = Json.String(root, "expiresAt");
            if (string.IsNullOrEmpty(matchId)
                || !DateTimeOffset.TryParse(expires, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var expiresAt))
            {
                Engine.Core.Logger.Warning("A challenge without a match or an expiry is skipped");
                return null;
            }

            // "fromUsername" is the account's id, never shown: the name comes from the friends list (FriendsService).
            return new Challenge(notice.Id, matchId, Json.String(root, "fromUserId") ?? notice.SenderId ?? string.Empty,
                "A friend", Json.Bool(root, "rated") ?? false, expiresAt);
        }
        catch (JsonException e)
        {
            Engine.Core.Logger.Warning("An unreadable challenge is skipped: " + e.Message);
            return null;
        }
    }

    public string Kind => Rated ? "rated" : "friendly";

    public string TimeLeft(DateTimeOffset now) => TimeLeftUntil(ExpiresAt, now);

    /// <summary>"1:42 left" (never below 0:00).</summary>
    public static string TimeLeftUntil(DateTimeOffset expiresAt, DateTimeOffset now)
    {
        var seconds = Math.Max(0, (int)Math.Ceiling((expiresAt - now).TotalSeconds));
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00} left", seconds / 60, seconds % 60);
    }
}

/// <summary>The challenges waiting for an answer: one per match, the lapsed ones dropped, the oldest shown first.</summary>
public sealed class ChallengeInbox(TimeProvider time)
{
    private readonly List<Challenge> _waiting = [];

    /// <summary>The challenge to show now, if any is still open.</summary>
    public Challenge? Current
    {
        get
        {
            _waiting.RemoveAll(c => c.ExpiresAt <= time.GetUtcNow());
            return _waiting.FirstOrDefault();
        }
    }

    public int Count => _waiting.Count;

    /// <summary>False for a lapsed challenge or one already waiting (the live one and the listed one are the same).</summary>
    public bool Add(Challenge challenge)
    {
        if (challenge.ExpiresAt <= time.GetUtcNow() || _waiting.Any(c => c.MatchId == challenge.MatchId))
        {
            return false;
        }

        _waiting.Add(challenge);
        return true;
    }

    public void Remove(string matchId) => _waiting.RemoveAll(c => c.MatchId == matchId);
}

/// <summary>Reads the small fields of the other social notifications.</summary>
public static class NoticeContent
{
    public static string? Field(SocialNotice notice, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(notice.Content);
            return Json.String(doc.RootElement, name);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

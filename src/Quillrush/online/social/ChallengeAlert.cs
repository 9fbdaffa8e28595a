using Quillrush.Services.Notifications;

namespace Quillrush.Services.Online;

/// <summary>A challenge that arrives while the game's window is in the background is told as a desktop notification at once.</summary>
public sealed class ChallengeAlert(Func<ILocalNotifications?> desktop)
{
    public bool Focused { get; set; } = true;

    /// <summary>True when the desktop was told.</summary>
    public bool Tell(Challenge challenge, DateTime nowLocal)
    {
        if (Focused || desktop() is not { IsInitialized: true } notifications)
        {
            return false;
        }

        notifications.Schedule(new LocalNotification("Quillrush", $"{challenge.FromName} challenges you to a {challenge.Kind} battle!",
            new Dictionary<string, object> { ["matchId"] = challenge.MatchId }, nowLocal));
        return true;
    }
}

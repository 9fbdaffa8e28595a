namespace Quillrush.Services.Notifications;

/// <summary>One notification for the player, to appear at <see cref="FireTimeLocal"/> (local time).</summary>
public sealed record LocalNotification(string Title, string Body, IReadOnlyDictionary<string, object> UserInfo, DateTime FireTimeLocal);

/// <summary>The platform's local notifications: schedule while the game is away, cancel all on return.</summary>
public interface ILocalNotifications
{
    bool IsInitialized { get; }

    void Schedule(LocalNotification notification);

    void CancelAll();
}

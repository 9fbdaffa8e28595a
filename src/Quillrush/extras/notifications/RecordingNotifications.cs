namespace Quillrush.Services.Notifications;

/// <summary>Keeps what was scheduled instead of showing it, for tests and for hosts without notifications.</summary>
public sealed class RecordingNotifications(bool isInitialized = true) : ILocalNotifications
{
    private readonly List<LocalNotification> _pending = [];

    public bool IsInitialized { get; set; } = isInitialized;

    public IReadOnlyList<LocalNotification> Pending => _pending;

    public int CancelCount { get; private set; }

    public void Schedule(LocalNotification notification) => _pending.Add(notification);

    public void CancelAll()
    {
        _pending.Clear();
        CancelCount++;
    }
}

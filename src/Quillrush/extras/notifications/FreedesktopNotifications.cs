using Quillrush.Engine.Core;
using Tmds.DBus.Protocol;

namespace Quillrush.Services.Notifications;

/// <summary>
/// Desktop notifications through the freedesktop notification service on the session bus. The game keeps
/// the schedule itself (the service only shows), so a notification appears at its time while the game
/// runs in the background. Without a session bus, or when it cannot be reached, it stays uninitialised
/// and says so once in the log.
/// </summary>
public sealed class FreedesktopNotifications : ILocalNotifications, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    private const string ApplicationName = "Quillrush";

    private readonly DBusConnection? _connection;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private readonly List<ITimer> _timers = [];
    private readonly List<uint> _shown = [];
    private volatile bool _connected;
    private int _generation;

    private FreedesktopNotifications(DBusConnection? connection, TimeProvider time)
    {
        _connection = connection;
        _time = time;
        Ready = connection == null ? Task.CompletedTask : ConnectAsync(connection);
    }

    public bool IsInitialized => _connected;

    /// <summary>Done once the bus has been reached or given up on.</summary>
    public Task Ready { get; }

    /// <summary>Connects to <paramref name="address"/>, by default the session bus of this desktop.</summary>
    public static FreedesktopNotifications Connect(string? address = null, TimeProvider? time = null)
    {
        address ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            Logger.Warning("No session bus: notifications are off for this run");
            return new FreedesktopNotifications(null, time ?? TimeProvider.System);
        }

        return new FreedesktopNotifications(new DBusConnection(address), time ?? TimeProvider.System);
    }

    public void Schedule(LocalNotification notification)
    {
        if (!_connected)
        {
            return;
        }

        // A time already past shows at once.
        var delay = notification.FireTimeLocal - _time.GetLocalNow().DateTime;
        lock (_gate)
        {
            var generation = _generation;
            _timers.Add(_time.CreateTimer(_ => _ = ShowAsync(notification, generation), null, delay < TimeSpan.Zero ? TimeSpan.Zero : delay, Timeout.InfiniteTimeSpan));
        }
    }

    /// <summary>Drops what is still to come and takes down what is on screen.</summary>
    public void CancelAll()
    {
        List<ITimer> timers;
        List<uint> shown;
        lock (_gate)
        {
            timers = [.. _timers];
            shown = [.. _shown];
            _timers.Clear();
            _shown.Clear();
            _generation++;
        }

        foreach (var timer in timers)
        {
            timer.Dispose();
        }

        foreach (var id in shown)
        {
            _ = CloseAsync(id);
        }
    }

    public void Dispose()
    {
        CancelAll();
        _connection?.Dispose();
    }

    private async Task ConnectAsync(DBusConnection connection)
    {
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            _connected = true;
        }
        // Whatever the bus does, the game goes on without notifications.
        catch (Exception e)
        {
            Logger.Warning("The session bus cannot be reached; notifications are off for this run: " + e.Message);
        }
    }

    private async Task ShowAsync(LocalNotification notification, int generation)
    {
        if (_connection == null)
        {
            return;
        }

        MessageBuffer message;
        using (var writer = _connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Notify", "susssasa{sv}i");
            writer.WriteString(ApplicationName);
            writer.WriteUInt32(0);
            writer.WriteString(string.Empty);
            writer.WriteString(notification.Title);
            writer.WriteString(notification.Body);
            writer.WriteArray(Array.Empty<string>());
            writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }

        try
        {
            var id = await _connection.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            bool cancelled;
            lock (_gate)
            {
                // One on its way to the screen while everything was cancelled is taken down as it arrives.
                cancelled = generation != _generation;
                if (!cancelled)
                {
                    _shown.Add(id);
                }
            }

            if (cancelled)
            {
                await CloseAsync(id).ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            Logger.Warning($"Notification \"{notification.Title}\" could not be shown: {e.Message}");
        }
    }

    private async Task CloseAsync(uint id)
    {
        if (_connection == null)
        {
            return;
        }

        MessageBuffer message;
        using (var writer = _connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "CloseNotification", "u");
            writer.WriteUInt32(id);
            message = writer.CreateMessage();
        }

        try
        {
            await _connection.CallMethodAsync(message).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Logger.Warning($"Notification {id} could not be closed: {e.Message}");
        }
    }
}

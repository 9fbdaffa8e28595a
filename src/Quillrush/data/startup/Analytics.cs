using System.Text.Json;
using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;

namespace Quillrush.Services;

/// <summary>
/// Analytics kept on this machine: events are appended as JSON lines to analytics.log in the data
/// folder and nothing is sent anywhere.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.log";

    private static readonly object Gate = new();

    private static readonly HostSlot<bool> CollectionEnabledSlot = new();

    public static bool CollectionEnabled
    {
        get => CollectionEnabledSlot.Value;
        private set => CollectionEnabledSlot.Value = value;
    }

    private static readonly HostSlot<string?> UserIdSlot = new();

    public static string? UserId
    {
        get => UserIdSlot.Value;
        private set => UserIdSlot.Value = value;
    }

    public static void Initialize()
    {
        // Has to come first, or the entries below would be dropped.
        SetCollectionEnabled(true);
        SetUserProperty("sign_up_method", "Google");
        if (CommonData.currentUser?.data is { } profile)
        {
            SetUserId(profile.id);
        }
    }

    public static void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public static void SetUserProperty(string name, string value) => Log("user_property", new { name, value });

    public static void SetUserId(string id)
    {
        // Kept even while collection is off; only the log entry depends on it.
        UserId = id;
        Log("user_id", new { id });
    }

    public static void LogEvent(string name, object? parameters = null) => Log(name, parameters);

    private static void Log(string name, object? parameters)
    {
        if (!CollectionEnabled)
        {
            return;
        }

        var line = JsonSerializer.Serialize(new { at = DateTimeOffset.UtcNow, @event = name, parameters });
        lock (Gate)
        {
            try
            {
                File.AppendAllText(Path.Combine(DataFolder.StatePath, FileName), line + "\n");
            }
            catch (IOException e)
            {
                Logger.Warning("Analytics log not written: " + e.Message);
            }
        }
    }
}

using System.Text.Json.Serialization;
using Quillrush.Events;

namespace Quillrush.Model;

/// <summary>The player's tutorial record: how often each screen was seen and which first-time events happened.</summary>
public sealed class FTUEUserEvents
{
    public string userId = string.Empty;
    public List<ScreenViewEvent> screenViewEvents = [];
    public List<FtueGameEvent> gameEvents = [];
    public List<string> levelIdsSeen = [];
    public List<string> powerUpIdsFound = [];
}

public sealed class ScreenViewEvent : IEquatable<ScreenViewEvent>
{
    public string screenIdentifier = string.Empty;
    public int timesViewed;

    public bool Equals(ScreenViewEvent? other) => other != null && other.screenIdentifier == screenIdentifier;

    public override bool Equals(object? obj) => Equals(obj as ScreenViewEvent);

    public override int GetHashCode() => screenIdentifier.GetHashCode(StringComparison.Ordinal);
}

/// <summary>One first-time event; its id is made anew for each record and never stored.</summary>
public sealed class FtueGameEvent : IEquatable<FtueGameEvent>
{
    public FtueGameEventType eventType;

    [JsonIgnore]
    public string id { get; } = Guid.NewGuid().ToString();

    public bool Equals(FtueGameEvent? other) => other != null && other.id == id;

    public override bool Equals(object? obj) => Equals(obj as FtueGameEvent);

    public override int GetHashCode() => id.GetHashCode(StringComparison.Ordinal);
}

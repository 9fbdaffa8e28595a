using Quillrush.Battle;
using Quillrush.Engine.Time;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Services;

namespace Quillrush.AI;

/// <summary>
/// What the computer opponent plays with in one battle. The battle screen gives its own board,
/// dictionary and services; the simulator gives a driven clock, a seeded random source and private channels.
/// </summary>
public sealed record OpponentSetup(
    GameState GameState,
    GameInfo GameInfo,
    Func<int, int, string> LetterAt,
    IOpponentAi Delegate,
    PowerupService PowerupService,
    Func<string, bool> IsValidWord)
{
    /// <summary>Where the computer's choices come from; the opponent's own source when none.</summary>
    public Random? Random { get; init; }

    public GameClock? Clock { get; init; }

    /// <summary>The tree asset's path; the packaged opponent tree when none.</summary>
    public string? TreeAsset { get; init; }

    public HealthPointsChangedEvent HealthChannel { get; init; } = BattleEvents.HealthPointsChanged;

    public PowerupActivatedEvent PowerupChannel { get; init; } = BattleEvents.PowerupActivated;
}

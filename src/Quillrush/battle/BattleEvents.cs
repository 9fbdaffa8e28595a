namespace Quillrush.Events;

/// <summary>
/// The battle's shared event channels: the powerup service, the battle screen, the card slots and the
/// computer opponent raise and hear the same instances.
/// </summary>
public static class BattleEvents
{
    public static HealthPointsChangedEvent HealthPointsChanged { get; } = new();

    public static PowerupActivatedEvent PowerupActivated { get; } = new();

    public static PowerupTappedInBattleEvent PowerupTappedInBattle { get; } = new();
}

using Quillrush.Engine.Hosting;

namespace Quillrush.Events;

/// <summary>
/// The battle's shared event channels: the powerup service, the battle screen, the card slots and the
/// computer opponent raise and hear the same instances.
/// </summary>
public static class BattleEvents
{
    private static readonly HostSlot<HealthPointsChangedEvent> HealthPointsChangedSlot = new(() => new());

    public static HealthPointsChangedEvent HealthPointsChanged => HealthPointsChangedSlot.Value;

    private static readonly HostSlot<PowerupActivatedEvent> PowerupActivatedSlot = new(() => new());

    public static PowerupActivatedEvent PowerupActivated => PowerupActivatedSlot.Value;

    private static readonly HostSlot<PowerupTappedInBattleEvent> PowerupTappedInBattleSlot = new(() => new());

    public static PowerupTappedInBattleEvent PowerupTappedInBattle => PowerupTappedInBattleSlot.Value;
}

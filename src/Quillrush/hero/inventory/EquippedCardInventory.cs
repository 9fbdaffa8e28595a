using Quillrush.Engine.Core;
using Quillrush.Events;
using Quillrush.Model;

namespace Quillrush.UI;

/// <summary>
/// The equipped slots, one per slot number. In battle, empty slots are left out and a powerup the local
/// player casts starts the cool-down of the first slot holding it.
/// </summary>
public sealed class EquippedCardInventory : PhysicalInventory, IEventListener<PowerupActivation>
{
    public PowerupActivatedEvent powerupActivatedEvent = BattleEvents.PowerupActivated;

    /// <summary>In battle, the slots the battle was given; the inventory's own otherwise.</summary>
    public IReadOnlyList<Card?>? BattleSlots { get; set; }

    /// <summary>The local player's id in battle: only their casts cool their slots down.</summary>
    public string? LocalUserId { get; set; }

    public override void SetupCardSlots()
    {
        var isBattle = physicalInventoryType == PhysicalInventoryType.Battle;
        var template = isBattle ? StringConstants.TemplateCardSlot : StringConstants.TemplateCardSlotWithOptionsMenu;
        RebuildSlots(template, Slots().Where(s => !isBattle || s.Card?.GetPowerup() != null).Select(s => (s.Index, s.Card, true, false)));
    }

    public override void DidSetElixirRx()
    {
        if (ElixirRx == null)
        {
            return;
        }

        foreach (var slot in cardSlots)
        {
            slot.SetupElixirRx(ElixirRx);
        }
    }

    public void PowerupActivated(Powerup powerup, User user, bool isActivated)
    {
        if (physicalInventoryType != PhysicalInventoryType.Battle || !isActivated || user.UserId != (LocalUserId ?? CommonData.currentUser?.data.id))
        {
            return;
        }

        var slot = cardSlots.FirstOrDefault(s => s.Card?.GetPowerup()?.id == powerup.id);
        if (slot != null)
        {
            Logger.Debug($"Card slot {slot.Index} cooling down after {powerup.id}: {powerup.cooldown} s");
            slot.StartCoolDown(powerup.cooldown);
        }
    }

    void IEventListener<PowerupActivation>.OnEventRaised(PowerupActivation payload) => PowerupActivated(payload.Powerup, payload.User, payload.IsActivated);

    protected override void OnEnable()
    {
        base.OnEnable();
        powerupActivatedEvent.UnregisterListener(this);
        powerupActivatedEvent.RegisterListener(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        powerupActivatedEvent.UnregisterListener(this);
    }

    private IEnumerable<(int Index, Card? Card)> Slots()
    {
        if (BattleSlots != null)
        {
            return BattleSlots.Select((card, i) => (i, card));
        }

        var inventory = Inventory;
        return Enumerable.Range(0, inventory.inventoryState.cardSlotQuantity)
            .Select(i => (i, inventory.GetEquippedCardAtIndex(i, out var card) ? card : null));
    }
}

/*
 * Shows inventory cards as slot widgets and turns taps on them into changes, menus or battle
 * events. A subclass chooses the entries in SetupCardSlots and hands them to RebuildSlots, which
 * replaces the widgets and names this view as their tap handler. An equip or removal changes the
 * Inventory, saves it and raises the inventory-changed event, whose listeners rebuild their slots
 * from the new state. Views on one screen can share an OpenCardOptions, so that opening a menu in
 * one view hides the menu open in another.
 */
using System.Numerics;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.UI.Events;
using R3;

namespace Quillrush.UI;

public enum PhysicalInventoryType
{
    InMenu = 0,
    Battle = 1,
}

/// <summary>The one open options menu of the inventory screen: whose slot and which handler it belongs to.</summary>
public sealed class OpenCardOptions
{
    public int Index { get; private set; } = -1;

    public SceneObject? Menu { get; private set; }

    public ICardSlotTapHandler? Handler { get; private set; }

    public bool IsOpen => Menu != null;

    /// <summary>
    /// The index alone is not enough, because the equipped and the found view both number their
    /// slots from 0; the handler tells them apart.
    /// </summary>
    public bool Is(int index, ICardSlotTapHandler handler) => Menu != null && Index == index && ReferenceEquals(Handler, handler);

    /// <summary>
    /// A null menu may be recorded, and then IsOpen stays false, as if nothing had been opened.
    /// </summary>
    public void Record(int index, SceneObject? menu, ICardSlotTapHandler handler) => (Index, Menu, Handler) = (index, menu, handler);

    public void Clear() => (Index, Menu, Handler) = (-1, null, null);
}

/// <summary>
/// A row or grid of card slots made from a slot template: the equipped cards or the found ones, in a menu
/// or in battle. Equipping and removing save the inventory and tell every view through the inventory-changed
/// channel, which sets the slots up again.
/// </summary>
public abstract class PhysicalInventory : Component, ICardSlotTapHandler, IEventListener<Unit>
{
    public const string NoSlotsTitle = "Error";
    public const string NoSlotsMessage = "There are no slots available to equip this card. Remove a card then try again.";
    public const string MismatchTitle = "Error!";
    public const string MismatchDetail = "Something went wrong. Please try closing and re-opening the app then try again.";

    public readonly List<CardSlot> cardSlots = [];
    public SceneObject? layout;
    public PhysicalInventoryType physicalInventoryType;
    public InventoryChangedEvent inventoryChangedEvent = InventoryEvents.InventoryChanged;
    public PowerupTappedInBattleEvent powerupTappedInBattleEvent = BattleEvents.PowerupTappedInBattle;

    /// <summary>The size of a slot and the gap between slots, and how many slots share a row.</summary>
    public Vector2 slotSize = new(150, 204);
    public Vector2 slotGap = new(18, 18);
    public int columns = 3;

    /// <summary>When set, the slots share one row this wide, none wider than <see cref="slotSize"/>.</summary>
    public float rowWidth;

    /// <summary>
    /// Kept so that slots made by a later rebuild can be connected to the same elixir value.
    /// </summary>
    private ReadOnlyReactiveProperty<float>? _elixirRx;
    private Inventory? _inventory;
    private bool _isListening;
    private int? _heroLevel;
    /// <summary>
    /// Set by RebuildSlots, so Start does not build the slots a second time when the owner has
    /// already done so.
    /// </summary>
    private bool _isSetUp;

    /// <summary>The screen's one open options menu, shared by its views.</summary>
    public OpenCardOptions CurrentOpenMenuOptions { get; set; } = new();

    public Inventory Inventory
    {
        get => _inventory ?? Inventory.Instance;
        set => _inventory = value;
    }

    /// <summary>The level the cards are scaled to: the battle's hero's when given, else the profile's.</summary>
    public int HeroLevel
    {
        // Slots receive the level when they are built, so setting it later reaches existing slots
        // only at the next rebuild. A battle tap reads it afresh.
        get => _heroLevel ?? CommonData.currentUser?.data.level ?? 1;
        set => _heroLevel = value;
    }

    public ReadOnlyReactiveProperty<float>? ElixirRx
    {
        get => _elixirRx;
        set
        {
            _elixirRx = value;
            // Slots that already exist are connected through this hook, which does nothing here;
            // EquippedCardInventory overrides it. Slots made afterwards are connected in
            // RebuildSlots.
            DidSetElixirRx();
        }
    }

    /// <summary>The height the slots take, for a scrolling parent.</summary>
    public float ContentHeight => cardSlots.Count == 0 ? 0 : (((cardSlots.Count + columns - 1) / columns) * (slotSize.Y + slotGap.Y)) - slotGap.Y;

    public void CardTapped(int index, Card card, ICardSlotTapHandler tapHandler)
    {
        switch (physicalInventoryType)
        {
            case PhysicalInventoryType.InMenu:
                HandleCardTappedInMenu(index, card, tapHandler);
                break;
            case PhysicalInventoryType.Battle:
                HandleCardTappedInBattle(index, card, tapHandler);
                break;
            default:
                throw new InvalidOperationException("Unknown inventory type");
        }
    }

    public abstract void SetupCardSlots();

    public virtual void DidSetElixirRx()
    {
    }

    public virtual void InventoryDidChange() => SetupCardSlots();

    /// <summary>
    /// Equips a found card in the first free slot, whatever index was tapped. A card that is not
    /// found or already equipped is refused before EquipCard runs, and only a full inventory opens
    /// a dialog.
    /// </summary>
    public virtual void DidTapEquip(int index, Card card)
    {
        if (physicalInventoryType == PhysicalInventoryType.Battle)
        {
            return;
        }

        var state = Inventory.inventoryState;
        if (!state.cardsFound.Contains(card))
        {
            Logger.Error("USer has not foudn this card yet?!");
            return;
        }

        if (state.cardInventory.Contains(card))
        {
            Logger.Error("USer already has this card");
            return;
        }

        var result = Inventory.EquipCard(card);
        if (result < 0)
        {
            if (result == Inventory.NoEmptySlot)
            {
                AlertDialog.Show(SceneObject.Scene, NoSlotsTitle, NoSlotsMessage, ["OK"]);
            }

            Logger.Error("Failed to equip card");
            return;
        }

        Logger.Debug($"Card equipped: {card.itemIdentifier} in slot {result}");
        Changed();
    }

    /// <summary>
    /// Here the index is a slot number in cardInventory, not a position in the found list. Battles
    /// and empty slots are ignored without a message.
    /// </summary>
    public virtual void DidTapUnEquip(int index, Card card)
    {
        if (physicalInventoryType == PhysicalInventoryType.Battle || Inventory.CardSlotEmpty(index))
        {
            return;
        }

        // Guards against removing a different card when the tapped widget and the stored slot
        // disagree; nothing is changed then.
        if (!card.Equals(Inventory.inventoryState.cardInventory[index]))
        {
            Logger.Error("THIS CARD DOES NOT MATCH WHAT WE HAVE IN Inventory DATA!!!");
            CommonData.mainGame?.topMessageBar?.DisplayMessage(MismatchTitle, MismatchDetail);
            return;
        }

        Inventory.RemoveCard(index);
        Logger.Debug($"Card removed: {card.itemIdentifier} from slot {index}");
        Changed();
    }

    public virtual void DidTapInfo(int index, Card card)
    {
        if (card.item != null)
        {
            // The event goes through the state manager, where InventoryMenu answers it by pushing
            // the detail screen.
            CommonData.mainGame?.stateManager.HandleUIEvent(SceneObject, new DisplayInventoryItemDetail(card.item));
        }
    }

    public virtual void HandleCardTappedInBattle(int index, Card card, ICardSlotTapHandler tapHandler)
    {
        if (physicalInventoryType != PhysicalInventoryType.Battle)
        {
            Logger.Error("INCORRECT INVENTORY TYPE");
            return;
        }

        // A card without a powerup raises nothing. The tap does not start the cool-down;
        // EquippedCardInventory does that when the activation event arrives.
        if (card.GetPowerup(HeroLevel) is { } powerup)
        {
            powerupTappedInBattleEvent.Raise(powerup);
        }
    }

    /// <summary>
    /// Keeps at most one recorded menu open. Tapping slot 2 opens its menu and tapping it again
    /// closes it; tapping slot 3 instead hides the menu of slot 2 and opens its own.
    /// </summary>
    public virtual void HandleCardTappedInMenu(int index, Card card, ICardSlotTapHandler tapHandler)
    {
        var open = CurrentOpenMenuOptions;
        if (open.IsOpen)
        {
            open.Menu!.SetActive(false);
            if (open.Is(index, tapHandler))
            {
                open.Clear();
                return;
            }
        }

        // Looks the slot up by its Index, since that need not match its place in the list when
        // empty slots were left out.
        var slot = cardSlots.FirstOrDefault(s => s.Index == index);
        open.Record(index, slot?.ToggleOptionsMenu(), tapHandler);
    }

    void IEventListener<Unit>.OnEventRaised(Unit payload) => InventoryDidChange();

    /// <summary>A view its owner has not set up by now sets itself up from the inventory.</summary>
    protected override void Start()
    {
        if (!_isSetUp)
        {
            SetupCardSlots();
        }
    }

    protected override void OnEnable()
    {
        // The flag prevents a second registration, which could rebuild the slots twice for one
        // change.
        if (!_isListening)
        {
            inventoryChangedEvent.RegisterListener(this);
            _isListening = true;
        }
    }

    protected override void OnDisable()
    {
        inventoryChangedEvent.UnregisterListener(this);
        _isListening = false;
    }

    /// <summary>Removes the slot widgets and makes one from the template for each entry, placed on the grid.</summary>
    protected void RebuildSlots(string templateKey, IEnumerable<(int Index, Card? Card, bool IsEquipped, bool ShowEquippedMark)> entries)
    {
        _isSetUp = true;
        // The recorded menu belongs to slots about to be destroyed, perhaps in another view
        // sharing this object, so it is forgotten before they go.
        CurrentOpenMenuOptions.Clear();
        foreach (var slot in cardSlots)
        {
            SceneObject.Destroy(slot.SceneObject);
        }

        cardSlots.Clear();
        var template = CommonData.templates?.menuLookup[templateKey] ?? throw new InvalidOperationException("no template list is registered");
        var parent = layout ?? SceneObject;
        // Entries are read once into a list, because the row layout needs their count before the
        // first widget is placed.
        var shown = entries.ToList();
        if (rowWidth > 0 && shown.Count > 0)
        {
            columns = shown.Count;
            // Subtracts the gaps and shares out the rest. With a row width of 500, 4 slots and
            // gaps of 18, that is (500 - 54) / 4 = 111.5, which replaces a width of 150; a wider
            // share leaves 150 as it is.
            slotSize.X = Math.Min(slotSize.X, (rowWidth - ((shown.Count - 1) * slotGap.X)) / shown.Count);
        }

        foreach (var (index, card, isEquipped, showMark) in shown)
        {
            var widget = template(parent);
            // The place counts widgets made so far, so the grid has no holes even where slot
            // numbers skip. In 3 columns of 150 by 204 with gaps of 18, place 4 is column 1, row
            // 1, at (168, 222). The division place / columns must stay an integer one.
            var place = cardSlots.Count;
            widget.Rect.Place(Vector2.Zero, new Vector2(place % columns * (slotSize.X + slotGap.X), place / columns * (slotSize.Y + slotGap.Y)), slotSize, Vector2.Zero);
            var slot = widget.GetComponent<CardSlot>() ?? throw new InvalidOperationException($"template '{templateKey}' has no card slot");
            slot.SetItem(index, card, HeroLevel, isEquipped, this, showMark);
            if (_elixirRx != null)
            {
                slot.SetupElixirRx(_elixirRx);
            }

            cardSlots.Add(slot);
        }
    }

    /// <summary>
    /// Saves before raising, so the change is stored before listeners react. This view listens too
    /// while enabled, so its slot widgets may be replaced and should not be used after this call.
    /// </summary>
    private void Changed()
    {
        Inventory.Save();
        inventoryChangedEvent.Raise();
    }
}

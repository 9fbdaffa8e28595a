/*
 * Drives one card slot, whose visual parts are assigned from outside and may be missing. SetItem
 * comes first: it stores the card, the level and the tap handler and redraws the slot. For battle,
 * SetupElixirRx then keeps the dimming in step with the elixir, and StartCoolDown begins a
 * countdown that Update runs on the scene clock. The DidTap methods check the slot's state and
 * pass the tap on to the handler, so the slot itself never equips or casts.
 */
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Services;
using R3;

namespace Quillrush.UI;

/// <summary>
/// One card in an inventory view or a battle: its picture, name and elixir cost on its colours, or the empty
/// look. In menus a tap opens its options (equip or remove, info); in battle a tap casts it, dimmed while the
/// elixir cannot pay for it and covered by its cool-down after a cast.
/// </summary>
public sealed class CardSlot : Component
{
    public const string CoolingDownMessage = "Card slot is cooling down!";

    /// <summary>
    /// Each part is optional, and the code checks it before use, so one component serves slots with
    /// different parts.
    /// </summary>
    public SceneObject? optionsMenu;
    public Text? equipButtonText;
    public SceneObject? cardContainer;
    public Text? powerupNameText;
    public Image? icon;
    public Image? backgroundGradient;
    public Image? glow;
    public Text? elixirCostText;
    public SceneObject? emptySlot;
    public SceneObject? cardEquippedPanel;
    public SceneObject? cardSlotCooldownMenu;
    public StatusBar? cooldownStatusBar;
    public Text? cooldownText;
    public SceneObject? unavailableOverlay;

    /// <summary>Tells the player the card answers a tap; hidden where it shows without a tap handler.</summary>
    public SceneObject? tapHint;

    private ICardSlotTapHandler? _tapHandler;
    private IDisposable? _elixirDisposable;
    /// <summary>
    /// Scene clock time at the start; it counts only while the duration is above zero.
    /// </summary>
    private float _coolDownStart;
    private float _coolDownDuration;

    /// <summary>The card's elixir cost at the hero's level, read once: the elixir changes many times a second.</summary>
    private int? _elixirCost;

    public int Index { get; private set; }

    public Card? Card { get; private set; }

    public bool IsEquipped { get; private set; }

    public int HeroLevel { get; private set; } = 1;

    /// <summary>
    /// Goes by the duration alone, so it turns false when Update clears the duration, not at the
    /// exact moment the time runs out.
    /// </summary>
    public bool IsCoolingDown => _coolDownDuration > 0;

    public string PowerupName => powerupNameText?.Value ?? string.Empty;

    private float Now => SceneObject.Scene.Clock.Time;

    /// <summary>
    /// Fills the slot or empties it: a null card and a card without an item both give the empty
    /// look. The equipped panel needs both flags, so a view can hide it even for equipped cards.
    /// </summary>
    public void SetItem(int index, Card? card, int heroLevel, bool isEquipped, ICardSlotTapHandler? cardSlotTapHandler, bool shouldShowEquippedPanel)
    {
        Index = index;
        Card = card;
        HeroLevel = heroLevel;
        IsEquipped = isEquipped;
        _tapHandler = cardSlotTapHandler;
        equipButtonText?.Value = (isEquipped ? "Remove" : "Equip").ToUpperInvariant();
        var item = card?.item;
        cardContainer?.SetActive(item != null);
        emptySlot?.SetActive(item == null);
        cardEquippedPanel?.SetActive(isEquipped && shouldShowEquippedPanel);
        tapHint?.SetActive(cardSlotTapHandler != null);
        // Cleared first, so a slot with no item or no powerup has no cost and the elixir never
        // dims it.
        _elixirCost = null;
        if (item != null)
        {
            var powerup = card!.GetPowerup(heroLevel);
            _elixirCost = powerup?.elixirCost;
            powerupNameText?.Value = item.name;
            // Without a powerup at this level the name still shows, but the cost is blank.
            elixirCostText?.Value = powerup == null ? string.Empty : string.Format("{0}", powerup.elixirCost);
            if (powerup != null)
            {
                glow?.Color = PowerupArt.Glow(powerup) * 0.55f;
                backgroundGradient?.Color = PowerupArt.Background(powerup);
                icon?.Sprite = PowerupArt.Icon(powerup);
            }
        }

        cardSlotCooldownMenu?.SetActive(false);
        unavailableOverlay?.SetActive(false);
    }

    /// <summary>
    /// Call it after SetItem, which hides the overlay. A reactive property gives its current value
    /// on subscribing, so the dimming is right at once.
    /// </summary>
    public void SetupElixirRx(ReadOnlyReactiveProperty<float> elixirRx)
    {
        // Drops the earlier subscription, so a slot set up twice follows only the latest source.
        _elixirDisposable?.Dispose();
        // The elixir is divided by ElixirFactor to bring it to the scale of the cost. An exact
        // match is enough: a cost of 3 is dimmed at 2.9 but not at 3.
        _elixirDisposable = elixirRx.Subscribe(elixir =>
            unavailableOverlay?.SetActive(_elixirCost is { } cost && cost > elixir / PowerupService.ElixirFactor));
    }

    /// <summary>
    /// Expects a duration above zero, since that is what marks the slot as cooling down. The
    /// countdown is drawn at once instead of waiting for the next Update.
    /// </summary>
    public void StartCoolDown(float totalCoolDownDurationInSeconds)
    {
        _coolDownStart = Now;
        _coolDownDuration = totalCoolDownDurationInSeconds;
        cardSlotCooldownMenu?.SetActive(true);
        ShowCoolDown();
    }

    /// <summary>
    /// Tests for a card, then the cool-down, then a handler; a tap during the cool-down only shakes
    /// the slot. The cost isn't tested here, so the tap reaches the handler whatever the elixir.
    /// </summary>
    public void DidTapCard()
    {
        if (Card == null)
        {
            Logger.Debug("CARD IS NULL");
            return;
        }

        if (IsCoolingDown)
        {
            Logger.Debug(CoolingDownMessage);
            SceneObject.Shake(0.25f, new System.Numerics.Vector2(6, 0));
            return;
        }

        if (_tapHandler == null)
        {
            Logger.Debug("HANDLER IS NULL");
            return;
        }

        _tapHandler.CardTapped(Index, Card, _tapHandler);
    }

    public void DidTapEquipButton()
    {
        if (Card == null || _tapHandler == null)
        {
            return;
        }

        // One button does both jobs; SetItem sets its label from the same flag, so the text and
        // the action agree.
        if (IsEquipped)
        {
            _tapHandler.DidTapUnEquip(Index, Card);
        }
        else
        {
            _tapHandler.DidTapEquip(Index, Card);
        }
    }

    public void DidTapInfoButton()
    {
        if (Card != null && _tapHandler != null)
        {
            _tapHandler.DidTapInfo(Index, Card);
        }
    }

    /// <summary>
    /// Returns the menu even when this call has just closed it, so a caller has to look at
    /// ActiveSelf; null means there was nothing to toggle.
    /// </summary>
    public SceneObject? ToggleOptionsMenu()
    {
        if (Card == null || optionsMenu == null)
        {
            return null;
        }

        optionsMenu.SetActive(!optionsMenu.ActiveSelf);
        if (optionsMenu.ActiveSelf)
        {
            optionsMenu.PopIn(0.15f);
        }

        return optionsMenu;
    }

    protected override void Update()
    {
        if (!IsCoolingDown)
        {
            return;
        }

        if (Now >= _coolDownStart + _coolDownDuration)
        {
            // Zero ends the cool-down: taps are accepted again and Update returns early from the
            // next frame.
            _coolDownDuration = 0;
            cardSlotCooldownMenu?.SetActive(false);
            return;
        }

        ShowCoolDown();
    }

    /// <summary>
    /// Ends the subscription, so elixir changes no longer reach a destroyed slot.
    /// </summary>
    protected override void OnDestroy() => _elixirDisposable?.Dispose();

    private void ShowCoolDown()
    {
        // Never below zero, even if the clock has passed the end.
        var remaining = Math.Max(0f, _coolDownStart + _coolDownDuration - Now);
        if (cooldownStatusBar != null)
        {
            cooldownStatusBar.MaxValue = _coolDownDuration;
            cooldownStatusBar.Value = remaining;
        }

        // Rounds up, so the count doesn't show 0 before the time is over: started at 10 for 5
        // seconds, at 12.9 there are 2.1 left and it shows 3.
        cooldownText?.Value = string.Format("{0}", (int)MathF.Ceiling(remaining));
    }
}

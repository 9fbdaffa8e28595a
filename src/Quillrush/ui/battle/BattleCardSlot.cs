using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Services;
using R3;

namespace Quillrush.UI;

/// <summary>
/// An equipped card in battle: its icon and elixir cost, dimmed while the pool cannot pay for it; a tap
/// casts the card's powerup scaled to the hero's level. An emptied entry shows an empty slot.
/// </summary>
public sealed class BattleCardSlot : Component
{
    public Button? button;
    public Image? icon;
    public Text? costText;
    public Text? nameText;
    public PowerupTappedInBattleEvent channel = BattleEvents.PowerupTappedInBattle;

    private Powerup? _powerup;
    private IDisposable? _elixirDisposable;

    public Powerup? Powerup => _powerup;

    public void Init(Card? card, int heroLevel, ReadOnlyReactiveProperty<float> elixir)
    {
        _powerup = card?.GetPowerup(heroLevel);
        icon?.Sprite = _powerup == null ? null : PowerupArt.Icon(_powerup);
        icon?.Enabled = _powerup != null;
        costText?.Value = _powerup == null ? string.Empty : string.Format("{0}", _powerup.elixirCost);
        nameText?.Value = _powerup?.name ?? "Empty";
        if (button != null)
        {
            button.OnClick += Tapped;
        }

        _elixirDisposable = elixir.Subscribe(pool => button?.Interactable = _powerup != null && _powerup.elixirCost <= pool / PowerupService.ElixirFactor);
    }

    protected override void OnDestroy() => _elixirDisposable?.Dispose();

    private void Tapped()
    {
        if (_powerup != null)
        {
            channel.Raise(_powerup.Clone());
        }
    }
}

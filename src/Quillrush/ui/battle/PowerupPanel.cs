using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Services;
using R3;

namespace Quillrush.UI;

/// <summary>
/// The bottom panel of a battle: the local player's elixir (a bar out of 100 and whole units beside it)
/// and the equipped cards, empty slots left out. Hidden, and the player not registered for powerups, when
/// no card is equipped. Until the pool is known the bar is empty and the label reads "2" (the screen lays it out so).
/// </summary>
public sealed class PowerupPanel : Component
{
    public StatusBar? _elixirStatusBar;
    public Text? _elixirTextValue;
    public EquippedCardInventory? _cardInventory;

    private ReadOnlyReactiveProperty<float>? _elixir;
    private IDisposable? _elixirDisposable;
    private int _shownElixir = -1;
    private User? _user;

    public User? RegisteredUser => _user;

    /// <param name="equipped">The equipped card entries, emptied ones included (none: null entries).</param>
    /// <param name="pool">The player's elixir, asked for only when a card is equipped (a story battle registers the player for it); none hides the panel.</param>
    public void Init(User user, IReadOnlyList<Card?> equipped, int heroLevel, Func<User, ReadOnlyReactiveProperty<float>?> pool)
    {
        _elixir = equipped.Any(card => card?.GetPowerup() != null) ? pool(user) : null;
        if (_elixir == null)
        {
            SceneObject.SetActive(false);
            return;
        }

        _user = user;
        _elixirDisposable = _elixir.Subscribe(ShowElixir);
        if (_cardInventory != null)
        {
            _cardInventory.physicalInventoryType = PhysicalInventoryType.Battle;
            _cardInventory.BattleSlots = equipped;
            _cardInventory.LocalUserId = user.UserId;
            _cardInventory.HeroLevel = heroLevel;
            _cardInventory.ElixirRx = _elixir;
            _cardInventory.SetupCardSlots();
        }
    }

    protected override void OnDestroy() => _elixirDisposable?.Dispose();

    internal void ShowElixir(float pool)
    {
        if (_elixirStatusBar != null)
        {
            _elixirStatusBar.MaxValue = PowerupService.MaxElixir * PowerupService.ElixirFactor;
            _elixirStatusBar.Value = pool;
        }

        // The pool fills many times a second; the number changes far less often, and small numbers' strings are shared.
        var shown = (int)MathF.Floor(pool / PowerupService.ElixirFactor);
        if (_elixirTextValue != null && shown != _shownElixir)
        {
            _shownElixir = shown;
            _elixirTextValue.Value = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Services;
using R3;

namespace Quillrush.UI;

/// <summary>
/// The bottom panel of a battle: the local player's elixir (a bar out of 100 and whole units beside it)
/// and the equipped cards. Hidden, and the player not registered for powerups, when nothing is equipped.
/// Until the pool is known the bar is empty and the label reads "2" (the screen lays it out so).
/// </summary>
public sealed class PowerupPanel : Component
{
    public StatusBar? _elixirStatusBar;
    public Text? _elixirTextValue;
    public List<BattleCardSlot> _cards = [];

    private ReadOnlyReactiveProperty<float>? _elixir;
    private IDisposable? _elixirDisposable;
    private User? _user;

    public User? RegisteredUser => _user;

    /// <param name="equipped">The equipped card entries, emptied ones included (none: null entries).</param>
    public void Init(User user, bool isPvpGame, IReadOnlyList<Card?> equipped, int heroLevel, PowerupService? powerupService)
    {
        if (equipped.Count <= 0 || (!isPvpGame && powerupService == null))
        {
            SceneObject.SetActive(false);
            return;
        }

        _user = user;
        _elixir = isPvpGame ? new ReactiveProperty<float>(0) : powerupService!.Register(user);
        _elixirDisposable = _elixir.Subscribe(ShowElixir);
        for (var i = 0; i < _cards.Count; i++)
        {
            _cards[i].Init(i < equipped.Count ? equipped[i] : null, heroLevel, _elixir);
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

        _elixirTextValue?.Value = string.Format("{0}", (int)MathF.Floor(pool / PowerupService.ElixirFactor));
    }
}

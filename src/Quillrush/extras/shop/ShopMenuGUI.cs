using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Extras;
using R3;

namespace Quillrush.UI.Menus;

/// <summary>The shop screen: its offers, the close button and the way to the prize wheel with the time to its next spin.</summary>
public sealed class ShopMenuGUI : ShownComponent
{
    public SceneObject? closeButton;
    public SceneObject? wheelOfFortuneButton;
    public Text? nextSpinAvailableTimeText;

    /// <summary>Lit while a spin waits on the wheel.</summary>
    public SceneObject? wheelNotification;

    public List<ShopItemUI> items = [];

    private Routine? _countdown;
    private IDisposable? _spins;

    public string NextSpinLabel => nextSpinAvailableTimeText?.Value ?? string.Empty;

    protected override void OnShown()
    {
        // The label follows the spin too, so a wait that ends while the shop is open reads "Now!".
        _spins = CommonData.currentUser?.data?.wheelOfFortuneSpinsRx.Subscribe(spins =>
        {
            wheelNotification?.SetActive(spins > 0);
            ShowNextSpin();
        });
    }

    protected override void OnHidden()
    {
        _spins?.Dispose();
        _spins = null;
        StopRoutine(_countdown);
    }

    private void ShowNextSpin()
    {
        StopRoutine(_countdown);
        var profile = CommonData.currentUser?.data;
        if (nextSpinAvailableTimeText == null || profile == null)
        {
            return;
        }

        if (profile.wheelOfFortuneSpinUnixTS <= 0)
        {
            nextSpinAvailableTimeText.Value = DailySpin.NowLabel;
            return;
        }

        _countdown = StartRoutine(DailySpin.Countdown(nextSpinAvailableTimeText, profile.wheelOfFortuneSpinUnixTS, DailySpin.Now));
    }
}

/*
 * Subscribes to three value streams of the current profile when shown and disposes of them when
 * hidden. Each delivered value goes through one shared routine, which writes the first value
 * directly and hands later ones to a counter that animates the change. A flag per currency tells
 * the two cases apart and outlives hiding. Button taps become events for the main game's state
 * manager, and without a main game they do nothing.
 */
using Quillrush.Engine.UI;
using Quillrush.UI.Events;
using R3;

namespace Quillrush.UI;

/// <summary>
/// The hero's coins, gems and skill points on the menus, kept current from the profile while shown; its
/// buttons lead to the shop and the settings, and a tap on a currency explains it.
/// </summary>
public sealed class ResourceBar : ShownComponent
{
    public const string CoinsTip = "There are your Coins. You can spend Coins on levelling up your hero's skills and levelling them up once you've collected enough XP.";
    public const string GemsTip = "There are your Gems. You can use Gems on various things throughout Quillrush such as reduciing your hero's level-up wait period.";
    public const string SkillPointsTip = "There are your Skill Points. You can use Skill Points to level-up your hero's Attack, Health and Defense. Earn Skill Points by levelling up your hero.";

    public Text? coinsText;
    public Text? gemsText;
    public Text? skillPointsText;
    public AnimatedTextValue? coinAnimatedTextValue;
    public AnimatedTextValue? gemAnimatedTextValue;
    public AnimatedTextValue? skillPointAnimatedTextValue;
    public QRToolTip? toolTip;

    private IDisposable? _coinDisposable;
    private IDisposable? _gemsDisposable;
    private IDisposable? _skillPointDisposable;
    /// <summary>
    /// Cleared by the first delivered value and not set again in OnHidden, so a bar shown a second
    /// time counts from the amount it last displayed to the current one.
    /// </summary>
    private bool _isInitialCoins = true;
    private bool _isInitialGems = true;
    private bool _isInitialSkillPoints = true;

    public void GoToShop() => CommonData.mainGame?.stateManager.HandleUIEvent(SceneObject, new GoToShopUIEvent());

    /// <summary>The gems' "+": the shop, with the page on how gems are earned over it.</summary>
    public void GoToShopForGems() => CommonData.mainGame?.stateManager.HandleUIEvent(SceneObject, new GoToShopUIEvent { ExplainGems = true });

    public void DidTapSettings() => CommonData.mainGame?.stateManager.HandleUIEvent(SceneObject, new DisplaySettingsEvent());

    public void DidTapCoinsBar() => ShowTip(CoinsTip, coinsText);

    public void DidTapGemsBar() => ShowTip(GemsTip, gemsText);

    public void DidTapSkillPointsBar() => ShowTip(SkillPointsTip, skillPointsText);

    protected override void OnShown()
    {
        var profile = CommonData.currentUser?.data;
        if (profile == null)
        {
            // With no profile nothing is subscribed, and the profile is not looked up again until
            // the next OnShown.
            return;
        }

        _coinDisposable = profile.coinsRx.Subscribe(v => Show(v, coinsText, coinAnimatedTextValue, ref _isInitialCoins));
        _gemsDisposable = profile.gemsRx.Subscribe(v => Show(v, gemsText, gemAnimatedTextValue, ref _isInitialGems));
        _skillPointDisposable = profile.skillPointsRx.Subscribe(v => Show(v, skillPointsText, skillPointAnimatedTextValue, ref _isInitialSkillPoints));
    }

    protected override void OnHidden()
    {
        _coinDisposable?.Dispose();
        _gemsDisposable?.Dispose();
        _skillPointDisposable?.Dispose();
        // Clearing the fields makes a repeated hide harmless, also when OnShown returned early.
        _coinDisposable = _gemsDisposable = _skillPointDisposable = null;
    }

    private static void Show(int value, Text? label, AnimatedTextValue? counter, ref bool isInitial)
    {
        if (isInitial)
        {
            isInitial = false;
            if (counter != null)
            {
                // The counter must start from the shown value, or the first change would count from 0.
                counter.Amount = value;
            }
            else if (label != null)
            {
                // Plain digits, as the counter writes them: 1200 reads "1200" in every culture.
                label.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", value);
            }

            return;
        }

        // No callback, no cap and no delay; the negative duration lets the counter choose by the
        // new value's size. With its default settings, going from 50 to 1200 takes about 1.5
        // seconds, to 80 about half a second.
        counter?.SetValue(value, null, -1, 0, -1);
    }

    private void ShowTip(string text, Text? near)
    {
        // The label is also the tooltip's anchor, so a tap without one shows nothing.
        if (toolTip != null && near != null)
        {
            toolTip.Show(text, near.SceneObject);
        }
    }
}

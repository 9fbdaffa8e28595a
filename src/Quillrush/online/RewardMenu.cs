using System.Globalization;
using Quillrush.Art;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.Services.Online;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>
/// The server rewards over the main menu, which stays in view beneath: each claim adds the currency, saves the
/// profile with the reward marked as claimed, deletes the reward on the server and shows the next one.
/// </summary>
public sealed class RewardMenu : MenuState<RewardMenuGUI>
{
    public const string GemsType = "GEMS";
    public const string CoinsType = "COINS";
    public const string SuccessTitle = "Reward Success!";

    private readonly List<NakamaReward> _rewards;
    private readonly IRewardStore? _store;
    private NakamaReward? _currentRewardShowing;

    public RewardMenu(List<NakamaReward> rewards, IRewardStore? store)
    {
        _rewards = rewards;
        _store = store;
        _currentRewardShowing = rewards.FirstOrDefault();
        hideUIOnSuspend = false;
    }

    public NakamaReward? CurrentRewardShowing => _currentRewardShowing;

    protected override string TemplateKey => StringConstants.TemplateRewardsMenu;

    // The claim button also closes the empty screen; Escape closes it at any time (the rest wait for the next run).
    protected override SceneObject? CloseButton => null;

    public override bool Back()
    {
        manager.PopState();
        return true;
    }

    protected override void Shown(RewardMenuGUI menu) => menu.Setup(_currentRewardShowing);

    protected override bool HandleMenuEvent(SceneObject? source, object? eventData)
    {
        if (Menu?.claimButton is not { } claimButton || source != claimButton.SceneObject)
        {
            return false;
        }

        if (_currentRewardShowing is not { } current)
        {
            manager.PopState();
            return true;
        }

        Claim(current);
        var index = _rewards.FindIndex(r => r.ApiStorageObject.key == current.ApiStorageObject.key);
        if (index >= 0 && index + 1 < _rewards.Count)
        {
            _currentRewardShowing = _rewards[index + 1];
            Menu.Setup(_currentRewardShowing);
            return true;
        }

        manager.PopState();
        return true;
    }

    /// <summary>
    /// The grant and the claim mark go out in one save before the delete is sent: killed at any point, the game
    /// either never gave the reward (it is offered again) or knows it did (it is only deleted again).
    /// </summary>
    private void Claim(NakamaReward current)
    {
        if (CommonData.currentUser is not { } record)
        {
            Logger.Error("No profile to add the reward to: " + current.ApiStorageObject.key);
            return;
        }

        var profile = record.data;
        var amount = (int)Math.Clamp(current.Reward.amount, 0, int.MaxValue);
        var message = Grant(profile, current.Reward.rewardType, amount);
        new RewardClaims(profile).MarkClaimed(current);
        record.SaveData();
        if (message is var (text, icon))
        {
            CommonData.mainGame?.topMessageBar?.DisplayMessage(SuccessTitle, text, icon);
        }

        _ = _store?.DeleteReward(current);
    }

    /// <summary>Adds the currency; the message to show, or none for a type that grants nothing.</summary>
    private static (string Text, string Icon)? Grant(UserData profile, string rewardType, int amount)
    {
        switch (rewardType)
        {
            case GemsType:
                Logger.Debug(string.Format(CultureInfo.InvariantCulture, "Increasing gem amount by : {0}", amount));
                profile.SetGems(Sum(profile.gems, amount));
                return (string.Format(CultureInfo.InvariantCulture, "You've gained {0} gems", amount), SpriteNames.IconGem);
            case CoinsType:
                Logger.Debug(string.Format(CultureInfo.InvariantCulture, "Increasing coin amount by : {0}", amount));
                profile.SetCoins(Sum(profile.coins, amount));
                return (string.Format(CultureInfo.InvariantCulture, "You've gained {0} coins", amount), SpriteNames.IconCoin);
            default:
                return null;
        }
    }

    // A wrapped sum would be negative, and a negative amount is stored as none at all.
    private static int Sum(int held, int added) => (int)Math.Min(int.MaxValue, (long)held + added);
}

using System.Globalization;
using Quillrush.Engine.Core;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Extras;

namespace Quillrush.UI.Menus;

/// <summary>The panel that offers the prize the wheel stopped on: claim it, or give it up for an advert and another spin.</summary>
public sealed class WheelOfFortuneRewardConfirm : Component
{
    public Image? rewardIcon;
    public Text? rewardText;

    /// <summary>What the amount is of ("Skill Points"), so a bare number is never the whole offer.</summary>
    public Text? rewardUnitText;
    public Button? claimButton;
    public Button? watchAdButton;

    /// <summary>Shows a rewarded advert for a context; false when none could be shown.</summary>
    public Func<RewardAdContext, bool> showRewardAd = context => CommonData.advertisementManager?.ShowRewardAd(context) ?? false;

    private WheelOfFortunePrizeType _prizeType;
    private int _prizeAmount;
    private Action? _didConfirmAction;
    private bool _wired;

    public bool IsShowing => SceneObject.ActiveSelf;

    public string RewardText => rewardText?.Value ?? string.Empty;

    public void Init(WheelOfFortunePrizeType prizeType, int prizeAmount, Sprite? icon, Action didConfirm)
    {
        _prizeType = prizeType;
        _prizeAmount = prizeAmount;
        _didConfirmAction = didConfirm;
        rewardText?.Value = prizeAmount.ToString(CultureInfo.InvariantCulture);
        rewardIcon?.Sprite = icon;
        rewardUnitText?.Value = WheelPrizes.UnitName(prizeType, prizeAmount);
        if (!_wired)
        {
            _wired = true;
            claimButton?.OnClick += () => DidTap(claimButton);
            watchAdButton?.OnClick += () => DidTap(watchAdButton);
        }

        SceneObject.SetActive(true);
        SceneObject.PopIn(0.25f);
    }

    public void DidTap(Button button)
    {
        if (!IsShowing)
        {
            return;
        }

        if (button == claimButton)
        {
            Claim();
        }
        else if (button == watchAdButton && !showRewardAd(RewardAdContext.WheelOfFortune(_prizeType, _prizeAmount)))
        {
            // No advert: the player can still claim.
            return;
        }

        SceneObject.SetActive(false);
        _didConfirmAction?.Invoke();
    }

    private void Claim()
    {
        var record = CommonData.currentUser;
        if (record?.data == null)
        {
            return;
        }

        WheelPrizes.Grant(record.data, _prizeType, _prizeAmount);
        record.SaveData();
        Logger.Debug($"Wheel prize claimed: {_prizeAmount} {_prizeType}");
        CommonData.mainGame?.topMessageBar?.DisplayMessage(WheelPrizes.ClaimedTitle, WheelPrizes.ClaimedDetail);
    }
}

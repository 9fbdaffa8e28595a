using Quillrush.Engine.Scene;

namespace Quillrush.Extras;

/// <summary>What a rewarded advert is watched for.</summary>
public enum AdvertContext
{
    GainLife,
    WheelSpin,
}

/// <summary>
/// Adverts: this desktop build shows none, so the banner is only a flag the screens may read and a rewarded
/// advert completes at once.
/// </summary>
public sealed class AdvertisementManager : Component
{
    public const string ManagerTitle = "Advertisement Manager";
    public const string NotAvailableDetail = "Ad Reward Not Available! Please try again later.";

    public bool IsBottomBannerVisible { get; private set; }

    public int InterstitialsShown { get; private set; }

    public void ShowBottomBanner() => IsBottomBannerVisible = true;

    public void HideBottomBanner() => IsBottomBannerVisible = false;

    public void ShowInterstitial() => InterstitialsShown++;

    public void ShowRewardedAdvert(AdvertContext context, Action onCompleted) => onCompleted();

    /// <summary>No rewarded advert can be shown in this build: the player is told and the caller keeps its screen.</summary>
    public bool ShowRewardAd(RewardAdContext context, Action<RewardAdOutcome>? finished = null)
    {
        CommonData.mainGame?.topMessageBar?.DisplayMessage(ManagerTitle, NotAvailableDetail);
        finished?.Invoke(RewardAdOutcome.Unavailable);
        return false;
    }
}

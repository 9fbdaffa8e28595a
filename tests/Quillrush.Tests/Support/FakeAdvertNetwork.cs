/*
 * Counts the adverts requested and leaves each one unfinished until the test calls a Complete or
 * Skip method, which raises the matching event synchronously. Show calls don't consult the
 * readiness flags, so a counter also reveals a caller that ignored them.
 */
using Quillrush.Extras;

namespace Quillrush.Tests.Support;

/// <summary>An advert network whose readiness the test sets and whose adverts end when the test says.</summary>
internal sealed class FakeAdvertNetwork : IAdvertNetwork
{
    public bool IsInterstitialReady { get; set; } = true;

    public bool IsRewardedReady { get; set; } = true;

    public int InterstitialsShown { get; private set; }

    public int RewardedShown { get; private set; }

    public bool IsBannerShown { get; private set; }

    public event Action? InterstitialCompleted;

    public event Action? RewardedCompleted;

    public event Action? RewardedSkipped;

    public void ShowInterstitial() => InterstitialsShown++;

    public void ShowRewarded() => RewardedShown++;

    public void ShowBanner() => IsBannerShown = true;

    public void HideBanner() => IsBannerShown = false;

    public void CompleteInterstitial() => InterstitialCompleted?.Invoke();

    public void CompleteRewarded() => RewardedCompleted?.Invoke();

    /// <summary>
    /// Raises RewardedSkipped alone, so code that grants a reward on RewardedCompleted hears
    /// nothing.
    /// </summary>
    public void SkipRewarded() => RewardedSkipped?.Invoke();
}

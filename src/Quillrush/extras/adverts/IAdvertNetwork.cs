namespace Quillrush.Extras;

/// <summary>
/// An advertising network as the game uses one: whether an advert of each kind is ready, showing it, the
/// bottom banner, and how shown adverts ended. Events arrive on the main thread.
/// </summary>
public interface IAdvertNetwork
{
    bool IsInterstitialReady { get; }

    bool IsRewardedReady { get; }

    event Action? InterstitialCompleted;

    event Action? RewardedCompleted;

    event Action? RewardedSkipped;

    void ShowInterstitial();

    void ShowRewarded();

    void ShowBanner();

    void HideBanner();
}

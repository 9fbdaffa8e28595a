using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Storage;
using Quillrush.Utilities;

namespace Quillrush.Extras;

/// <summary>
/// The game's one way to adverts: the bottom banner of the menus, an interstitial now and then when a game
/// comes back to the main menu (as sparingly as <see cref="InterstitialPacing"/> allows, and never when the hero
/// is out of lives, as the offer of a rewarded advert for one comes next), and rewarded adverts that return a life or give a wheel spin. Rewarded adverts go to the default network
/// and, when it has none ready, to the second one.
/// </summary>
/// <remarks>
/// A caller that wants to know how its rewarded advert ended passes a callback to <see cref="ShowRewardAd"/>:
/// it hears <see cref="RewardAdOutcome.Completed"/> after the reward is granted and saved,
/// <see cref="RewardAdOutcome.Skipped"/> when the player closed it early, or
/// <see cref="RewardAdOutcome.Unavailable"/> at once when no advert could be shown.
/// </remarks>
public sealed class AdvertisementManager : Component
{
    public const string LastInterstitialKey = InterstitialPacing.LastInterstitialKey;
    public const string ManagerTitle = "Advertisement Manager";
    public const string NotAvailableDetail = "Ad Reward Not Available! Please try again later.";
    public const string RewardErrorTitle = "Reward Error";
    public const string RewardErrorDetail = "Something went horribly wrong. Please try again.";
    public const string RewardCompleteTitle = "Advertisement Reward Complete";
    public const string SpinGainedDetail = "You've gained a spin! Thanks for playing.";
    public const string LifeGainedDetail = "You've gained a life back! Thanks for playing.";
    public const string SkippedTitle = "Advertisement Skipped";
    public const string SkippedDetail = "Reward advertisement was skipped";
    public const string PrizeClaimedTitle = "Previous Prize Claimed!";
    public const string PrizeClaimedDetail = "You successfully claimed your prize today! Come back tomorrow to claim again.";

    private readonly IAdvertNetwork _network;
    private readonly IAdvertNetwork? _secondNetwork;
    private readonly InterstitialPacing _pacing;
    private RewardAdContext? _rewardAdContext;
    private Action<RewardAdOutcome>? _rewardAdFinished;

    public AdvertisementManager(IAdvertNetwork network, IAdvertNetwork? secondNetwork, Preferences preferences, Func<long>? now = null, AdvertPacing? pacing = null)
    {
        _network = network;
        _secondNetwork = secondNetwork;
        _pacing = new InterstitialPacing(preferences, pacing ?? new AdvertPacing(), now ?? UnixTime.Now);
        foreach (var each in Networks)
        {
            each.InterstitialCompleted += InterstitialCompleted;
            each.RewardedCompleted += RewardedCompleted;
            each.RewardedSkipped += RewardedSkipped;
        }
    }

    /// <summary>When the last interstitial ended; a missing value reads 0, unreadable text −1.</summary>
    public long LastInterstitialUnixTsInSeconds
    {
        get => _pacing.LastInterstitialUnixTsInSeconds;
        set => _pacing.LastInterstitialUnixTsInSeconds = value;
    }

    private IEnumerable<IAdvertNetwork> Networks => _secondNetwork == null ? [_network] : [_network, _secondNetwork];

    public void ShowBottomBanner() => _network.ShowBanner();

    public void HideBottomBanner() => _network.HideBanner();

    /// <summary>Called once for every battle that comes back to the hub: an interstitial when the pacing allows one.</summary>
    public void ShowInterstitial()
    {
        var allowed = _pacing.BattleFinished();
        if (!_network.IsInterstitialReady)
        {
            Logger.Warning("Interstitial is not ready!");
            return;
        }

        if (!allowed || CommonData.currentUser?.data is { } hero && !hero.HasLifeAvailable())
        {
            Logger.Debug($"No interstitial after battle {_pacing.BattlesFinished}");
            return;
        }

        _network.ShowInterstitial();
    }

    /// <summary>Shows a rewarded advert for the context; false (and the player told) when none can be shown.</summary>
    public bool ShowRewardAd(RewardAdContext context, Action<RewardAdOutcome>? finished = null)
    {
        _rewardAdContext = context;
        _rewardAdFinished = finished;
        if (_network.IsRewardedReady)
        {
            CommonData.mainGame?.StopMusic();
            _network.ShowRewarded();
            return true;
        }

        Logger.Warning("Default Ad Reward is NOT available!");
        if (_secondNetwork?.IsRewardedReady == true)
        {
            Logger.Warning("Showing the rewarded advert through the second network");
            CommonData.mainGame?.StopMusic();
            _secondNetwork.ShowRewarded();
            return true;
        }

        Message(ManagerTitle, NotAvailableDetail, UI.TopMessageBar.ErrorIcon);
        _rewardAdFinished = null;
        finished?.Invoke(RewardAdOutcome.Unavailable);
        return false;
    }

    private void InterstitialCompleted() => _pacing.InterstitialEnded();

    private void RewardedCompleted()
    {
        _pacing.RewardedEnded();
        var context = _rewardAdContext;
        if (context == null)
        {
            Message(RewardErrorTitle, RewardErrorDetail);
            return;
        }

        var profile = CommonData.currentUser?.data;
        string detail;
        switch (context.type)
        {
            case RewardAdContextType.WheelOfFortune:
                profile?.IncrementWheelOfFortuneSpins();
                detail = SpinGainedDetail;
                break;
            case RewardAdContextType.GainLife:
                profile?.SetLifeAvailable(null);
                detail = LifeGainedDetail;
                break;
            default:
                Logger.Error("Unknown REward Ad Context../.");
                return;
        }

        CommonData.currentUser?.SaveData();
        Logger.Debug($"Advert reward granted: {context.type}");
        Message(RewardCompleteTitle, detail);
        PlayMenuMusic();
        Finish(RewardAdOutcome.Completed);
    }

    private void RewardedSkipped()
    {
        _pacing.RewardedEnded();
        Logger.Debug("Rewarded advert skipped: no reward");
        Message(SkippedTitle, SkippedDetail);
        PlayMenuMusic();
        if (_rewardAdContext is { type: RewardAdContextType.WheelOfFortune, prize: { } prize } && CommonData.currentUser?.data is { } profile)
        {
            // The player gave this prize up for the advert; an advert not watched to the end gives it back.
            WheelPrizes.Grant(profile, prize.prizeType, prize.amount);
            CommonData.currentUser.SaveData();
            Message(PrizeClaimedTitle, PrizeClaimedDetail);
        }

        Finish(RewardAdOutcome.Skipped);
    }

    private void Finish(RewardAdOutcome outcome)
    {
        var finished = _rewardAdFinished;
        _rewardAdFinished = null;
        finished?.Invoke(outcome);
    }

    private static void Message(string title, string detail, string icon = UI.TopMessageBar.DefaultIcon) => CommonData.mainGame?.topMessageBar?.DisplayMessage(title, detail, icon);

    private static void PlayMenuMusic()
    {
        if (CommonData.templates?.menuMusic is { } music)
        {
            CommonData.mainGame?.SelectAndPlayMusic(music, true);
        }
    }
}

using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.UI.Screens;

namespace Quillrush.Extras;

/// <summary>How long the house adverts run, in seconds; 0 switches that kind off.</summary>
public readonly record struct AdvertLengths(float InterstitialSeconds, float RewardedSeconds);

/// <summary>
/// The desktop game's advert network: there is no advertising service on a desktop, so it shows the game's
/// own adverts for its cards, heroes and features, drawn over the whole window, and a banner of them.
/// One advert shows at a time; the full-window adverts and the banner each go round the whole set in turn,
/// leaving out what the player already has (<paramref name="isOwned"/>).
/// </summary>
public sealed class HouseAdverts(Func<HouseAdvertCatalogue> makeCatalogue, AdvertLengths lengths, Func<HouseAdvert, bool>? isOwned = null) : Component, IAdvertNetwork
{
    // The adverts are drawn from the sprites and content the start sequence installs, so they are made on first use.
    private readonly Lazy<HouseAdvertCatalogue> _catalogue = new(makeCatalogue);
    private readonly Func<HouseAdvert, bool> _isOwned = isOwned ?? (_ => false);
    private HouseAdvertRotation? _fullWindow;
    private HouseAdvertView? _showing;
    private AdvertBanner? _banner;

    public event Action? InterstitialCompleted;

    public event Action? RewardedCompleted;

    public event Action? RewardedSkipped;

    public bool IsInterstitialReady => lengths.InterstitialSeconds > 0 && CanShow;

    public bool IsRewardedReady => lengths.RewardedSeconds > 0 && CanShow;

    /// <summary>The advert over the window now, if any.</summary>
    public HouseAdvertView? Showing => _showing is { IsDestroyed: false } ? _showing : null;

    public AdvertBanner? Banner => _banner;

    private bool CanShow => Showing == null && _catalogue.Value.Adverts.Count > 0;

    public void ShowInterstitial() => Show(HouseAdvertFormat.Interstitial, lengths.InterstitialSeconds, _ => InterstitialCompleted?.Invoke());

    public void ShowRewarded() => Show(HouseAdvertFormat.Rewarded, lengths.RewardedSeconds, watched =>
    {
        if (watched)
        {
            RewardedCompleted?.Invoke();
        }
        else
        {
            RewardedSkipped?.Invoke();
        }
    });

    public void ShowBanner()
    {
        // Hero adverts need their figure loaded; the banner keeps to what it can draw at once.
        _banner ??= HouseAdvertScreens.Banner(SceneObject.Scene, new HouseAdvertRotation(_catalogue.Value, a => a.Picture != null && !_isOwned(a)));
        _banner.SceneObject.SetActive(true);
    }

    public void HideBanner() => _banner?.SceneObject.SetActive(false);

    private void Show(HouseAdvertFormat format, float seconds, Action<bool> closed)
    {
        _fullWindow ??= new HouseAdvertRotation(_catalogue.Value, a => !_isOwned(a));
        var advert = _fullWindow.Next();
        if (advert == null || Showing != null)
        {
            Logger.Warning($"No house advert to show ({format})");
            return;
        }

        _showing = HouseAdvertScreens.FullWindow(SceneObject.Scene);
        _showing.Show(advert, format, seconds, watched =>
        {
            _showing = null;
            closed(watched);
        });
    }
}

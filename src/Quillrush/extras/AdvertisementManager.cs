using Quillrush.Engine.Scene;

namespace Quillrush.Extras;

/// <summary>Adverts: this desktop build shows none, so the banner is only a flag the screens may read.</summary>
public sealed class AdvertisementManager : Component
{
    public bool IsBottomBannerVisible { get; private set; }

    public void ShowBottomBanner() => IsBottomBannerVisible = true;

    public void HideBottomBanner() => IsBottomBannerVisible = false;
}

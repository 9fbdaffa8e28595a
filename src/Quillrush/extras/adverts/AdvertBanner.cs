/*
 * Each update compares real time with the last change and, once the interval is over, pulls the
 * next advert from the rotation into the picture and texts.
 */
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;

namespace Quillrush.Extras;

/// <summary>The bottom banner: one house advert at a time, the next one every few seconds while shown.</summary>
public sealed class AdvertBanner : Component
{
    public const float RotateSeconds = 8f;

    public Image? picture;
    public Text? titleText;
    public Text? lineText;
    public CanvasGroup? content;
    public HouseAdvertRotation? rotation;

    private float _shownAt = float.NegativeInfinity;

    public string Title => titleText?.Value ?? string.Empty;

    /// <summary>
    /// Minus infinity makes the elapsed time infinite, so the first update after enabling changes
    /// the advert at once instead of waiting 8 s.
    /// </summary>
    protected override void OnEnable() => _shownAt = float.NegativeInfinity;

    protected override void Update()
    {
        var now = SceneObject.Scene.Clock.RealtimeSinceStartup;
        if (now - _shownAt < RotateSeconds)
        {
            return;
        }

        // Stamped before asking for an advert: when none is offered, the old content stays and the
        // next try comes 8 s later, not every frame.
        _shownAt = now;
        var advert = rotation?.Next();
        if (advert == null)
        {
            return;
        }

        picture?.Sprite = advert.Picture;
        titleText?.Value = advert.Kicker + ": " + advert.Title;
        lineText?.Value = advert.BannerLine;
        if (content != null)
        {
            content.Alpha = 0f;
            content.FadeTo(1f, 0.4f);
        }
    }
}

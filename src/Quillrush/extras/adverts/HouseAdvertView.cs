using System.Globalization;
using Quillrush.Art;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.Extras;

public enum HouseAdvertFormat
{
    Interstitial,
    Rewarded,
}

/// <summary>
/// A house advert over the whole window with its countdown. A rewarded advert can be skipped at any time
/// and pays only when watched to the end; an interstitial can be closed once its countdown is over.
/// </summary>
public sealed class HouseAdvertView : Component
{
    public const string SkipLabel = "Skip advert";
    public const string CollectLabel = "Collect reward";
    public const string ContinueLabel = "Continue";
    public const string RewardStatus = "Your reward in {0} s";
    public const string ThanksStatus = "Thanks for watching!";
    public const string WaitStatus = "Back to the game in {0} s";
    public const string ContinueInLabel = "Continue in {0}";

    public Text? kickerText;
    public Text? titleText;
    public Text? lineText;
    public Text? statusText;
    public Text? countdownText;
    public Image? countdownRing;
    public Image? countdownDisc;
    public Image? doneMark;
    public Image? picture;
    public Image? pictureCard;
    public SceneObject? figureHolder;
    /// <summary>The progress bar's one fill: it spans the share of the countdown gone, so it stays in step with the seconds shown.</summary>
    public Image? progressFill;
    public Button? actionButton;
    public Image? actionFace;
    public Text? actionLabel;

    private HouseAdvertFormat _format;
    private float _length;
    private float _started;
    private Action<bool>? _closed;
    private bool _isClosed;

    /// <summary>Whether the countdown is over: a rewarded advert closed now pays.</summary>
    public bool IsWatchedToEnd { get; private set; }

    public string ActionLabel => actionLabel?.Value ?? string.Empty;

    /// <param name="closed">Called once when the player leaves the advert, with whether it was watched to the end.</param>
    public void Show(HouseAdvert advert, HouseAdvertFormat format, float lengthSeconds, Action<bool> closed)
    {
        _format = format;
        // The floor of 0.1 s keeps Refresh from dividing by zero when it works out the ring's
        // fill.
        _length = Math.Max(0.1f, lengthSeconds);
        _started = SceneObject.Scene.Clock.RealtimeSinceStartup;
        _closed = closed;
        kickerText?.Value = advert.Kicker.ToUpperInvariant();
        titleText?.Value = advert.Title;
        lineText?.Value = advert.Line;
        pictureCard?.Color = advert.Tint;
        picture?.Sprite = advert.Picture;
        picture?.Enabled = advert.Picture != null;
        // Comes after the title and line are set, because a loaded hero's name and greeting
        // replace them.
        if (advert.Kind == HouseAdvertKind.Hero)
        {
            ShowHero(advert.AvatarId);
        }

        if (actionButton != null)
        {
            actionButton.OnClick += ActionPressed;
        }

        // An interstitial's button starts disabled, and the Refresh below replaces its plain label
        // with the counting one straight away.
        SetAction(format == HouseAdvertFormat.Rewarded ? SkipLabel : ContinueLabel, primary: false, interactable: format == HouseAdvertFormat.Rewarded);
        Logger.Debug($"House advert shown: {format} ({advert.Kind} {advert.Title}) for {_length} s");
        Refresh();
    }

    /// <summary>What the button does now: skip or collect a rewarded advert, close a finished interstitial.</summary>
    public void ActionPressed()
    {
        // IsWatchedToEnd is as of the last Refresh, so a rewarded advert pressed before that
        // Refresh sees zero still counts as skipped.
        if (_isClosed || (_format == HouseAdvertFormat.Interstitial && !IsWatchedToEnd))
        {
            return;
        }

        // Set before the callback runs, so a second press cannot report the advert twice.
        _isClosed = true;
        Logger.Debug(IsWatchedToEnd ? $"House advert closed after the end: {_format}" : $"House advert skipped: {_format}");
        SceneObject.Destroy(SceneObject);
        _closed?.Invoke(IsWatchedToEnd);
    }

    protected override void Update()
    {
        // Screens spawned after the advert must not cover it.
        if (SceneObject.Parent == null && SceneObject.Scene.RootObjects[^1] != SceneObject)
        {
            SceneObject.SetAsLastSibling();
        }

        Refresh();
    }

    private void Refresh()
    {
        if (IsWatchedToEnd)
        {
            return;
        }

        var remaining = Math.Max(0f, _length - (SceneObject.Scene.Clock.RealtimeSinceStartup - _started));
        var seconds = ((int)MathF.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture);
        countdownText?.Value = seconds;
        countdownRing?.FillAmount = remaining / _length;
        ShowProgress(1f - (remaining / _length));
        if (remaining > 0)
        {
            statusText?.Value = string.Format(CultureInfo.InvariantCulture, _format == HouseAdvertFormat.Rewarded ? RewardStatus : WaitStatus, seconds);
            if (_format == HouseAdvertFormat.Interstitial)
            {
                actionLabel?.Value = string.Format(CultureInfo.InvariantCulture, ContinueInLabel, seconds);
            }

            return;
        }

        IsWatchedToEnd = true;
        ShowProgress(1f);
        Logger.Debug($"House advert watched to the end: {_format}");
        statusText?.Value = ThanksStatus;
        countdownText?.Value = string.Empty;
        doneMark?.Enabled = true;
        countdownDisc?.Color = Palette.HealthGreen;
        countdownRing?.Enabled = false;
        doneMark?.SceneObject.PopIn(0.25f);
        SetAction(_format == HouseAdvertFormat.Rewarded ? CollectLabel : ContinueLabel, primary: true, interactable: true);
        actionButton?.SceneObject.PressPunch(0.3f);
    }

    /// <summary>The share of the countdown gone, as the bar shows it.</summary>
    public float Progress => progressFill is { Enabled: true } fill ? fill.Rect.AnchorMax.X : 0f;

    private void ShowProgress(float fraction)
    {
        if (progressFill == null)
        {
            return;
        }

        progressFill.Enabled = fraction > 0f;
        progressFill.Rect.AnchorMax = new System.Numerics.Vector2(Math.Clamp(fraction, 0f, 1f), 1f);
    }

    private void SetAction(string label, bool primary, bool interactable)
    {
        actionLabel?.Value = label;
        actionLabel?.Color = primary ? Palette.Ink : Color.White;
        actionFace?.Sprite = GeneratedSprites.Get(primary ? SpriteNames.ButtonPrimary : SpriteNames.ButtonSecondary);
        actionButton?.Interactable = interactable;
    }

    /// <summary>
    /// The load answers through a callback, which may come after the advert was closed; IsDestroyed
    /// stops it from building a figure on a dead view. Without sprites or a holder, the advert's
    /// own title and line stay.
    /// </summary>
    private void ShowHero(int avatarId) => CommonData.avatarManager?.LoadAvatarBundleWithId(avatarId, (avatar, _) =>
    {
        if (avatar?.Sprites == null || figureHolder == null || IsDestroyed)
        {
            return;
        }

        AvatarFigureView.Create(figureHolder, "Figure", avatar.Sprites, mirrored: false);
        titleText?.Value = avatar.displayName;
        // A hero with a blank greeting keeps the advert's line under the hero's name.
        if (!string.IsNullOrWhiteSpace(avatar.greeting))
        {
            lineText?.Value = "\u201C" + avatar.greeting + "\u201D";
        }
    });
}

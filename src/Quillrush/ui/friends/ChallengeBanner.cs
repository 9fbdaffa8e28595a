using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Services.Online;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>
/// The banner of a friend's challenge over whatever screen is open: who, rated or friendly, the time left, and
/// Accept / Decline. It pops in for a new challenge and goes when answered or lapsed.
/// </summary>
public sealed class ChallengeBanner : Component
{
    public Text? titleText;
    public Text? detailText;
    public Button? acceptButton;
    public Button? declineButton;
    public SceneObject? banner;

    private Challenge? _shown;

    public Action<Challenge>? Accepted { get; set; }

    public Action<Challenge>? Declined { get; set; }

    public Challenge? Shown => _shown;

    public static ChallengeBanner Build(Scene scene)
    {
        // No canvas group that lets presses through: the banner's buttons must take them.
        var root = new SceneObject("ChallengeBanner", scene) { Persistent = true };
        root.Rect.Stretch();
        var banner = new SceneObject("Banner", root);
        banner.Rect.Place(UiKit.TopCentre, new Vector2(0, 100), new Vector2(524, 172), UiKit.TopCentre);

        // The panel's picture has a soft rim: content keeps this far inside it.
        UiKit.Panel(banner, "Panel").Rect.Stretch();
        var icon = UiKit.Icon(banner, "Icon", SpriteNames.IconSword);
        icon.Rect.Place(Vector2.Zero, new Vector2(42, 40), new Vector2(40, 40), Vector2.Zero);
        var title = UiKit.Label(banner, "Title", string.Empty, Fonts.Title, 24, Palette.Gold);
        title.Rect.Place(Vector2.Zero, new Vector2(94, 34), new Vector2(400, 30), Vector2.Zero);
        title.Alignment = HorizontalAlignment.Left;
        title.AutoShrink = true;
        var detail = UiKit.Label(banner, "Detail", string.Empty, Fonts.Body, 18, Color.White);
        detail.Rect.Place(Vector2.Zero, new Vector2(94, 64), new Vector2(400, 26), Vector2.Zero);
        detail.Alignment = HorizontalAlignment.Left;
        var accept = UiKit.Button(banner, "AcceptChallengeButton", "Accept");
        accept.Rect.Place(new Vector2(1, 1), new Vector2(-34, -30), new Vector2(180, 54), new Vector2(1, 1));
        var decline = UiKit.Button(banner, "DeclineChallengeButton", "Decline", SpriteNames.ButtonSecondary);
        decline.Rect.Place(new Vector2(1, 1), new Vector2(-226, -30), new Vector2(160, 54), new Vector2(1, 1));
        foreach (var label in new[] { accept, decline })
        {
            label.SceneObject.FindRequired("Label").GetComponent<Text>()!.FontSize = 24;
        }

        banner.SetActive(false);
        var component = root.AddComponent<ChallengeBanner>();
        component.titleText = title;
        component.detailText = detail;
        component.acceptButton = accept;
        component.declineButton = decline;
        component.banner = banner;
        accept.OnClick += () => component.Answer(component.Accepted);
        decline.OnClick += () => component.Answer(component.Declined);
        return component;
    }

    /// <summary>Shows the challenge (none hides the banner) with its time left; a new one pops in.</summary>
    public void Show(Challenge? challenge, DateTimeOffset now)
    {
        if (challenge == null)
        {
            _shown = null;
            banner?.SetActive(false);
            return;
        }

        if (challenge != _shown)
        {
            _shown = challenge;
            titleText?.Value = challenge.FromName + " challenges you!";
            banner?.SetActive(true);
            SceneObject.SetAsLastSibling();
            banner?.PopIn();
        }

        detailText?.Value = (challenge.Rated ? "A rated battle" : "A friendly battle") + " · " + challenge.TimeLeft(now);
    }

    private void Answer(Action<Challenge>? answer)
    {
        if (_shown is { } challenge)
        {
            _shown = null;
            banner?.SetActive(false);
            answer?.Invoke(challenge);
        }
    }
}

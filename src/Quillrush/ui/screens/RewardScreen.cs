/*
 * Lays out the reward menu with places for two states, a waiting reward and nothing to claim.
 * Build creates the RewardMenuGUI first and fills its fields as the widgets come into being, with
 * the amount and detail texts left empty. Nothing is hidden here, so the choice of what to show
 * stays with the controller.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>"RewardsMenu": a panel over the dimmed main menu with the reward's currency, amount and reason, and its claim button.</summary>
public static class RewardScreen
{
    public const string Title = "Reward";
    public const string NothingWaiting = "There is nothing to claim right now.";

    public static SceneObject Build(SceneObject parent)
    {
        var root = new SceneObject(StringConstants.TemplateRewardsMenu, parent);
        root.Rect.Stretch();
        root.AddComponent<Image>().Color = new Color(8, 9, 20, 170);
        var menu = root.AddComponent<RewardMenuGUI>();
        // Both currency icons are handed over, so that the controller can swap the picture in
        // rewardIcon, which starts as the gem.
        menu.gemIcon = GeneratedSprites.Get(SpriteNames.IconGem);
        menu.coinIcon = GeneratedSprites.Get(SpriteNames.IconCoin);

        var panel = UiKit.Panel(root, "Panel");
        panel.Rect.Place(UiKit.Centre, new Vector2(0, -20), new Vector2(460, 470));
        var face = panel.FindRequired("Face");
        var title = UiKit.Title(face, "Title", Title, 40);
        title.Color = Palette.Gold;
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 28), new Vector2(380, 52), UiKit.TopCentre);

        // The glow is made before the icon so that it lies behind it: it spans 84 to 224 from the
        // top, around the icon's 96 to 196.
        var glow = UiKit.Icon(face, "Glow", SpriteNames.Glow);
        glow.Color = new Color(255, 200, 87, 90);
        glow.Rect.Place(UiKit.TopCentre, new Vector2(0, 84), new Vector2(230, 140), UiKit.TopCentre);
        menu.rewardIcon = UiKit.Icon(face, "RewardIcon", SpriteNames.IconGem);
        menu.rewardIcon.Rect.Place(UiKit.TopCentre, new Vector2(0, 96), new Vector2(100, 100), UiKit.TopCentre);
        menu.amountText = UiKit.Title(face, "AmountText", string.Empty, 60);
        menu.amountText.Font = Fonts.Numbers;
        menu.amountText.Rect.Place(UiKit.TopCentre, new Vector2(0, 200), new Vector2(300, 64), UiKit.TopCentre);

        menu.detailText = UiKit.Label(face, "DetailText", string.Empty, Fonts.Body, 22, Palette.MutedText);
        menu.detailText.Rect.Place(UiKit.TopCentre, new Vector2(0, 272), new Vector2(390, 70), UiKit.TopCentre);
        menu.detailText.Wrap = true;
        // This label takes 150 to 220 from the top, across the icon (96 to 196) and the amount
        // (200 to 264), so showing it together with them would draw text over the reward.
        menu.emptyText = UiKit.Label(face, "EmptyText", NothingWaiting, Fonts.Body, 24, Palette.MutedText);
        menu.emptyText.Rect.Place(UiKit.TopCentre, new Vector2(0, 150), new Vector2(390, 70), UiKit.TopCentre);
        menu.emptyText.Wrap = true;

        menu.claimButton = UiKit.Button(face, "ClaimButton", "Claim");
        menu.claimButton.Rect.Place(UiKit.BottomCentre, new Vector2(0, -30), new Vector2(300, 70), UiKit.BottomCentre);
        menu.claimButtonText = menu.claimButton.SceneObject.FindRequired("Label").GetComponent<Text>();
        menu.panel = panel;
        return root;
    }
}

/*
 * Builds the matchmaking screen as a tree of scene objects under the given parent and returns its
 * root. One panel holds two groups in the same rectangle, one for the running search and one for
 * the notice that nobody has come, with a cancel button below that belongs to neither. Build only
 * lays things out and hands the changing parts to a MatchMakeMenuGUI on the root, which must have
 * its fields filled before it can switch the groups or write the texts.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>
/// "MatchMakeMenu": a panel with a lightning bolt, the search status with its dots and the ratings searched,
/// a cancel button, and the notice that no opponent has come yet (with the practice offer) in the search's place.
/// </summary>
public static class MatchMakeScreen
{
    public static SceneObject Build(SceneObject parent)
    {
        var root = UiKit.Screen(StringConstants.TemplateMatchMakeMenu, parent);
        var panel = UiKit.Panel(root, "Panel");
        panel.Rect.Place(UiKit.Centre, Vector2.Zero, new Vector2(460, 480));
        var face = panel.FindRequired("Face");
        var title = UiKit.Title(face, "Title", "Online Battle", 44);
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 34), new Vector2(420, 60), UiKit.TopCentre);
        var controller = root.AddComponent<MatchMakeMenuGUI>();

        // The group keeps clear of its neighbours: the title ends 34 + 60 = 94 below the top, and
        // the cancel button reaches 30 + 72 = 102 up from the bottom, so insets of 100 and 120
        // leave both free.
        var searching = new SceneObject("Searching", face);
        searching.Rect.Stretch(0, 100, 0, 120);
        var icon = UiKit.Icon(searching, "Icon", "icon_lightning");
        icon.Rect.Place(UiKit.TopCentre, new Vector2(0, 10), new Vector2(84, 84), UiKit.TopCentre);
        // A loop count of -1 repeats without end, and yoyo runs each second pass backwards, so the
        // bolt swells to 1.12 and shrinks again instead of jumping back.
        icon.SceneObject.ScaleTo(1.12f, 0.8f).SetLoops(-1, yoyo: true);
        var status = UiKit.Label(searching, "StatusMessage", string.Empty, Fonts.BodyBold, 28, Color.White);
        status.Rect.Place(UiKit.TopCentre, new Vector2(0, 118), new Vector2(420, 50), UiKit.TopCentre);
        var range = UiKit.Label(searching, "RatingRange", string.Empty, Fonts.Body, 21, Palette.Gem);
        range.Rect.Place(UiKit.TopCentre, new Vector2(0, 170), new Vector2(420, 34), UiKit.TopCentre);
        range.AutoShrink = true;
        var tier = UiKit.Label(searching, "Tier", string.Empty, Fonts.Body, 21, Palette.Gold);
        tier.Rect.Place(UiKit.TopCentre, new Vector2(0, 206), new Vector2(420, 34), UiKit.TopCentre);

        // Takes exactly the rectangle of the searching group, so only one of the two may be active
        // at a time or their texts overlap.
        var noOpponent = new SceneObject("NoOpponent", face);
        noOpponent.Rect.Stretch(0, 100, 0, 120);
        var heading = UiKit.Label(noOpponent, "NoOpponentTitle", MatchMakeMenuGUI.NoOpponentTitle, Fonts.Title, 28, Palette.Gold);
        heading.Rect.Place(UiKit.TopCentre, new Vector2(0, 0), new Vector2(420, 76), UiKit.TopCentre);
        heading.Wrap = true;
        var detail = UiKit.Label(noOpponent, "NoOpponentDetail", MatchMakeMenuGUI.NoOpponentDetail, Fonts.Body, 20, Color.White);
        detail.Rect.Place(UiKit.TopCentre, new Vector2(0, 80), new Vector2(400, 90), UiKit.TopCentre);
        detail.Wrap = true;
        var practise = UiKit.Button(noOpponent, "PractiseButton", "Practise");
        // The two buttons use the same offset with opposite signs, which keeps the pair centred
        // whatever the constant is.
        practise.Rect.Place(UiKit.BottomCentre, new Vector2(-MatchMakeMenuGUI.KeepWaitingBesidePractice, -4), new Vector2(196, 72), UiKit.BottomCentre);
        var keepWaiting = UiKit.Button(noOpponent, "KeepWaitingButton", "Keep waiting", "button_secondary");
        keepWaiting.Rect.Place(UiKit.BottomCentre, new Vector2(MatchMakeMenuGUI.KeepWaitingBesidePractice, -4), new Vector2(196, 72), UiKit.BottomCentre);
        // The screen opens in the searching state; the notice is complete but hidden until it is
        // activated through controller.noOpponent.
        noOpponent.SetActive(false);

        var cancel = UiKit.Button(face, "CancelButton", "Cancel", "button_secondary");
        cancel.Rect.Place(UiKit.BottomCentre, new Vector2(0, -30), new Vector2(220, 72), UiKit.BottomCentre);

        controller.statusMessageText = status;
        controller.ratingRangeText = range;
        controller.tierText = tier;
        controller.cancelButton = cancel.SceneObject;
        controller.keepWaitingButton = keepWaiting.SceneObject;
        controller.practiseButton = practise.SceneObject;
        controller.noOpponentTitleText = heading;
        controller.noOpponentDetailText = detail;
        controller.searching = searching;
        controller.noOpponent = noOpponent;
        panel.PopIn();
        return root;
    }
}

/*
 * Builds the lives menu: a dimming image over the whole parent and, on it, a panel with hearts, an
 * explanation and two buttons. Build gives the hearts and the advert button to a LifePanel, then
 * gives that panel and the close button to the LivesMenuGUI on the root. Heart makes a single
 * heart and is public, so it can also be used outside this menu, with or without the time text.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>"LivesMenu": a panel over the dimmed screen with a heart per life, each with its wait, and the advert button.</summary>
public static class LivesScreen
{
    /// <summary>
    /// The hour is plain wording and is not derived from any setting here, so it has to be kept in
    /// step by hand with the real wait.
    /// </summary>
    public const string Explanation = "A spent life comes back an hour after it was lost. Watch an advert to the end to get one back now.";
    private const float HeartSize = 96f;
    private static readonly Color EmptyHeart = new(58, 44, 78);

    public static SceneObject Build(SceneObject parent)
    {
        var root = new SceneObject(State.LivesMenu.Key, parent);
        root.Rect.Stretch();
        // An alpha of 170 out of 255 covers about two thirds, so the screen behind stays faintly
        // visible.
        root.AddComponent<Image>().Color = new Color(8, 9, 20, 170);
        var menu = root.AddComponent<LivesMenuGUI>();

        var panel = UiKit.Panel(root, "Panel");
        panel.Rect.Place(UiKit.Centre, new Vector2(0, -20), new Vector2(470, 500));
        var face = panel.FindRequired("Face");
        var title = UiKit.Title(face, "Title", "Lives", 40);
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 30), new Vector2(400, 52), UiKit.TopCentre);
        title.Color = Palette.Gold;

        var hearts = new SceneObject("Hearts", face);
        hearts.Rect.Place(UiKit.TopCentre, new Vector2(0, 104), new Vector2(420, 150), UiKit.TopCentre);
        var lifePanel = hearts.AddComponent<LifePanel>();
        // One heart per starting life, each 140 wide. The holder is 420 wide and so fits three:
        // the third spans 280 to 420, and a fourth would run past it.
        for (var i = 0; i < UserData.StartingLives; i++)
        {
            var heart = Heart(hearts, $"Heart{i}", HeartSize, withText: true);
            heart.Rect.Place(new Vector2(0, 0), new Vector2(i * 140, 0), new Vector2(140, 150), Vector2.Zero);
            // The list order is the order from left to right, so an index in it matches the
            // heart's place on screen.
            lifePanel.lifeHearts.Add(heart);
        }

        var line = UiKit.Label(face, "Explanation", Explanation, Fonts.Body, 21, Palette.MutedText);
        line.Rect.Place(UiKit.TopCentre, new Vector2(0, 266), new Vector2(400, 60), UiKit.TopCentre);
        line.Wrap = true;

        var watch = UiKit.Button(face, "WatchAdButton", "Watch Ad");
        watch.Rect.Place(UiKit.BottomCentre, new Vector2(0, -104), new Vector2(300, 70), UiKit.BottomCentre);
        var watchLabel = watch.SceneObject.FindRequired("Label").GetComponent<Text>()!;
        // The left inset of 56 keeps the words clear of the play icon.
        watchLabel.Rect.Stretch(56, 0, 12, 6);
        var play = UiKit.Icon(watch.SceneObject, "Icon", SpriteNames.IconPlay);
        play.Color = Palette.Ink;
        play.Rect.Place(new Vector2(0, 0.5f), new Vector2(40, -3), new Vector2(28, 28));
        lifePanel.watchAdButton = watch;

        var close = UiKit.Button(face, "CloseButton", "Close", SpriteNames.ButtonSecondary);
        close.Rect.Place(UiKit.BottomCentre, new Vector2(0, -26), new Vector2(220, 62), UiKit.BottomCentre);
        menu.closeButton = close.SceneObject;
        menu.panel = lifePanel;
        // Runs on the panel and not on the root, so the dimming image takes no part in the
        // animation.
        panel.PopIn();
        return root;
    }

    /// <summary>A heart of <paramref name="size"/> that fills from the bottom, with the time left below it when asked.</summary>
    public static LifeHeart Heart(SceneObject parent, string name, float size, bool withText)
    {
        var holder = new SceneObject(name, parent);
        var heart = holder.AddComponent<LifeHeart>();
        // Drawn first, with the same size and place as the fill, so it shows wherever the fill has
        // been cut away.
        var back = UiKit.Icon(holder, "Empty", SpriteNames.IconHeart);
        back.Color = EmptyHeart;
        back.Rect.Place(UiKit.TopCentre, Vector2.Zero, new Vector2(size, size), UiKit.TopCentre);
        var fill = UiKit.Icon(holder, "Fill", SpriteNames.IconHeart);
        fill.Fill = FillMethod.Vertical;
        // A new heart looks full until other code lowers this amount.
        fill.FillAmount = 1f;
        fill.Rect.Place(UiKit.TopCentre, Vector2.Zero, new Vector2(size, size), UiKit.TopCentre);
        heart.heartFill = fill;
        // Without text, remainingText is not assigned, so code that updates a heart has to allow
        // for that.
        if (withText)
        {
            var text = UiKit.Label(holder, "Remaining", string.Empty, Fonts.BodyBold, 22, Color.White);
            // Starts 10 below the heart: at size 96 it spans 106 to 136, inside the 150 high slot
            // Build gives it.
            text.Rect.Place(UiKit.TopCentre, new Vector2(0, size + 10), new Vector2(136, 30), UiKit.TopCentre);
            text.AutoShrink = true;
            heart.remainingText = text;
        }

        return heart;
    }
}

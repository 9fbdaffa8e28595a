/*
 * Builds the welcome menu and hands the status text and the play button to WelcomeGUI, which is
 * left to react to them. Everything is laid out once in Build: the title and tagline at the top,
 * the animated letter tiles in the middle, the panel with the button below them and a footer at
 * the bottom.
 */
using System.Numerics;
using Quillrush.Engine.Graphics.Generation;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>The first screen after loading: the game's name, a row of letter tiles and a play button.</summary>
public static class WelcomeScreen
{
    /// <summary>
    /// Each character completes a sprite name, as in "marble_letter_Q", so a sprite has to exist
    /// for every letter used here, in the same case.
    /// </summary>
    private const string Word = "QUILL";

    public static SceneObject Build(SceneObject? parent)
    {
        var root = UiKit.Screen("WelcomeMenu", parent);
        var title = UiKit.Label(root, "Title", "Quillrush", Fonts.Title, 64, Color.White);
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 160), new Vector2(480, 90));
        title.Effect = TextEffect.Shadow;
        title.EffectDistance = 4;
        var tagline = UiKit.Label(root, "Tagline", "Trace words. Win battles.", Fonts.Body, 24, UiColors.Gem);
        tagline.Rect.Place(UiKit.TopCentre, new Vector2(0, 230), new Vector2(480, 40));

        var tiles = new SceneObject("Tiles", root);
        // The 5 is the length of Word written out; a longer or shorter word needs it changed to
        // keep the row centred.
        tiles.Rect.Place(UiKit.Centre, new Vector2(0, -60), new Vector2(5 * 84, 84));
        for (var i = 0; i < Word.Length; i++)
        {
            var tile = UiKit.Icon(tiles, $"Tile{i}", "marble_letter_" + Word[i]);
            // Tile centres fall at 42, 126, 210, 294 and 378, which leaves 8 units between tiles
            // 76 wide.
            tile.Rect.Place(new Vector2(0, 0.5f), new Vector2(42 + (i * 84), 0), new Vector2(76, 76), UiKit.Centre);
            // The delays run 0, 0.07, up to 0.28 seconds, so the word appears from left to right.
            tile.SceneObject.PopIn(0.25f).SetDelay(i * 0.07f);
        }

        var panel = UiKit.Panel(root, "Panel");
        panel.Rect.Place(UiKit.Centre, new Vector2(0, 170), new Vector2(440, 230));
        var face = panel.FindRequired("Face");
        var status = UiKit.Label(face, "Status", "Your quill is ready.", Fonts.BodyBold, 28, Color.White);
        status.Rect.Place(UiKit.TopCentre, new Vector2(0, 36), new Vector2(380, 50), UiKit.TopCentre);
        status.AutoShrink = true;
        var play = UiKit.Button(face, "PlayButton", "Play");
        play.Rect.Place(UiKit.BottomCentre, new Vector2(0, -36), new Vector2(280, 84), UiKit.BottomCentre);
        var playIcon = UiKit.Icon(play.SceneObject, "Icon", "icon_play");
        playIcon.Rect.Place(new Vector2(0, 0.5f), new Vector2(44, -3), new Vector2(36, 36));

        var footer = UiKit.Label(root, "Footer", "The story is being inked. Battles open soon.", Fonts.Body, 18, UiColors.Muted);
        footer.Rect.Place(UiKit.BottomCentre, new Vector2(0, -40), new Vector2(480, 30));

        var controller = root.AddComponent<WelcomeGUI>();
        controller.StatusText = status;
        controller.PlayButton = play.SceneObject;
        return root;
    }
}

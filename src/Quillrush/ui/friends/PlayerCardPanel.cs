/*
 * Shows a player's card as a layer over the screen that built it. Build creates the layer once,
 * hidden, with the component on the dimmed cover, so switching that one object shows or hides
 * everything. Open puts up what the caller already knows, awaits the card through the function it
 * is given, and passes the result to Show. The figure loads separately through a callback and may
 * arrive before or after the texts. Close only hides the layer, so the same panel can be opened
 * again.
 */
using System.Globalization;
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Services.Online;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>The opponent's card over a dimmed screen: hero, level, rating, wins, losses and longest word; any press closes it.</summary>
public sealed class PlayerCardPanel : Component
{
    /// <summary>
    /// These parts are filled in by Build after the component is created, which is why they are
    /// nullable and written through null checks.
    /// </summary>
    public Text? nameText;
    public Text? heroText;
    public Text? statsText;
    public Text? recordText;
    public Text? longestText;
    public Text? longestCaption;
    public SceneObject? card;
    public SceneObject? figure;

    public bool IsOpen => SceneObject.ActiveSelf;

    public static PlayerCardPanel Build(SceneObject parent)
    {
        var cover = new SceneObject("PlayerCard", parent);
        cover.Rect.Stretch();
        cover.AddComponent<Image>().Color = new Color(8, 9, 20, 190);
        var close = cover.AddComponent<Button>();
        var panel = UiKit.Panel(cover, "Card");
        panel.Rect.Place(UiKit.Centre, Vector2.Zero, new Vector2(440, 420));
        var face = panel.FindRequired("Face");
        // Sits on the cover and not on the card, so SceneObject in Open, Close and IsOpen means
        // the whole layer with its dimming.
        var component = cover.AddComponent<PlayerCardPanel>();
        component.card = panel;

        // The panel's picture has a soft rim: content keeps about 20 inside it.
        var stage = new SceneObject("CardFigure", face);
        stage.Rect.Place(Vector2.Zero, new Vector2(30, 26), new Vector2(112, 136), Vector2.Zero);
        var glow = UiKit.Icon(stage, "Glow", SpriteNames.Glow);
        glow.Color = new Color(167, 139, 250, 110);
        // Negative insets let the glow spill over the stage: 112 + 48 wide and 136 + 24 high make
        // a 160 square.
        glow.Rect.Stretch(-24, -12, -24, -12);
        component.figure = stage;
        component.nameText = UiKit.Title(face, "CardName", string.Empty, 34);
        component.nameText.Rect.Place(Vector2.Zero, new Vector2(156, 50), new Vector2(250, 44), Vector2.Zero);
        component.nameText.Alignment = HorizontalAlignment.Left;
        component.nameText.AutoShrink = true;
        component.heroText = UiKit.Label(face, "CardHero", string.Empty, Fonts.BodyBold, 22, Palette.Gold);
        component.heroText.Rect.Place(Vector2.Zero, new Vector2(156, 98), new Vector2(250, 30), Vector2.Zero);
        component.heroText.Alignment = HorizontalAlignment.Left;
        component.statsText = Line(face, "CardStats", 178, 26, Color.White);
        component.recordText = Line(face, "CardRecord", 220, 26, Color.White);
        component.longestCaption = Line(face, "CardLongestCaption", 270, 16, Palette.Muted);
        // This text stays fixed; Open and Show only switch the caption's visibility.
        component.longestCaption.Value = "LONGEST WORD";
        component.longestText = Line(face, "CardLongest", 292, 34, Palette.Gem);
        component.longestText.Font = Fonts.Rounded;
        var hint = Line(face, "CardHint", 356, 15, Palette.Muted);
        hint.Value = "tap anywhere to close";
        // The close button is the cover itself, which fills the screen, so a press beside the card
        // closes it too.
        close.OnClick += component.Close;
        cover.SetActive(false);
        return component;
    }

    /// <summary>Opens at once with the name and the figure of the battle, then fills in what the server says (or says it cannot).</summary>
    public async Task Open(string name, int avatarId, Func<Task<PlayerCard?>> read)
    {
        ShowFigure(avatarId);
        nameText?.Value = name;
        heroText?.Value = string.Empty;
        // The old texts are cleared before the layer is shown, so the previous player's numbers
        // don't appear under the new name during the wait.
        statsText?.Value = "Reading the card…";
        recordText?.Value = string.Empty;
        longestText?.Value = string.Empty;
        longestCaption?.SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        SceneObject.SetAsLastSibling();
        card?.PopIn();
        // The player may close the panel during the wait. Show only writes texts and never
        // activates the layer, so a late answer doesn't bring it back.
        Show(await read());
    }

    public void Show(PlayerCard? player)
    {
        // Null means no card could be had. The name and figure set by Open stay, and the longest
        // word's caption stays hidden.
        if (player == null)
        {
            statsText?.Value = "The card cannot be read now.";
            return;
        }

        longestCaption?.SceneObject.SetActive(true);
        // The card's own name replaces the one the caller passed to Open.
        nameText?.Value = player.Name;
        heroText?.Value = player.Hero;
        statsText?.Value = string.Format(CultureInfo.InvariantCulture, "Level {0}  ·  Rating {1}", player.Level, player.Rating);
        // Singular only for exactly one, so 1 and 0 read "1 win  ·  0 losses".
        recordText?.Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}  ·  {2} {3}", player.Wins, player.Wins == 1 ? "win" : "wins",
            player.Losses, player.Losses == 1 ? "loss" : "losses");
        // An empty word is a valid card and gets its own wording; the invariant upper case doesn't
        // vary with the device's language.
        longestText?.Value = player.LongestWord.Length == 0 ? "none yet" : player.LongestWord.ToUpperInvariant();
        Logger.Info($"Player card shown: {player.Name}, level {player.Level}, rating {player.Rating}, {player.Wins}-{player.Losses}, {player.LongestWord}");
    }

    public void Close() => SceneObject.SetActive(false);

    /// <summary>
    /// Clears the last figure and asks for the new one. With no avatar manager the stage keeps just
    /// its glow.
    /// </summary>
    private void ShowFigure(int avatarId)
    {
        // The stage is reused between openings, so the old figure has to go or two would stand on
        // top of each other.
        if (figure?.Find("Figure") is { } old)
        {
            SceneObject.Destroy(old);
        }

        CommonData.avatarManager?.LoadAvatarBundleWithId(AvatarManager.ResolveAvatarId(avatarId), (avatar, _) =>
        {
            // The callback can run after the screen is gone, or without sprites; in those cases no
            // figure is made.
            if (!IsDestroyed && figure != null && avatar?.Sprites is { } sprites)
            {
                AvatarFigureView.Create(figure, "Figure", sprites, mirrored: true);
            }
        });
    }

    private static Text Line(SceneObject face, string name, float top, float size, Color color)
    {
        var text = UiKit.Label(face, name, string.Empty, Fonts.BodyBold, size, color);
        // The box is 12 higher than the font size: the stats line of 26 takes 38, from 178 to 216,
        // and the record starts at 220.
        text.Rect.Place(UiKit.TopCentre, new Vector2(0, top), new Vector2(380, size + 12), UiKit.TopCentre);
        text.AutoShrink = true;
        return text;
    }
}

/*
 * Builds the object tree of a battle or word game and wires it to the Game component that runs it.
 * The three public entry points go through Build, which creates the root, picks the Game subclass
 * and then calls one helper per region of the screen. A helper adds its widgets and either stores
 * them in fields of that game or returns them for Build to store. Creation order matters twice:
 * later siblings draw over earlier ones, and the game must exist before buttons are hooked to its
 * methods. Coordinates assume a design width of 540, with y growing downward.
 */
using System.Numerics;
using Quillrush.AI;
using Quillrush.Art;
using Quillrush.Board;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Events;
using Quillrush.Services;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>
/// The battle screens: both sides at the top (avatar, name, score and, in battles, health), the round
/// and the turn bar, the traced word with its damage, the board, and the powerup panel at the bottom;
/// the countdown pop-up and the pause overlay sit above everything.
/// </summary>
public static class BattleScreen
{
    /// <summary>
    /// Side of a square letter cell. The board's left edge, its frame, the verdict ring and the
    /// touch area are computed from it, so a change here moves them together; the bottom panel has
    /// its own fixed position and does not follow.
    /// </summary>
    private const float Cell = 74;
    /// <summary>
    /// Centres the board: the width left over from 540 after the columns is split equally between
    /// the two sides.
    /// </summary>
    private const float BoardLeft = (540 - (Cell * WordBoard.Columns)) / 2;
    private const float BoardTop = 330;
    // The panel sprite draws its face this far inside its rectangle (the rest is its shadow), so the
    // rectangle is set that much larger than the face the cards must fit in.
    private const float PanelShadow = 20;
    /// <summary>
    /// Works out to -8, so the rectangle begins off the screen's left edge while the visible face
    /// begins at 12. With the width of 556 the face ends at 528, leaving the same 12 on the right.
    /// </summary>
    private const float PanelLeft = 12 - PanelShadow;
    private const float PanelWidth = 516 + (2 * PanelShadow);
    /// <summary>
    /// Shadow plus a 12 margin, 32 in total, measured from the panel's rectangle and not from its
    /// visible face.
    /// </summary>
    private const float PanelInset = PanelShadow + 12;
    private const float SlotGap = 8;

    /// <summary>
    /// The battle against the computer: health bars, a sword beside the word's score, and an
    /// OpponentAi on the root.
    /// </summary>
    public static SceneObject BuildBattle(SceneObject parent) => Build(parent, StringConstants.TemplateGameBattleMenu, isBattle: true);

    /// <summary>
    /// The plain word game: same layout without health bars and without an OpponentAi, and with a
    /// star in place of the sword.
    /// </summary>
    public static SceneObject BuildWordGame(SceneObject parent) => Build(parent, StringConstants.TemplateGameMenu, isBattle: false);

    /// <summary>The online battle: the battle's layout, no computer opponent, no pause (the match server keeps the clock).</summary>
    public static SceneObject BuildOnlineBattle(SceneObject parent) =>
        Build(parent, StringConstants.TemplatePvpGameBattleMenu, isBattle: true, online: true);

    /// <summary>
    /// Shared by the three variants. The online variant passes isBattle as true as well, so
    /// isBattle alone decides the look, while online only changes the game component, the computer
    /// opponent, the pause button and the social layer.
    /// </summary>
    private static SceneObject Build(SceneObject parent, string name, bool isBattle, bool online = false)
    {
        var root = UiKit.Screen(name, parent);
        // Online has to be tested first: an online battle also has isBattle set, so the other
        // order would give it the GameMenuBattleGUI of the offline battle.
        Game game = online ? root.AddComponent<GameMenuPvpBattleGUI>()
            : isBattle ? root.AddComponent<GameMenuBattleGUI>() : root.AddComponent<GameMenuGUI>();
        // Takes the Image that UiKit.Screen put on the root, so the game can work with the
        // backdrop without a second one being made.
        game.BackgroundImage = root.GetComponent<Image>();
        game._powerupService = root.AddComponent<PowerupService>();
        if (isBattle && !online)
        {
            root.AddComponent<OpponentAi>();
        }

        // Behind every widget: the level's drifting effect.
        var effects = new SceneObject("BattleFxContainer", root);
        effects.Rect.Stretch();
        game.BattleFxContainer = effects;

        // The regions go under this container, while the pop-ups further down are attached to the
        // root after it. That keeps the pop-ups above the regions and lets the game handle the
        // regions as one object.
        var content = new SceneObject("Content", root);
        content.Rect.Stretch();
        game.ContentContainer = content;


        // Called once per side; the flag mirrors the layout and selects which of the game's fields
        // receive the widgets.
        Participant(content, game, isLocal: true, isBattle);
        Participant(content, game, isLocal: false, isBattle);
        TurnInfo(content, game);
        CurrentWord(content, game, isBattle);
        BoardArea(content, game);
        game._powerupPanel = PowerupPanelArea(content);

        // Sits in the gap between the two side panels, which runs from 236 to 304; the button
        // takes 244 to 296, and the VS label and the round label share the same column below it.
        var pause = UiKit.Button(content, "PauseButton", string.Empty, SpriteNames.ButtonSecondary);
        Box(pause.SceneObject, 244, 22, 52, 52);
        UiKit.Icon(pause.SceneObject, "Icon", SpriteNames.IconPause).Rect.Stretch(12, 10, 12, 14);
        pause.OnClick += game.TogglePause;
        // Online the button is still built and hooked up, only switched off, so the tree has the
        // same shape in the three variants.
        pause.SceneObject.SetActive(!online);
        var versus = UiKit.Label(content, "Versus", "VS", Fonts.Numbers, 34, Palette.Gold);
        Box(versus.SceneObject, 240, 84, 60, 40);

        // Added after the round, the word and the active powerups because it has to cover them
        // when it shows.
        game.SpellBanner = SpellBannerArea(content);
        game.FastForwardButton = FastForwardControl(content, game);
        // These three layers hang on the root in drawing order: the countdown, then the drag hint,
        // then the pause overlay, which must come last of them to cover the others.
        game.IntermissionPopupPanel = Intermission(root);
        game.DragHint = DragHintLayer(root);
        game.PauseOverlay = PauseOverlay(root, game);
        game.clockTickAudioSource = new SceneObject("ClockTick", root).AddComponent<AudioSource>();
        // With no templates loaded the clip is simply null and the screen still builds. The source
        // loops, so once started the ticking goes on until something stops it.
        game.clockTickAudioSource.Clip = CommonData.templates?.ClockTickAudio;
        game.clockTickAudioSource.Loop = true;
        game.clockTickAudioSource.Volume = 0.4f;
        if (online)
        {
            // Runs once the tree above is complete, so what it attaches lands after the widgets
            // and layers already on the root.
            OnlineBattleSocial.Attach(root);
        }

        // Pairs a word's verdict with its sound. Only these two verdicts are listed, so another
        // value of WordFeedback finds no entry here.
        game._audioEffects =
        [
            new(WordFeedback.PuzzleFail, SoundCatalog.Get(SoundEffects.WordWrong)),
            new(WordFeedback.PuzzleSuccess, SoundCatalog.Get(SoundEffects.WordCorrect)),
        ];
        return root;
    }

    /// <summary>
    /// Builds one side's panel and the active powerup strip under it. The two panels are mirror
    /// images: the avatar is on the screen's outer edge and the texts are aligned towards the
    /// middle.
    /// </summary>
    private static void Participant(SceneObject content, Game game, bool isLocal, bool isBattle)
    {
        var panel = UiKit.Panel(content, isLocal ? "PlayerPanel" : "OpponentPanel");
        Box(panel, isLocal ? 12 : 304, 14, 224, 178);
        var face = panel.FindRequired("Face");
        // Horizontal anchors within the panel: near is the avatar's edge and far the text's edge.
        // For the local side they are 0 and 1, for the opponent 1 and 0. The same value serves as
        // anchor and pivot, so an offset of 4 or -4 always moves inward.
        var near = isLocal ? 0f : 1f;
        var far = 1 - near;

        var avatarHolder = new SceneObject(isLocal ? "PlayerAvatarParent" : "OpponentAvatarParent", face);
        avatarHolder.Rect.Place(new Vector2(near, 0), new Vector2(isLocal ? 4 : -4, 6), new Vector2(90, 120), new Vector2(near, 0));

        var nameLabel = UiKit.Label(face, "Name", string.Empty, Fonts.BodyBold, 22, Color.White);
        nameLabel.Rect.Place(new Vector2(far, 0), new Vector2(isLocal ? -10 : 10, 16), new Vector2(124, 30), new Vector2(far, 0));
        nameLabel.Alignment = isLocal ? HorizontalAlignment.Right : HorizontalAlignment.Left;
        nameLabel.AutoShrink = true;
        var caption = UiKit.Label(face, "ScoreCaption", "SCORE", Fonts.Body, 14, Palette.Muted);
        caption.Rect.Place(new Vector2(far, 0), new Vector2(isLocal ? -10 : 10, 50), new Vector2(124, 18), new Vector2(far, 0));
        caption.Alignment = nameLabel.Alignment;
        var score = UiKit.Label(face, "Score", "0", Fonts.Numbers, 44, Palette.Gold);
        score.Rect.Place(new Vector2(far, 0), new Vector2(isLocal ? -10 : 10, 66), new Vector2(124, 46), new Vector2(far, 0));
        score.Alignment = nameLabel.Alignment;

        // The game keeps separate fields per side, and this is where a widget is tied to its
        // owner. A label added above needs a line in both branches.
        if (isLocal)
        {
            game.PlayerAvatarParentTransform = avatarHolder;
            game.PlayerNameLabel = nameLabel;
            game.PlayerScoreLabel = score;
        }
        else
        {
            game.OpponentAvatarParentTransform = avatarHolder;
            game.OpponentNameLabel = nameLabel;
            game.OpponentScoreLabel = score;
        }

        // Outside battles no slider is made and the game's two health fields are left unset by
        // this class, so code using them has to allow for that.
        if (isBattle)
        {
            var slider = HealthBar(face);
            if (isLocal)
            {
                game.PlayerHealthSlider = slider;
            }
            else
            {
                game.OpponentHealthSlider = slider;
            }
        }

        // The display is not stored in the game, because it learns about powerups from the event
        // it listens to. It is placed at 198, 6 below the panel, which ends at 14 + 178 = 192.
        var active = ActivePowerupDisplay(content, isLocal);
        Box(active.SceneObject, isLocal ? 12 : 304, 198, 224, 34);
    }

    /// <summary>
    /// Lays out the 204 wide strip at the panel's bottom: the heart takes 0 to 30, the bar 34 to
    /// 152 and the number the last 48, from 156. Widening one part means moving the others. The
    /// slider component gets the bar, the number and a red fill sprite to work with.
    /// </summary>
    private static HealthSlider HealthBar(SceneObject face)
    {
        var holder = new SceneObject("HealthSlider", face);
        holder.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(204, 34), new Vector2(0.5f, 1));
        var heart = UiKit.Icon(holder, "Heart", SpriteNames.IconHeart);
        heart.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(30, 30), new Vector2(0, 0.5f));
        var (bar, _) = Bar(holder, SpriteNames.BarFill, new Vector2(34, 9), new Vector2(118, 16));
        var value = UiKit.Label(holder, "Value", "0", Fonts.Numbers, 30, Color.White);
        value.Rect.Place(new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(48, 34), new Vector2(1, 0.5f));
        value.Alignment = HorizontalAlignment.Right;
        var slider = holder.AddComponent<HealthSlider>();
        slider.HealthBar = bar;
        slider.HealthValueText = value;
        slider.LowHealthFill = GeneratedSprites.Get(SpriteNames.BarFillRed);
        return slider;
    }

    /// <summary>
    /// The two sides' displays are built alike and subscribe to the same event, so _isLocalUser is
    /// what lets a display tell whose powerup it should show.
    /// </summary>
    private static ActivatedPowerup ActivePowerupDisplay(SceneObject content, bool isLocal)
    {
        var holder = new SceneObject(isLocal ? "PlayerActivePowerup" : "OpponentActivePowerup", content);
        var glow = holder.AddComponent<Image>();
        glow.Sprite = GeneratedSprites.Get(SpriteNames.ButtonSecondary);
        glow.Type = ImageType.Sliced;
        glow.RaycastTarget = false;
        var icon = UiKit.Icon(holder, "Icon", SpriteNames.IconLightning);
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(6, -2), new Vector2(26, 26), new Vector2(0, 0.5f));
        var name = UiKit.Label(holder, "Name", string.Empty, Fonts.BodyBold, 16, Color.White);
        name.Rect.Place(new Vector2(0, 0), new Vector2(38, 2), new Vector2(178, 20), Vector2.Zero);
        name.Alignment = HorizontalAlignment.Left;
        name.AutoShrink = true;
        var (bar, _) = Bar(holder, SpriteNames.BarFillElixir, new Vector2(38, 22), new Vector2(176, 7));
        var display = holder.AddComponent<ActivatedPowerup>();
        display._isLocalUser = isLocal;
        display.nameText = name;
        display.icon = icon;
        display.glow = glow;
        display.activePowerupBar = bar;
        // Subscribing comes last, when the flag, texts and bar are in place, so an event cannot
        // reach a half-wired display.
        display.Listen(BattleEvents.PowerupActivated);
        return display;
    }

    /// <summary>
    /// The round label fills the 68 wide gap between the two powerup strips, and the turn bar runs
    /// below them from 24 to 516.
    /// </summary>
    private static void TurnInfo(SceneObject content, Game game)
    {
        var round = UiKit.Label(content, "RoundValue", string.Empty, Fonts.Rounded, 22, Color.White);
        Box(round.SceneObject, 236, 198, 68, 34);
        round.AutoShrink = true;
        // Not driven: the bar's StatusBar gets no fill image, which leaves the game as the one
        // that sets the fill through RoundTimeImage. With both writing to it they would overwrite
        // each other.
        var (_, fill) = Bar(content, SpriteNames.BarFill, new Vector2(24, 242), new Vector2(492, 14), driven: false);
        game.RoundValue = round;
        game.RoundTimeImage = fill;
    }

    /// <summary>
    /// The traced word and its score chip share one row: the word spans 40 to 400 and the chip 410
    /// to 506. Both end above the board's top at 330.
    /// </summary>
    private static void CurrentWord(SceneObject content, Game game, bool isBattle)
    {
        var word = UiKit.Label(content, "HighlightedTextValue", string.Empty, Fonts.Title, 38, Color.White);
        Box(word.SceneObject, 40, 266, 360, 52);
        word.Effect = TextEffect.Shadow;
        word.AutoShrink = true;
        var chip = UiKit.Panel(content, "ScoreChip");
        Box(chip, 410, 268, 96, 48);
        var chipFace = chip.FindRequired("Face");
        // In battles the word's score counts as damage, hence the sword; in a word game it is only
        // points.
        UiKit.Icon(chipFace, "Icon", isBattle ? SpriteNames.IconSword : SpriteNames.IconStar).Rect.Place(new Vector2(0, 0.5f), new Vector2(8, -2), new Vector2(28, 28), new Vector2(0, 0.5f));
        var score = UiKit.Label(chipFace, "HighlightextValueScore", "0", Fonts.Numbers, 34, Palette.Gold);
        score.Rect.Place(new Vector2(1, 0.5f), new Vector2(-10, -2), new Vector2(52, 40), new Vector2(1, 0.5f));
        score.Alignment = HorizontalAlignment.Right;
        game.HighlightedTextValue = word;
        game.HighlightextValueScore = score;

        // Why a word was turned down shows where the word was, once its text has cleared.
        var verdict = UiKit.Label(content, "VerdictLabel", string.Empty, Fonts.BodyBold, 22, Palette.HealthRed);
        Box(verdict.SceneObject, 24, 266, 380, 52);
        verdict.Effect = TextEffect.Shadow;
        verdict.AutoShrink = true;
        verdict.RaycastTarget = false;
        // Hidden at first because it lies over the word's own row; the game switches it on when it
        // has a reason to show.
        verdict.SceneObject.SetActive(false);
        game.VerdictLabel = verdict;
    }

    /// <summary>
    /// Stacks three layers around one centre: the frame 10 outside the cells, the verdict ring 16
    /// outside, and on top the board itself. Width and height grow by twice the margin, 20 and 32,
    /// to stay centred.
    /// </summary>
    private static void BoardArea(SceneObject content, Game game)
    {
        var frame = new SceneObject("BoardFrame", content);
        Box(frame, BoardLeft - 10, BoardTop - 10, (Cell * WordBoard.Columns) + 20, (Cell * WordBoard.Rows) + 20);
        var inset = frame.AddComponent<Image>();
        inset.Sprite = GeneratedSprites.Get(SpriteNames.PanelInset);
        inset.Type = ImageType.Sliced;
        inset.RaycastTarget = false;

        // The verdict of a word flashes as a ring around the board (green, red or gold).
        var status = new SceneObject("StatusImage", content);
        Box(status, BoardLeft - 16, BoardTop - 16, (Cell * WordBoard.Columns) + 32, (Cell * WordBoard.Rows) + 32);
        game.StatusImage = status.AddComponent<Image>();
        game.StatusImage.Sprite = GeneratedSprites.Get(SpriteNames.BarFrame);
        game.StatusImage.Type = ImageType.Sliced;
        game.StatusImage.RaycastTarget = false;
        // Transparent until a verdict colours it, so the ring is present but cannot be seen
        // between words.
        game.StatusImage.Color = Color.Transparent;

        var board = new SceneObject("Board", content);
        Box(board, BoardLeft, BoardTop, Cell * WordBoard.Columns, Cell * WordBoard.Rows);
        // Invisible, but it gives the board a surface for touches. Its RaycastTarget is left
        // alone, unlike that of the frame and the ring, which must not catch the drag.
        var hitArea = board.AddComponent<Image>();
        hitArea.Color = Color.Transparent;
        game.Board = board.AddComponent<WordBoard>();
        game.Board.boardTransform = board;
        // Passes the method itself, not a finished cell: the board calls it whenever it needs
        // another letter. The transform and this template are set here because the board cannot
        // lay out cells without them.
        game.Board.letterTemplate = LetterCell;
    }

    /// <summary>
    /// Builds one empty cell. The cell's own rectangle is not set here, so the caller has to place
    /// it; the tile inside stretches with it, 1 short on each side, which leaves a gap of 2 between
    /// neighbours.
    /// </summary>
    internal static SceneObject LetterCell(SceneObject parent)
    {
        var cell = new SceneObject("Letter", parent);
        var tile = new SceneObject("Tile", cell);
        tile.Rect.Stretch(1, 1, 1, 1);
        var image = tile.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var mark = UiKit.Icon(tile, "Mark", SpriteNames.IconSwirl);
        mark.Rect.Place(Vector2.Zero, new Vector2(5, 5), new Vector2(20, 20), Vector2.Zero);
        mark.Color = Palette.Ink;
        // Off by default, so an ordinary letter carries no mark in its corner.
        mark.SceneObject.SetActive(false);
        var letter = cell.AddComponent<Letter>();
        letter.image = image;
        letter.mark = mark;
        letter.changeTimeSeconds = 0.25f;

        // A cell is drawn a moment after the board opens (one after another); until then it shows nothing, not a blank tile.
        letter.SetAlpha(0);
        return cell;
    }

    /// <summary>
    /// Builds the elixir row and the card row below it. Offsets include PanelShadow because they
    /// count from the rectangle's edge: the cards start at 20 + 36 = 56 and end at 114, while the
    /// visible face ends at 120.
    /// </summary>
    private static PowerupPanel PowerupPanelArea(SceneObject content)
    {
        var panel = UiKit.Panel(content, "PowerupPanel");
        Box(panel, PanelLeft, 854 - PanelShadow, PanelWidth, 100 + (2 * PanelShadow));
        var face = panel.FindRequired("Face");
        var drop = UiKit.Icon(face, "ElixirIcon", SpriteNames.IconDroplet);
        drop.Rect.Place(Vector2.Zero, new Vector2(PanelInset, PanelShadow + 6), new Vector2(22, 22), Vector2.Zero);
        var units = UiKit.Label(face, "ElixirUnits", "2", Fonts.Numbers, 26, Palette.Elixir);
        units.Rect.Place(Vector2.Zero, new Vector2(PanelInset + 26, PanelShadow + 2), new Vector2(24, 28), Vector2.Zero);
        // Leaves 54 for the droplet and the number. The bar takes what remains up to the right
        // inset: 556 - 86 - 32 = 438.
        var barLeft = PanelInset + 54;
        var (bar, _) = Bar(face, SpriteNames.BarFillElixir, new Vector2(barLeft, PanelShadow + 11), new Vector2(PanelWidth - barLeft - PanelInset, 12));
        var component = panel.AddComponent<PowerupPanel>();
        component._elixirStatusBar = bar;
        component._elixirTextValue = units;

        // The slots share the face's width inside its inset, none wider than a card reads well at.
        var slots = new SceneObject("CardSlots", face);
        // 556 - 64 = 492. Three slots of 150 with two gaps of 8 need 466 and fit; four would need
        // 624, so they have to be narrower, which is why the inventory is given the row's width
        // besides the slot size.
        var rowWidth = PanelWidth - (2 * PanelInset);
        Box(slots, PanelInset, PanelShadow + 36, rowWidth, 58);
        var cards = slots.AddComponent<EquippedCardInventory>();
        cards.physicalInventoryType = PhysicalInventoryType.Battle;
        cards.slotSize = new Vector2(150, 58);
        cards.slotGap = new Vector2(SlotGap, 0);
        cards.rowWidth = rowWidth;
        component._cardInventory = cards;
        return component;
    }

    /// <summary>Over the active spells, the round and the traced word, clear of the board, which stays playable.</summary>
    private static SpellBanner SpellBannerArea(SceneObject content)
    {
        // The rectangle takes the panel sprite's shadow in, so the face itself spans 20..520 × 196..322.
        var holder = new SceneObject("SpellBanner", content);
        Box(holder, 20 - PanelShadow, 196 - PanelShadow, 500 + (2 * PanelShadow), 126 + (2 * PanelShadow));
        var group = holder.AddComponent<CanvasGroup>();
        // With its shadow the rectangle reaches down to 342, 12 into the top row of letters.
        // Letting input through keeps that strip traceable while the banner shows.
        group.BlocksInput = false;
        var panel = UiKit.Panel(holder, "Panel");
        panel.Rect.Stretch();
        var face = panel.FindRequired("Face");
        var icon = UiKit.Icon(face, "Icon", SpriteNames.IconLightning);
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(PanelShadow + 14, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
        var title = UiKit.Label(face, "Title", string.Empty, Fonts.Title, 26, Palette.Gold);
        title.Rect.Place(Vector2.Zero, new Vector2(PanelShadow + 70, PanelShadow + 12), new Vector2(410, 34), Vector2.Zero);
        title.Alignment = HorizontalAlignment.Left;
        title.AutoShrink = true;
        var detail = UiKit.Label(face, "Detail", string.Empty, Fonts.Body, 19, Color.White);
        detail.Rect.Place(Vector2.Zero, new Vector2(PanelShadow + 70, PanelShadow + 50), new Vector2(410, 64), Vector2.Zero);
        detail.Alignment = HorizontalAlignment.Left;
        detail.Wrap = true;
        var banner = holder.AddComponent<SpellBanner>();
        banner.titleText = title;
        banner.detailText = detail;
        banner.group = group;
        // Switched off after the wiring; the game turns it on when there is a spell to announce.
        holder.SetActive(false);
        return banner;
    }

    /// <summary>Right of the round while the computer plays, clear of the board so every row of it stays in view.</summary>
    private static SceneObject FastForwardControl(SceneObject content, Game game)
    {
        var button = UiKit.Button(content, "FastForwardButton", "Speed up", SpriteNames.ButtonSecondary);
        Box(button.SceneObject, 360, 190, 156, 46);
        var label = button.SceneObject.FindRequired("Label").GetComponent<Text>()!;
        // The 50 on the left clears the two play icons, which overlap slightly: the first covers
        // 12 to 32 and the second 26 to 46.
        label.Rect.Stretch(50, 0, 8, 5);
        label.FontSize = 20;
        label.AutoShrink = true;
        for (var i = 0; i < 2; i++)
        {
            UiKit.Icon(button.SceneObject, $"Icon{i}", SpriteNames.IconPlay).Rect.Place(new Vector2(0, 0.5f), new Vector2(12 + (i * 14), -2), new Vector2(20, 20), new Vector2(0, 0.5f));
        }

        button.OnClick += game.FastForward;
        button.SceneObject.SetActive(false);
        // Returns the object and not the button, since the click is already connected and the game
        // only has to show or hide it.
        return button.SceneObject;
    }

    private static IntermissionPanel Intermission(SceneObject root)
    {
        var holder = new SceneObject("IntermissionPanel", root);
        holder.Rect.Place(UiKit.Centre, new Vector2(0, 110), new Vector2(400, 250));
        // Created before the panel so that it draws behind it, and stretched 70 beyond each edge,
        // giving 540 × 390 around a 400 × 250 panel. Keeping its aspect would stop it from filling
        // that shape.
        var glow = UiKit.Icon(holder, "Glow", SpriteNames.Glow);
        glow.PreserveAspect = false;
        glow.Rect.Stretch(-70, -70, -70, -70);
        var panel = UiKit.Panel(holder, "Panel");
        panel.Rect.Stretch();
        var face = panel.FindRequired("Face");
        var title = UiKit.Label(face, "DisplayName", string.Empty, Fonts.Title, 30, Color.White);
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 30), new Vector2(360, 44), UiKit.TopCentre);
        title.AutoShrink = true;
        var countdown = UiKit.Label(face, "CountDown", string.Empty, Fonts.Numbers, 110, Palette.Gold);
        countdown.Rect.Place(UiKit.Centre, new Vector2(0, 30), new Vector2(360, 130));
        countdown.Effect = TextEffect.Shadow;
        var panelComponent = holder.AddComponent<IntermissionPanel>();
        panelComponent.displayNameText = title;
        panelComponent.countDownText = countdown;
        panelComponent.glowImage = glow;
        // No clip is set here; the panel component gets the source and decides what it plays.
        panelComponent.audioSource = holder.AddComponent<AudioSource>();
        holder.SetActive(false);
        return panelComponent;
    }

    /// <summary>The ghost finger over the board and its caption above it; neither takes a touch.</summary>
    private static DragHint DragHintLayer(SceneObject root)
    {
        var layer = new SceneObject("DragHint", root);
        layer.Rect.Stretch();
        var hint = layer.AddComponent<DragHint>();
        var pill = new SceneObject("Caption", layer);
        // Occupies the traced word's row, ending at 318, so the caption hides no letters.
        Box(pill, 20, 266, 384, 52);
        var back = pill.AddComponent<Image>();
        back.Sprite = GeneratedSprites.Get(SpriteNames.Panel);
        back.Type = ImageType.Sliced;
        back.Color = new Color(20, 22, 44, 230);
        back.RaycastTarget = false;
        hint.caption = UiKit.Label(pill, "Text", string.Empty, Fonts.BodyBold, 22, Palette.Gold);
        hint.caption.Rect.Stretch(12, 4, 12, 4);
        hint.caption.AutoShrink = true;

        // The fingertip (the icon's top centre) is the point that traces.
        var finger = UiKit.Icon(layer, "Finger", SpriteNames.IconFinger);
        // The pivot is the icon's top centre and the anchor the layer's top left, so the position
        // given to this rectangle is where the fingertip points, with no offset to add.
        finger.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(64, 64), UiKit.TopCentre);
        hint.finger = finger.SceneObject.Rect;
        hint.fingerGroup = finger.SceneObject.AddComponent<CanvasGroup>();
        hint.fingerGroup.BlocksInput = false;
        layer.SetActive(false);
        return hint;
    }

    /// <summary>The pause dialog over a dimmed screen that takes every tap, so none reaches the board under it.</summary>
    private static SceneObject PauseOverlay(SceneObject root, Game game)
    {
        var overlay = new SceneObject("PauseOverlay", root);
        overlay.Rect.Stretch();
        // This image keeps its default RaycastTarget, and that is what catches the taps around the
        // dialog. Switching it off would let them through to the board.
        overlay.AddComponent<Image>().Color = new Color(8, 9, 20, 180);
        var panel = UiKit.Panel(overlay, "Panel");
        panel.Rect.Place(UiKit.Centre, Vector2.Zero, new Vector2(400, 560));
        var face = panel.FindRequired("Face");
        var title = UiKit.Label(face, "Title", "Paused", Fonts.Title, 44, Palette.Gold);
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 30), new Vector2(360, 56), UiKit.TopCentre);
        var hint = UiKit.Label(face, "Hint", "The turn clock is stopped.", Fonts.Body, 22, Color.White);
        hint.Rect.Place(UiKit.TopCentre, new Vector2(0, 92), new Vector2(360, 32), UiKit.TopCentre);
        // The tops are 90 apart and a button is 72 high, which leaves gaps of 18. The last one
        // ends at 482, just above the cost line at 490, so a further button needs a taller panel.
        PauseButton(face, "ResumeButton", "Resume", SpriteNames.ButtonPrimary, 140, () => game.PauseGame(false));
        PauseButton(face, "SettingsButton", "Settings", SpriteNames.ButtonSecondary, 230, game.OpenSettings);
        PauseButton(face, "ForfeitButton", "Forfeit", SpriteNames.ButtonSecondary, 320, game.ForfeitGame);
        // Quitting goes through the UI event system with QuitData as its payload, whereas the
        // other three call the game directly.
        PauseButton(face, "QuitButton", "Quit game", SpriteNames.ButtonSecondary, 410, () => game.SendUIEvent(game.SceneObject, new State.Gameplay.QuitData()));
        var cost = UiKit.Label(face, "ForfeitHint", "Forfeiting or quitting costs a life.", Fonts.Body, 18, Palette.Muted);
        cost.Rect.Place(UiKit.TopCentre, new Vector2(0, 490), new Vector2(360, 28), UiKit.TopCentre);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// Fixes the size and centring shared by the dialog's buttons; the caller supplies only the top
    /// edge, the look and the action.
    /// </summary>
    private static void PauseButton(SceneObject face, string name, string label, string style, float top, Action pressed)
    {
        var button = UiKit.Button(face, name, label, style);
        button.Rect.Place(UiKit.TopCentre, new Vector2(0, top), new Vector2(260, 72), UiKit.TopCentre);
        button.OnClick += pressed;
    }

    /// <summary>A bar: its rounded background and the fill image on top, driven by a status bar unless the caller sets the fill itself.</summary>
    private static (StatusBar Bar, Image Fill) Bar(SceneObject parent, string fillSprite, Vector2 position, Vector2 size, bool driven = true)
    {
        var back = new SceneObject("Bar", parent);
        back.Rect.Place(Vector2.Zero, position, size, Vector2.Zero);
        var backImage = back.AddComponent<Image>();
        backImage.Sprite = GeneratedSprites.Get(SpriteNames.BarBackground);
        backImage.Type = ImageType.Sliced;
        // Halves the sprite's sliced borders so its rounded ends suit thin bars, some only 7 high.
        // The fill uses the same scale to keep its ends in line with the background's.
        backImage.BorderScale = 0.5f;
        backImage.RaycastTarget = false;
        var fill = new SceneObject("Fill", back);
        fill.Rect.Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = GeneratedSprites.Get(fillSprite);
        fillImage.Type = ImageType.Sliced;
        fillImage.BorderScale = 0.5f;
        // Changing the fill amount uncovers the image along its width instead of resizing the
        // rectangle.
        fillImage.Fill = FillMethod.Horizontal;
        fillImage.RaycastTarget = false;
        var bar = back.AddComponent<StatusBar>();
        bar.FillImage = driven ? fillImage : null;
        return (bar, fillImage);
    }

    /// <summary>Places a box by its top-left corner and size, in the parent's pixels.</summary>
    private static void Box(SceneObject node, float x, float y, float width, float height) =>
        node.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height), Vector2.Zero);
}

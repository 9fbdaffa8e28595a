/*
 * Builds the daily board's screen and hands the widgets that change to the DailyBoardGUI component
 * on its root. Build places the round, with its header, board, found words and end button, then
 * calls Results to lay a hidden results layer over it. Label and Box do the placing for both,
 * measuring from the parent's top left corner. The parts below the board are positioned from its
 * size, so they move when the row count changes.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Board;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>
/// "DailyBoardMenu": the day's date, the clock and score, the traced word and its verdict over the board, the
/// words found below it; the results panel (score, words, missed words, Share, the day's leaders) covers it at the end.
/// </summary>
public static class DailyBoardScreen
{
    public const string Title = "Daily board";
    private const float Cell = 74;
    /// <summary>
    /// Centres the board in the 540-wide layout. Six columns, for example, would be 6 * 74 = 444
    /// wide and leave 48 on each side; seven is the most that fits together with the frame. Being a
    /// const, it needs WordBoard.Columns to be a compile-time constant too.
    /// </summary>
    private const float BoardLeft = (540 - (Cell * WordBoard.Columns)) / 2;
    private const float BoardTop = 250;

    public static SceneObject Build(SceneObject parent)
    {
        var root = UiKit.Screen(StringConstants.TemplateDailyBoardMenu, parent);
        var menu = root.AddComponent<DailyBoardGUI>();

        var title = UiKit.Title(root, "Title", Title, 36);
        Box(title.SceneObject, 20, 20, 500, 46);
        menu.dateText = Label(root, "DateText", 18, Palette.Muted, 20, 66, 500, 24);
        menu.clockText = UiKit.Title(root, "ClockText", "3:00", 40);
        menu.clockText.Font = Fonts.Numbers;
        Box(menu.clockText.SceneObject, 30, 100, 200, 50);
        menu.scoreText = UiKit.Title(root, "ScoreText", "0", 40);
        menu.scoreText.Font = Fonts.Numbers;
        menu.scoreText.Color = Palette.Gold;
        Box(menu.scoreText.SceneObject, 310, 100, 200, 50);
        menu.tracedText = UiKit.Title(root, "TracedText", string.Empty, 30);
        Box(menu.tracedText.SceneObject, 20, 160, 500, 40);
        menu.verdictText = Label(root, "VerdictText", 20, Palette.MutedText, 20, 202, 500, 30);

        var frame = new SceneObject("BoardFrame", root);
        // The frame reaches 10 past the board on each side, hence the 20 added to both sizes. It
        // is created before the board so that it lies behind the letters.
        Box(frame, BoardLeft - 10, BoardTop - 10, (Cell * WordBoard.Columns) + 20, (Cell * WordBoard.Rows) + 20);
        var inset = frame.AddComponent<Image>();
        inset.Sprite = GeneratedSprites.Get(SpriteNames.PanelInset);
        inset.Type = ImageType.Sliced;
        inset.RaycastTarget = false;
        var board = new SceneObject("Board", root);
        Box(board, BoardLeft, BoardTop, Cell * WordBoard.Columns, Cell * WordBoard.Rows);
        // Draws nothing, but gives the board a surface for pointer input across its whole area,
        // gaps between letters included.
        board.AddComponent<Image>().Color = Color.Transparent;
        menu.board = board.AddComponent<WordBoard>();
        menu.board.boardTransform = board;
        // The cells come from the battle screen's template, so a change to that template shows on
        // this board as well.
        menu.board.letterTemplate = BattleScreen.LetterCell;

        // Starts 20 below the board and is 50 high; the end button follows 10 later, at 80. With
        // six rows the board would end at 694, the text at 764 and the button at 830.
        menu.foundText = Label(root, "FoundText", 18, Palette.MutedText, 20, BoardTop + (Cell * WordBoard.Rows) + 20, 500, 50);
        menu.foundText.Wrap = true;
        menu.endButton = UiKit.Button(root, "EndButton", "End round", SpriteNames.ButtonSecondary);
        Box(menu.endButton.SceneObject, 170, BoardTop + (Cell * WordBoard.Rows) + 80, 200, 56);

        // Has to stay last, so that the cover is drawn over everything in the round.
        Results(root, menu);
        return root;
    }

    private static void Results(SceneObject root, DailyBoardGUI menu)
    {
        // The results cover the round: an opaque layer over it (the panel fills the screen, so a dimmed round would only
        // show as a cut-off title above it), the panel on top.
        var cover = new SceneObject("ResultsPanel", root);
        cover.Rect.Stretch();
        cover.AddComponent<Image>().Color = new Color(8, 9, 20, 255);
        var panel = UiKit.Panel(cover, "Panel");
        // A margin of 16 all round in a 540 by 960 layout. Inside, the boxes count on a width of
        // 508: the Share button, for example, is centred as 164 + 180 + 164.
        Box(panel, 16, 16, 508, 928);
        var face = panel.FindRequired("Face");
        var title = UiKit.Title(face, "ResultsTitle", "Today's board", 34);
        title.Color = Palette.Gold;
        Box(title.SceneObject, 20, 22, 468, 44);
        menu.resultScoreText = UiKit.Title(face, "ResultScoreText", "0", 64);
        menu.resultScoreText.Font = Fonts.Numbers;
        Box(menu.resultScoreText.SceneObject, 20, 70, 468, 70);
        menu.resultWordsText = Label(face, "ResultWordsText", 19, Color.White, 24, 146, 460, 84);
        menu.resultWordsText.Wrap = true;
        menu.missedText = Label(face, "MissedText", 17, Palette.MutedText, 24, 232, 460, 84);
        menu.missedText.Wrap = true;
        menu.shareButton = UiKit.Button(face, "ShareButton", "Share", SpriteNames.ButtonSecondary);
        Box(menu.shareButton.SceneObject, 164, 322, 180, 56);

        var leaders = UiKit.Title(face, "LeadersTitle", "Today's leaders", 24);
        Box(leaders.SceneObject, 20, 390, 468, 32);
        // Two columns side by side, 40 to 280 here and 290 to 480 for the neighbours. Both are
        // top-aligned, so short lists start level, and both end at 828, above the Close button at
        // 840.
        menu.leadersText = Label(face, "LeadersText", 15, Color.White, 40, 428, 240, 400);
        menu.leadersText.Alignment = HorizontalAlignment.Left;
        menu.leadersText.VerticalAlignment = VerticalAlignment.Top;
        menu.neighboursText = Label(face, "NeighboursText", 15, Palette.MutedText, 290, 428, 190, 400);
        menu.neighboursText.Alignment = HorizontalAlignment.Left;
        menu.neighboursText.VerticalAlignment = VerticalAlignment.Top;

        menu.closeButton = UiKit.Button(face, "CloseButton", "Close");
        Box(menu.closeButton.SceneObject, 144, 840, 220, 64);
        // The controller gets the cover, not the inner panel, so one switch shows or hides the
        // backdrop and the results together.
        menu.resultsPanel = cover;
        cover.SetActive(false);
    }

    private static Text Label(SceneObject parent, string name, float size, Color color, float x, float y, float width, float height)
    {
        var label = UiKit.Label(parent, name, string.Empty, Fonts.Body, size, color);
        Box(label.SceneObject, x, y, width, height);
        return label;
    }

    /// <summary>
    /// Anchor and pivot are both the top left corner, which makes x and y the node's own left and
    /// top edge inside its parent.
    /// </summary>
    private static void Box(SceneObject node, float x, float y, float width, float height) =>
        node.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height), Vector2.Zero);
}

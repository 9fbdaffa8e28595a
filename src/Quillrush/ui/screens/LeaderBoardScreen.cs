/*
 * Builds the leaderboard screen and the row templates that its lists show. Build makes three tabs
 * and three pages on one panel and stores them in the LeaderBoardGUI controller: the story page
 * gets its list from Board and two paging arrows, the weekly and ratings pages get theirs from
 * ServerBoard. Rows are built apart from the screen, by BuildEntryCell and BuildNoEntriesCell,
 * which share Row. The row constants tie the two sides together, since the lists take their width
 * and spacing from the same values as the rows.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>"LeaderBoardMenu": the level's name, one game's board with paging arrows, the rows and the player's rank.</summary>
public static class LeaderBoardScreen
{
    /// <summary>
    /// Sets the height of the row area on every page; the server boards show one row fewer and
    /// scroll.
    /// </summary>
    public const int VisibleRows = 11;
    private const float RowHeight = 48;
    /// <summary>
    /// Distance from the top of one row to the top of the next: 48 of row and 4 of gap. It must
    /// stay at least RowHeight or rows overlap.
    /// </summary>
    private const float RowPitch = 52;
    private const float RowWidth = 436;
    private static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>
    /// Fills the controller's references while building. Texts that depend on the level or the
    /// player start empty.
    /// </summary>
    public static SceneObject Build(SceneObject parent)
    {
        var root = UiKit.Screen("LeaderBoardMenu", parent);
        var controller = root.AddComponent<LeaderBoardGUI>();

        var trophy = UiKit.Icon(root, "Trophy", SpriteNames.IconTrophy);
        trophy.Rect.Place(UiKit.TopCentre, new Vector2(0, 18), new Vector2(46, 46), UiKit.TopCentre);
        var mapTitle = UiKit.Title(root, "MapTitle", string.Empty, 40);
        mapTitle.Rect.Place(UiKit.TopCentre, new Vector2(0, 66), new Vector2(400, 52), UiKit.TopCentre);
        mapTitle.AutoShrink = true;
        controller.mapTitleText = mapTitle;

        var close = UiKit.Button(root, "CloseButton", string.Empty, SpriteNames.ButtonSecondary);
        close.Rect.Place(new Vector2(1, 0), new Vector2(-18, 20), new Vector2(64, 64), new Vector2(1, 0));
        UiKit.Icon(close.SceneObject, "Icon", SpriteNames.IconClose).Rect.Stretch(16, 14, 16, 18);
        controller.closeButton = close;

        controller.storyTabButton = Tab(root, "StoryTabButton", "Story", -1);
        controller.weeklyTabButton = Tab(root, "WeeklyTabButton", "This week", 0);
        controller.ratingsTabButton = Tab(root, "RatingsTabButton", "Ratings", 1);

        var panel = UiKit.Panel(root, "BoardPanel");
        panel.Rect.Place(UiKit.TopCentre, new Vector2(0, 190), new Vector2(500, 750), UiKit.TopCentre);
        // The pages hang on the panel's "Face" child, which UiKit.Panel has to provide under that
        // name.
        var face = panel.FindRequired("Face");
        var story = Page(face, "StoryPage");
        controller.storyPage = story;
        controller.leaderBoardUi = Board(story);
        // The side picks the edge, 0 for left and 1 for right, and the facing picks the arrow and
        // the direction of the offset. The two must be changed together, or the arrow is pushed
        // out past its edge.
        controller.prevBattleLeaderBoardButton = Pager(story, "PrevBattleLeaderBoardButton", 0, 1f);
        controller.nextBattleLeaderBoardButton = Pager(story, "NextBattleLeaderBoardButton", 1, -1f);
        var weekly = Page(face, "WeeklyPage");
        controller.weeklyPage = weekly;
        controller.weeklyBoardUi = ServerBoard(weekly, Services.Online.NakamaService.WeeklyLeaderBoardId, "This week's best", "Score",
            "Best battle of the week · top ten rewarded every Monday");
        // The page is switched off only once it is complete. The story page is the one left on, so
        // the screen opens with a single page showing.
        weekly.SetActive(false);
        var ratings = Page(face, "RatingsPage");
        controller.ratingsPage = ratings;
        controller.ratingsBoardUi = ServerBoard(ratings, Services.Online.NakamaService.RatingsLeaderBoardId, "Top ratings", "Rating",
            "Online battles move your rating · seasons end monthly");
        // The ratings board alone sets these two values; the weekly board keeps the defaults of
        // LeaderBoardNakamaUI.
        controller.ratingsBoardUi.topCount = 100;
        controller.ratingsBoardUi.EnterFirst = true;
        ratings.SetActive(false);
        return root;
    }

    /// <summary>"LeaderBoardEntry": one player's row.</summary>
    public static SceneObject BuildEntryCell(SceneObject parent)
    {
        var row = Row(parent, "LeaderBoardEntry", out var cell);
        var rank = UiKit.Label(row, "RankText", string.Empty, Fonts.Numbers, 32, Palette.Gold);
        rank.Rect.Place(new Vector2(0, 0.5f), new Vector2(16, 2), new Vector2(74, 40), new Vector2(0, 0.5f));
        rank.Alignment = HorizontalAlignment.Left;
        var name = UiKit.Label(row, "DisplayNameText", string.Empty, Fonts.BodyBold, 22, Color.White);
        name.Rect.Place(new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(230, 34), new Vector2(0, 0.5f));
        name.Alignment = HorizontalAlignment.Left;
        name.AutoShrink = true;
        var score = UiKit.Label(row, "ScoreText", string.Empty, Fonts.Numbers, 32, Color.White);
        score.Rect.Place(new Vector2(1, 0.5f), new Vector2(-18, 2), new Vector2(110, 40), new Vector2(1, 0.5f));
        score.Alignment = HorizontalAlignment.Right;
        cell.rankText = rank;
        cell.displayNameText = name;
        cell.scoreText = score;
        return row;
    }

    /// <summary>"NoEntriesCell": the row of an empty board.</summary>
    public static SceneObject BuildNoEntriesCell(SceneObject parent)
    {
        var row = Row(parent, "NoEntriesCell", out var cell);
        var text = UiKit.Label(row, "DisplayNameText", string.Empty, Fonts.BodyBold, 24, Palette.MutedText);
        text.Rect.Stretch(16, 0, 16, 2);
        // The rank, the score and their references are left out of this cell, so code that fills
        // cells can't assume that they are set.
        cell.displayNameText = text;
        return row;
    }

    /// <summary>
    /// The story board has a fixed container with no ScrollList, so its row area is sized for
    /// exactly VisibleRows rows.
    /// </summary>
    private static LeaderBoardUI Board(SceneObject face)
    {
        var board = new SceneObject("LeaderBoardUI", face);
        board.Rect.Stretch();
        var list = board.AddComponent<LeaderBoardUI>();
        var game = UiKit.Label(board, "GameText", string.Empty, Fonts.Rounded, 34, Palette.Gold);
        game.Rect.Place(UiKit.TopCentre, new Vector2(0, 30), new Vector2(300, 50), UiKit.TopCentre);
        list.gameText = game;

        Headings(board);

        var cells = new SceneObject("CellContainer", board);
        // The last row needs no gap after it, so one gap comes off: 11 x 52 - (52 - 48) = 568.
        cells.Rect.Place(UiKit.TopCentre, new Vector2(0, 126), new Vector2(RowWidth, (VisibleRows * RowPitch) - (RowPitch - RowHeight)), UiKit.TopCentre);
        list.cellContainer = cells;
        list.rowPitch = RowPitch;

        var own = UiKit.Label(board, "PlayerRankText", string.Empty, Fonts.BodyBold, 22, Color.White);
        own.Rect.Place(UiKit.BottomCentre, new Vector2(0, -34), new Vector2(440, 34), UiKit.BottomCentre);
        own.AutoShrink = true;
        list.playerRankText = own;
        return list;
    }

    /// <summary>
    /// Title, headings and rows of a board all hang below one stretched object, so a single
    /// SetActive shows or hides the whole page.
    /// </summary>
    private static SceneObject Page(SceneObject face, string name)
    {
        var page = new SceneObject(name, face);
        page.Rect.Stretch();
        return page;
    }

    /// <summary>
    /// The side is -1, 0 or 1 and counts steps from the centre. Steps of 164 with tabs 158 wide
    /// leave gaps of 6, and the tabs end at 128 + 54 = 182, just above the panel at 190.
    /// </summary>
    private static Button Tab(SceneObject root, string name, string label, int side)
    {
        var tab = UiKit.Button(root, name, label, SpriteNames.ButtonSecondary);
        tab.Rect.Place(UiKit.TopCentre, new Vector2(side * 164, 128), new Vector2(158, 54), UiKit.TopCentre);
        tab.SceneObject.FindRequired("Label").GetComponent<Text>()!.FontSize = 24;
        return tab;
    }

    /// <summary>A page of a game-server board: its title, the rows (scrolling) and a note on how it is ranked.</summary>
    private static LeaderBoardNakamaUI ServerBoard(SceneObject page, string boardId, string heading, string scoreHeading, string noteText)
    {
        var board = page.AddComponent<LeaderBoardNakamaUI>();
        board.NakamaLeaderBoardId = boardId;
        // Names come from the page: "WeeklyPage" gives "WeeklyTitle" here and "WeeklyRows" below.
        // A page name without "Page" would pass through unchanged and leave all three objects with
        // the same name.
        var title = UiKit.Label(page, page.Name.Replace("Page", "Title", StringComparison.Ordinal), heading, Fonts.Rounded, 34, Palette.Gold);
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 30), new Vector2(360, 50), UiKit.TopCentre);
        Headings(page, scoreHeading);
        var view = new SceneObject(page.Name.Replace("Page", "Rows", StringComparison.Ordinal), page);
        // Ten rows high, 10 x 52 = 520, where the story board has eleven; further rows are reached
        // by scrolling.
        view.Rect.Place(UiKit.TopCentre, new Vector2(0, 126), new Vector2(RowWidth, (VisibleRows - 1) * RowPitch), UiKit.TopCentre);
        board.scrollList = view.AddComponent<ScrollList>();
        // Rows go into the scroll list's content, not into the view itself, so that they move with
        // it.
        board.cellContainer = board.scrollList.CreateContent(0);
        board.rowPitch = RowPitch;
        var note = UiKit.Label(page, "ResetNote", noteText, Fonts.BodyBold, 19, Palette.MutedText);
        note.Rect.Place(UiKit.BottomCentre, new Vector2(0, -34), new Vector2(440, 30), UiKit.BottomCentre);
        note.AutoShrink = true;
        return board;
    }

    /// <summary>
    /// The offsets line up with the cells. A row 436 wide, centred in the 500 wide panel, starts at
    /// 32: rank 32 + 16 = 48, name 32 + 96 = 128, and score 32 + 18 = 50 in from the right. Moving
    /// a column in BuildEntryCell means moving its heading here.
    /// </summary>
    private static void Headings(SceneObject board, string scoreHeading = "Score")
    {
        Heading(board, "RankHeading", "Rank", new Vector2(0, 0), new Vector2(48, 96), HorizontalAlignment.Left);
        Heading(board, "NameHeading", "Player", new Vector2(0, 0), new Vector2(128, 96), HorizontalAlignment.Left);
        Heading(board, "ScoreHeading", scoreHeading, new Vector2(1, 0), new Vector2(-50, 96), HorizontalAlignment.Right);
    }

    private static void Heading(SceneObject board, string name, string value, Vector2 anchor, Vector2 position, HorizontalAlignment alignment)
    {
        var heading = UiKit.Label(board, name, value, Fonts.BodyBold, 17, Palette.Muted);
        // The anchor serves as the pivot too, so the score heading's -50 is measured from the
        // panel's right edge to the label's own right edge.
        heading.Rect.Place(anchor, position, new Vector2(120, 24), anchor);
        heading.Alignment = alignment;
    }

    /// <summary>
    /// Reuses the main menu's round arrow, which already carries a Button, so the lookup at the end
    /// finds one.
    /// </summary>
    private static Button Pager(SceneObject face, string name, int side, float facing)
    {
        var pager = MainMenuScreen.SeekButton(face, name, new Vector2(side, 0), facing);
        // Replaces the offset set by SeekButton. The pivot is halfway up the button, so 55 puts
        // its middle level with the game title, which runs from 30 to 80.
        pager.Rect.AnchoredPosition = new Vector2(facing * 28, 55);
        return pager.GetComponent<Button>()!;
    }

    /// <summary>
    /// Makes the parts shared by both kinds of row and hands back the cell component, so the caller
    /// can attach its own texts.
    /// </summary>
    private static SceneObject Row(SceneObject parent, string name, out LeaderBoardEntryCell cell)
    {
        var row = new SceneObject(name, parent);
        // Every row is built at the top of its parent. The lists get RowPitch to space them: the
        // third row, for example, belongs at 2 x 52 = 104.
        row.Rect.Place(UiKit.TopCentre, Vector2.Zero, new Vector2(RowWidth, RowHeight), UiKit.TopCentre);
        Image.AddRounded(row, 14, new Color(22, 24, 46, 200)).RaycastTarget = false;
        var highlight = new SceneObject("OwnRowHighlight", row);
        highlight.Rect.Stretch();
        Image.AddRounded(highlight, 14, new Color(Palette.Gold, 0.28f)).RaycastTarget = false;
        // Off by default, so a row counts as another player's until the highlight is switched on
        // through the cell.
        highlight.SetActive(false);
        cell = row.AddComponent<LeaderBoardEntryCell>();
        cell.ownRowHighlight = highlight;
        return row;
    }
}

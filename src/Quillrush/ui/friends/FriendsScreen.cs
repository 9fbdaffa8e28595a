/*
 * Builds the node tree of the friends menu and hands its live parts to a FriendsGUI component on
 * the root. Build makes the header and tabs, then a Friends page and a History page filling the
 * same area, then the action sheet over both. The helpers create nodes and either return the part
 * or write it straight into the menu's fields. The class keeps no state of its own, so each call
 * to Build gives an independent screen. History and the sheet start inactive, which leaves the
 * Friends page as the first view.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>
/// "FriendsMenu": the Friends and History tabs; on Friends the player's code with Copy, Add by code, and the rows
/// (invitations, friends, invitations sent); on History the last online battles. A friend's actions open in a sheet.
/// </summary>
public static class FriendsScreen
{
    /// <summary>
    /// Rows gives both lists this width, so friend and history rows share one measure.
    /// </summary>
    public const float RowWidth = 500;
    /// <summary>
    /// The message line ends at 300 + 30 = 330, so the friends list starts 8 below it.
    /// </summary>
    private const float ListTop = 338;
    /// <summary>
    /// History has no code or message area, so its list starts 16 below the tabs, which end at 88 +
    /// 56 = 144.
    /// </summary>
    private const float HistoryTop = 160;

    /// <summary>
    /// Order matters here: the component must exist before the helpers that fill its fields, and
    /// the sheet comes last so its cover follows both pages among the root's children.
    /// </summary>
    public static SceneObject Build(SceneObject parent)
    {
        var root = UiKit.Screen(StringConstants.TemplateFriendsMenu, parent);
        var menu = root.AddComponent<FriendsGUI>();
        menu.closeButton = MenuHeader.Build(root, "Friends", 18);
        menu.tabs = TabBar.Create(root, "FriendsTabs", new Vector2(500, 56),
            [("Friends", GeneratedSprites.Get(SpriteNames.IconHeart)), ("History", GeneratedSprites.Get(SpriteNames.IconClock))]);
        menu.tabs.Rect.Place(UiKit.TopCentre, new Vector2(0, 88), new Vector2(500, 56), UiKit.TopCentre);

        var friends = Page(root, "FriendsPage");
        menu.friendsPage = friends;
        menu.codeText = CodePill(friends);
        AddByCode(friends, menu);
        // Starts empty; its place between the code field and the list is reserved, so showing a
        // message moves nothing.
        menu.messageText = UiKit.Label(friends, "MessageText", string.Empty, Fonts.BodyBold, 18, Palette.MutedText);
        Box(menu.messageText.SceneObject, 20, 300, 500, 30);
        menu.messageText.AutoShrink = true;
        menu.friendRows = Rows(friends, "FriendRows", ListTop);

        var history = Page(root, "HistoryPage");
        menu.historyPage = history;
        menu.historyRows = Rows(history, "HistoryRows", HistoryTop);
        // Both pages cover the same area, so only one may be active at a time; Friends is the one
        // left showing.
        history.SetActive(false);

        menu.actionSheet = ActionSheet(root, menu);
        return root;
    }

    /// <summary>
    /// A page is a bare node stretched over the root, so positions inside it are screen positions
    /// and a tab can show or hide it whole.
    /// </summary>
    private static SceneObject Page(SceneObject root, string name)
    {
        var page = new SceneObject(name, root);
        page.Rect.Stretch();
        return page;
    }

    /// <summary>"Your friend code" and the code in a pill; the pill copies it (the settings screen's clipboard path).</summary>
    private static Text CodePill(SceneObject page)
    {
        // The caption's box ends at 268 and the hint's starts at 252; left and right alignment
        // push the two texts to opposite ends of the line.
        var caption = UiKit.Label(page, "CodeCaption", "Your friend code", Fonts.Title, 20, Color.White);
        Box(caption.SceneObject, 28, 158, 240, 26);
        caption.Alignment = HorizontalAlignment.Left;
        var hint = UiKit.Label(page, "CodeHint", "give it to a friend to be added", Fonts.Body, 15, Palette.Muted);
        Box(hint.SceneObject, 252, 162, 260, 22);
        hint.Alignment = HorizontalAlignment.Right;
        return CopyPill(page, "FriendCodeButton", new Vector2(20, 188), new Vector2(500, 50));
    }

    /// <summary>A pill with a text and a Copy button on its right that copies the text (the settings screen's clipboard path).</summary>
    public static Text CopyPill(SceneObject parent, string name, Vector2 topLeft, Vector2 size, float copyWidth = 96)
    {
        var pill = new SceneObject(name, parent);
        pill.Rect.Place(Vector2.Zero, topLeft, size, Vector2.Zero);
        Image.AddRounded(pill, 20, new Color(20, 22, 44, 220));
        pill.AddComponent<Button>();
        // The ellipsis stands until the caller writes the real text into the returned Text.
        var code = UiKit.Label(pill, "Code", "…", Fonts.Numbers, 30, Palette.Gem);
        // The right inset keeps the text clear of Copy: with the default width 96 it is 110, made
        // of the 6 edge margin, the 96 face and a gap of 8.
        code.Rect.Stretch(16, 0, copyWidth + 14, 0);
        code.Alignment = HorizontalAlignment.Left;
        code.AutoShrink = true;
        var copy = new SceneObject("Copy", pill);
        // Anchored to the middle of the right edge and 10 shorter than the pill, so a pill 50 high
        // gets a face of 40 with 5 free above and below.
        copy.Rect.Place(new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(copyWidth, size.Y - 10), new Vector2(1, 0.5f));
        var copyFace = copy.AddComponent<Image>();
        copyFace.Sprite = GeneratedSprites.Get(SpriteNames.ButtonSecondary);
        copyFace.Type = ImageType.Sliced;
        copyFace.BorderScale = 0.5f;
        // Copy is only a picture. Ignoring presses lets them reach the pill, which carries the
        // Button and the ClipBoardButton, so the whole pill responds.
        copyFace.RaycastTarget = false;
        UiKit.Label(copy, "Label", "Copy", Fonts.Rounded, 20, Color.White).Rect.Stretch(0, 0, 0, 4);
        pill.AddComponent<ClipBoardButton>();
        return code;
    }

    /// <summary>
    /// Stores the field and the button in the menu and attaches no handler here. They span 20 to
    /// 350 and 360 to 520, ending level with the code pill above.
    /// </summary>
    private static void AddByCode(SceneObject page, FriendsGUI menu)
    {
        var holder = new SceneObject("CodeField", page);
        Box(holder, 20, 244, 330, 50);
        Image.AddRounded(holder, 14, Palette.Ivory);
        var field = holder.AddComponent<TextField>();
        field.MaxLength = 12;
        field.Placeholder = "A friend's code";
        menu.codeField = field;
        var add = UiKit.Button(page, "AddByCodeButton", "Add friend");
        Box(add.SceneObject, 360, 244, 160, 50);
        // Relies on UiKit.Button creating a child named "Label" that has a Text; the same lookup
        // sizes the sheet's buttons.
        add.SceneObject.FindRequired("Label").GetComponent<Text>()!.FontSize = 22;
        menu.addButton = add;
    }

    /// <summary>
    /// Creates an empty scroll list; the rows are added later through the returned object.
    /// </summary>
    private static ScrollList Rows(SceneObject page, string name, float top)
    {
        var view = new SceneObject(name, page);
        // The height is worked out so that the list ends at 940 whatever its top: 602 high from
        // 338, 780 high from 160.
        view.Rect.Place(UiKit.TopCentre, new Vector2(0, top), new Vector2(RowWidth, 940 - top), UiKit.TopCentre);
        var list = view.AddComponent<ScrollList>();
        list.CreateContent(0);
        return list;
    }

    /// <summary>The sheet of a friend's actions over a dimmed screen: challenge rated or friendly, remove, block.</summary>
    private static SceneObject ActionSheet(SceneObject root, FriendsGUI menu)
    {
        var cover = new SceneObject("FriendActions", root);
        cover.Rect.Stretch();
        // An alpha of 200 out of 255 darkens the page but leaves it faintly visible behind the
        // sheet.
        cover.AddComponent<Image>().Color = new Color(8, 9, 20, 200);
        var panel = UiKit.Panel(cover, "Sheet");
        panel.Rect.Place(UiKit.Centre, Vector2.Zero, new Vector2(440, 520));
        // The content goes on the panel's "Face" child, so the positions below are measured from
        // the face and not from the cover.
        var face = panel.FindRequired("Face");
        // The title and detail are blank because one sheet serves every friend; they have to be
        // filled before the cover is shown.
        menu.sheetTitle = UiKit.Title(face, "SheetTitle", string.Empty, 32);
        menu.sheetTitle.Rect.Place(UiKit.TopCentre, new Vector2(0, 26), new Vector2(380, 42), UiKit.TopCentre);
        menu.sheetTitle.AutoShrink = true;
        menu.sheetDetail = UiKit.Label(face, "SheetDetail", string.Empty, Fonts.Body, 18, Palette.MutedText);
        menu.sheetDetail.Rect.Place(UiKit.TopCentre, new Vector2(0, 72), new Vector2(380, 48), UiKit.TopCentre);
        menu.sheetDetail.Wrap = true;
        // The four actions step by 72 with buttons 60 high, leaving gaps of 12. Close sits at 430,
        // 26 below Block, to stand apart from them.
        menu.ratedChallengeButton = SheetButton(face, "RatedChallengeButton", "Rated challenge", SpriteNames.ButtonPrimary, 128);
        menu.friendlyChallengeButton = SheetButton(face, "FriendlyChallengeButton", "Friendly challenge", SpriteNames.ButtonSecondary, 200);
        menu.removeButton = SheetButton(face, "RemoveFriendButton", "Remove friend", SpriteNames.ButtonSecondary, 272);
        menu.blockButton = SheetButton(face, "BlockButton", "Block", SpriteNames.ButtonDanger, 344);
        menu.sheetCloseButton = SheetButton(face, "SheetCloseButton", "Close", SpriteNames.ButtonSecondary, 430);
        cover.SetActive(false);
        return cover;
    }

    /// <summary>
    /// Fixes the size and font for the sheet's buttons, so only the top and the style differ
    /// between them.
    /// </summary>
    private static Button SheetButton(SceneObject face, string name, string label, string style, float top)
    {
        var button = UiKit.Button(face, name, label, style);
        button.Rect.Place(UiKit.TopCentre, new Vector2(0, top), new Vector2(340, 60), UiKit.TopCentre);
        button.SceneObject.FindRequired("Label").GetComponent<Text>()!.FontSize = 24;
        return button;
    }

    /// <summary>
    /// Anchor and pivot are both zero, so x and y give the node's top left corner inside its
    /// parent, with y growing downwards.
    /// </summary>
    private static void Box(SceneObject node, float x, float y, float width, float height) =>
        node.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height), Vector2.Zero);
}

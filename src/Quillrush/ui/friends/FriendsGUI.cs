/*
 * Each fill destroys the rows of its list and builds them anew from the data handed in. A running
 * y passes through the row helpers: each draws at the y it gets and returns the y for the next
 * one, and the last value becomes the scroll content's height. Row buttons capture their friend or
 * battle when built and call the callback properties when pressed, except the "···" button, which
 * opens the action sheet here. The sheet's friend is the only data kept between calls, so the
 * lists must be filled again whenever the roster, history or time should show differently.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Services.Online;
using Quillrush.UI.Screens;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Menus;

/// <summary>
/// Controller of the "FriendsMenu" screen: fills the rows of friends, invitations and history, and opens a friend's
/// action sheet. What a press does is the state's (the row actions it is handed).
/// </summary>
public sealed class FriendsGUI : Component
{
    /// <summary>
    /// Space below each card, added by the row helpers to the y they return; headings and empty
    /// cards have their own spacing built into theirs.
    /// </summary>
    private const float RowGap = 8;

    public SceneObject? closeButton;
    public TabBar? tabs;
    public SceneObject? friendsPage;
    public SceneObject? historyPage;
    public Text? codeText;
    public TextField? codeField;
    /// <summary>
    /// No handler is attached in this class to this button, nor to the sheet's buttons; whoever
    /// holds the component must wire them.
    /// </summary>
    public Button? addButton;
    public Text? messageText;
    public ScrollList? friendRows;
    public ScrollList? historyRows;

    /// <summary>
    /// Overlay holding a child named "Sheet", which OpenSheet looks up by that name to animate.
    /// </summary>
    public SceneObject? actionSheet;
    public Text? sheetTitle;
    public Text? sheetDetail;
    public Button? ratedChallengeButton;
    public Button? friendlyChallengeButton;
    public Button? removeButton;
    public Button? blockButton;
    public Button? sheetCloseButton;

    /// <summary>The friend whose sheet is open.</summary>
    public Friend? SheetFriend { get; private set; }

    /// <summary>
    /// Looked up at the moment of the press, so it may be set or replaced after the rows are built;
    /// while null, a press does nothing. The other callbacks work alike.
    /// </summary>
    public Action<Friend>? Challenge { get; set; }

    public Action<Friend>? Accept { get; set; }

    public Action<Friend>? Decline { get; set; }

    /// <summary>
    /// Receives the battle rather than a friend, because the opponent of such a row has no entry in
    /// the roster.
    /// </summary>
    public Action<HistoryBattle>? InviteFromHistory { get; set; }

    public Action<HistoryBattle>? ChallengeFromHistory { get; set; }

    /// <summary>
    /// Page 0 is friends and page 1 history; any other index hides both. The tab bar is not
    /// touched, so its selection has to be kept in step by the caller.
    /// </summary>
    public void ShowPage(int index)
    {
        friendsPage?.SetActive(index == 0);
        historyPage?.SetActive(index == 1);
    }

    public void ShowCode(string? code) => codeText?.Value = code == null ? "not yet known" : FriendCode.Display(code);

    public void ShowMessage(string message, bool good)
    {
        if (messageText == null)
        {
            return;
        }

        messageText.Value = message;
        messageText.Color = good ? Palette.HealthGreen : Palette.HealthRed;
        // Animates on each call, so even a message with the same text as the last one visibly
        // reacts.
        messageText.SceneObject.PressPunch();
    }

    /// <summary>
    /// Stacks up to three sections: received invitations, friends, sent invitations. The first and
    /// last vanish when empty, while the friends section then shows a card instead. With no
    /// invitations and two friends, y runs 0, 40 after the heading, 132, then 224, which is the
    /// content height.
    /// </summary>
    public void ShowFriends(FriendRoster roster, DateTimeOffset now)
    {
        if (friendRows?.Content is not { } content)
        {
            return;
        }

        Clear(content);
        var y = 0f;
        var invites = roster.InvitesReceived;
        if (invites.Count > 0)
        {
            y = Heading(content, "Invitations", y);
            foreach (var friend in invites)
            {
                y = InviteRow(content, friend, y);
            }
        }

        var mutual = roster.Mutual;
        // The online count takes in everyone not Offline, so a friend in battle counts too.
        y = mutual.Count == 0
            ? Empty(content, SpriteNames.IconHeart, "No friends yet", "Give a friend your code, or type theirs above.", y)
            : Heading(content, $"Friends · {mutual.Count(f => f.Presence != FriendPresence.Offline)} online", y);
        foreach (var friend in mutual)
        {
            y = FriendRow(content, friend, now, y);
        }

        var sent = roster.InvitesSent;
        if (sent.Count > 0)
        {
            y = Heading(content, "Invitations sent", y);
            foreach (var friend in sent)
            {
                y = SentRow(content, friend, y);
            }
        }

        friendRows.SetContentHeight(y);
    }

    /// <summary>
    /// Needs the roster as well as the battles, since each row's button depends on how the opponent
    /// stands to the player now, not when the battle was fought.
    /// </summary>
    public void ShowHistory(IReadOnlyList<HistoryBattle>? battles, FriendRoster roster, DateTimeOffset now)
    {
        if (historyRows?.Content is not { } content)
        {
            return;
        }

        Clear(content);
        // Null means the history could not be read and an empty list means there are no battles,
        // so the two get different cards. Either way the loop below adds nothing and the height
        // stays at the card's 112. Two battles give 40 + 2 × 158 = 356.
        var y = battles switch
        {
            null => Empty(content, SpriteNames.IconClock, "The history cannot be read now", "It comes back when the game server can be reached.", 0),
            [] => Empty(content, SpriteNames.IconClock, "No online battles yet", "Your last 20 online battles will show here.", 0),
            _ => Heading(content, "Your last online battles", 0),
        };
        foreach (var battle in battles ?? [])
        {
            y = HistoryRow(content, battle, roster.ById(battle.OpponentId), now, y);
        }

        historyRows.SetContentHeight(y);
    }

    /// <summary>
    /// Sets SheetFriend before showing the sheet, so a handler of the sheet's buttons can tell whom
    /// the press concerns; CloseSheet sets it back to null.
    /// </summary>
    public void OpenSheet(Friend friend, DateTimeOffset now)
    {
        SheetFriend = friend;
        sheetTitle?.Value = friend.Name;
        sheetDetail?.Value = Join(friend.Details(), friend.PresenceText(now));
        actionSheet?.SetActive(true);
        actionSheet?.SetAsLastSibling();
        // Only the inner "Sheet" pops in; the overlay around it appears at once.
        actionSheet?.FindRequired("Sheet").PopIn();
    }

    public void CloseSheet()
    {
        SheetFriend = null;
        actionSheet?.SetActive(false);
    }

    /// <summary>
    /// Leaves out the line break when there are no details, so the presence text does not sit under
    /// a blank line.
    /// </summary>
    private static string Join(string a, string b) => a.Length == 0 ? b : a + "\n" + b;

    private static void Clear(SceneObject content)
    {
        // Walks a copy of the children, so that destroying one cannot disturb the loop if it
        // alters the live collection.
        foreach (var child in content.Children.ToList())
        {
            SceneObject.Destroy(child);
        }
    }

    private static float Heading(SceneObject content, string text, float y)
    {
        var heading = UiKit.Label(content, "Heading", text, Fonts.BodyBold, 18, Palette.Muted);
        heading.Rect.Place(Vector2.Zero, new Vector2(8, y + 6), new Vector2(FriendsScreen.RowWidth - 16, 28), Vector2.Zero);
        heading.Alignment = HorizontalAlignment.Left;
        // The label takes 28 from y + 6, which leaves 6 free below it before the next row.
        return y + 40;
    }

    /// <summary>A card that says why a list is empty and what to do.</summary>
    private static float Empty(SceneObject content, string icon, string title, string line, float y)
    {
        var card = Row(content, "EmptyCard", y + 8, 96);
        var disc = new SceneObject("IconDisc", card);
        disc.Rect.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        UiKit.Disc(disc, new Color(74, 79, 133));
        UiKit.Icon(disc, "Icon", icon).Rect.Stretch(13, 13, 13, 13);
        NameLabel(card, title, 90, 18, 390);
        Line(card, line, 90, 54, 390, Palette.MutedText);
        // 8 above the card, its 96 and 8 below make 112.
        return y + 112;
    }

    private float FriendRow(SceneObject content, Friend friend, DateTimeOffset now, float y)
    {
        var row = Row(content, "FriendRow", y, 84);
        var dot = new SceneObject("PresenceDot", row);
        dot.Rect.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(16, 16), new Vector2(0, 0.5f));
        UiKit.Disc(dot, PresenceColour(friend.Presence));
        NameLabel(row, friend.Name, 44, 10, 250);
        Line(row, friend.Details(), 44, 42, 250, Palette.MutedText);
        var presence = Line(row, friend.PresenceText(now), 44, 60, 250, PresenceColour(friend.Presence));
        presence.FontSize = 14;
        // RowButton shifts each offset by a further 4: this button ends 82 from the right edge,
        // and "···" covers 74 to 14, leaving a gap of 8. Changing one width means moving its
        // neighbour.
        var challenge = RowButton(row, "ChallengeButton", "Challenge", SpriteNames.ButtonPrimary, -78, 124);
        challenge.OnClick += () => Challenge?.Invoke(friend);
        var more = RowButton(row, "MoreButton", "···", SpriteNames.ButtonSecondary, -10, 60);
        // The time captured is that of the fill, so the sheet's presence text agrees with the one
        // in the row.
        more.OnClick += () => OpenSheet(friend, now);
        return y + 84 + RowGap;
    }

    private static Color PresenceColour(FriendPresence presence) => presence switch
    {
        FriendPresence.Online => Palette.HealthGreen,
        FriendPresence.InBattle => Palette.Gold,
        _ => Palette.Muted,
    };

    private float InviteRow(SceneObject content, Friend friend, float y)
    {
        var row = Row(content, "InviteRow", y, 72);
        NameLabel(row, friend.Name, 20, 10, 240);
        Line(row, "wants to be your friend", 20, 42, 240, Palette.Gold);
        RowButton(row, "AcceptInviteButton", "Accept", SpriteNames.ButtonPrimary, -112, 110).OnClick += () => Accept?.Invoke(friend);
        RowButton(row, "DeclineInviteButton", "Decline", SpriteNames.ButtonSecondary, -10, 96).OnClick += () => Decline?.Invoke(friend);
        return y + 72 + RowGap;
    }

    private float SentRow(SceneObject content, Friend friend, float y)
    {
        var row = Row(content, "SentRow", y, 60);
        NameLabel(row, friend.Name, 20, 14, 300);
        var waiting = Line(row, "waiting for an answer", -14, 22, 200, Palette.Muted);
        // Replaces the left-hand placement Line has just given, pinning the text to the right
        // edge; the x and y passed above therefore have no effect.
        waiting.Rect.Place(new Vector2(1, 0), new Vector2(-16, 20), new Vector2(200, 22), new Vector2(1, 0));
        waiting.Alignment = HorizontalAlignment.Right;
        return y + 60 + RowGap;
    }

    /// <summary>
    /// The friend is the opponent's roster entry, or null when there is none. It decides the bottom
    /// of the card: a mutual friend can be challenged, a stranger can be added, and anyone else
    /// gets a note in place of a button.
    /// </summary>
    private float HistoryRow(SceneObject content, HistoryBattle battle, Friend? friend, DateTimeOffset now, float y)
    {
        var row = Row(content, "HistoryRow", y, 150);
        NameLabel(row, battle.OpponentName, 18, 10, 260);
        // Any result other than "win" or "loss" is drawn in the muted colour.
        var result = UiKit.Label(row, "Result", battle.ResultText, Fonts.Title, 24, battle.Result switch
        {
            "win" => Palette.HealthGreen,
            "loss" => Palette.HealthRed,
            _ => Palette.MutedText,
        });
        // Ends 110 from the right edge, clear of the rating change, which reaches from 104 to 14.
        result.Rect.Place(new Vector2(1, 0), new Vector2(-110, 10), new Vector2(100, 30), new Vector2(1, 0));
        result.Alignment = HorizontalAlignment.Right;
        var rating = UiKit.Label(row, "RatingChange", battle.RatingText, Fonts.Numbers, 26, Palette.Gold);
        rating.Rect.Place(new Vector2(1, 0), new Vector2(-14, 10), new Vector2(90, 30), new Vector2(1, 0));
        rating.Alignment = HorizontalAlignment.Right;
        Line(row, "You: " + Words(battle.Words), 18, 46, 464, Color.White);
        Line(row, "Them: " + Words(battle.OpponentWords), 18, 70, 464, Palette.MutedText);
        // A battle without an end time shows just "Rated" or "Friendly", with no separator.
        var when = battle.EndedAt is { } ended ? " · " + Friend.Ago(now - ended) : string.Empty;
        Line(row, (battle.Rated ? "Rated" : "Friendly") + when, 18, 100, 300, Palette.Muted).FontSize = 15;
        if (friend?.Relation == FriendRelation.Mutual)
        {
            RowButtonAt(row, "HistoryChallengeButton", "Challenge", SpriteNames.ButtonPrimary, 140).OnClick += () => ChallengeFromHistory?.Invoke(battle);
        }
        else if (friend == null)
        {
            RowButtonAt(row, "HistoryAddButton", "Add friend", SpriteNames.ButtonSecondary, 150).OnClick += () => InviteFromHistory?.Invoke(battle);
        }
        else
        {
            var note = Line(row, friend.Relation == FriendRelation.InviteSent ? "invitation sent" : "invited you", 18, 122, 300, Palette.Gold);
            note.FontSize = 16;
        }

        return y + 150 + RowGap;
    }

    private static string Words(IReadOnlyList<string> words) => words.Count == 0 ? "no words" : string.Join(", ", words);

    private static SceneObject Row(SceneObject content, string name, float y, float height)
    {
        var row = new SceneObject(name, content);
        row.Rect.Place(Vector2.Zero, new Vector2(0, y), new Vector2(FriendsScreen.RowWidth, height), Vector2.Zero);
        // The card's background does not catch presses itself; the row's buttons do.
        Image.AddRounded(row, 16, new Color(47, 51, 96, 235)).RaycastTarget = false;
        UiKit.Rim(row, 1, 22);
        return row;
    }

    private static void NameLabel(SceneObject row, string name, float x, float y, float width)
    {
        var text = UiKit.Label(row, "Name", name, Fonts.Rounded, 24, Color.White);
        text.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, 32), Vector2.Zero);
        text.Alignment = HorizontalAlignment.Left;
        text.AutoShrink = true;
    }

    /// <summary>
    /// Returns the text so callers can adjust its size, alignment or place afterwards.
    /// </summary>
    private static Text Line(SceneObject row, string value, float x, float y, float width, Color color)
    {
        var text = UiKit.Label(row, "Line", value, Fonts.Body, 16, color);
        text.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, 22), Vector2.Zero);
        text.Alignment = HorizontalAlignment.Left;
        text.AutoShrink = true;
        return text;
    }

    /// <summary>A row's button, right-aligned <paramref name="fromRight"/> from the row's right edge, centred on its height.</summary>
    private static Button RowButton(SceneObject row, string name, string label, string style, float fromRight, float width)
    {
        var button = UiKit.Button(row, name, label, style);
        button.Rect.Place(new Vector2(1, 0.5f), new Vector2(fromRight - 4, 0), new Vector2(width, 50), new Vector2(1, 0.5f));
        button.SceneObject.FindRequired("Label").GetComponent<Text>()!.FontSize = 20;
        return button;
    }

    /// <summary>A history row's button at its bottom right.</summary>
    private static Button RowButtonAt(SceneObject row, string name, string label, string style, float width)
    {
        var button = UiKit.Button(row, name, label, style);
        // With a card 150 high the button covers 94 to 138, just under the "Them" line, which ends
        // at 92.
        button.Rect.Place(new Vector2(1, 1), new Vector2(-14, -12), new Vector2(width, 44), new Vector2(1, 1));
        button.SceneObject.FindRequired("Label").GetComponent<Text>()!.FontSize = 19;
        return button;
    }
}

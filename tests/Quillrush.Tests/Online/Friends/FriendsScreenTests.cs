/*
 * Builds the Friends screen on a headless host and reads back the texts, rectangles and clicks a
 * player would meet. Build makes the screen, and Roster loads records through a FakeSocial, so
 * rows come from the same loading code as the list itself. Tests then hand the roster to the menu
 * and run some frames before they look.
 */
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Services.Online;
using Quillrush.UI.Menus;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.Online.Friends;

/// <summary>The Friends screen's rows, built headless: what they say, that ids never show, and that buttons sit inside rows.</summary>
public sealed class FriendsScreenTests
{
    /// <summary>
    /// Used both as a user id and as a user name, so a leak through either would be found by the
    /// same search.
    /// </summary>
    private const string SecretId = "9f1c2b7e-4d5a-4e8f-b0a1-7c3d2e1f0a9b";
    private static readonly DateTimeOffset Now = new(2027, 1, 3, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task Friends_invitations_and_history_rows_show_names_and_never_an_id()
    {
        var (host, menu) = Build();
        // State 0 is a friend, while 2 and 1 are the two kinds of pending invitation; only Wren is
        // online, hence the "1 online" heading.
        var roster = await Roster(
            FakeSocial.Record(SecretId, "Wren", 0, online: true),
            FakeSocial.Record("b2c3-id-ash", "Ash", 2),
            FakeSocial.Record("c3d4-id-moss", "Moss", 1),

            // The account's user name is the player's id: without a hero's name the row says "A player".
            new FriendRecord("d4e5-id-x", SecretId, "", false, null, null, 1));
        menu.ShowFriends(roster, Now);
        menu.ShowHistory([new HistoryBattle("m1", SecretId, "Wren", "win", 14, true, ["QUILL", "INK"], ["NIB"], Now.AddMinutes(-5))], roster, Now);
        host.RunFor(0.5f);

        // Gathers the texts of the whole menu, so the id check at the end covers friends,
        // invitations and history together.
        var texts = menu.SceneObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("Invitations", texts);
        Assert.Contains("Friends · 1 online", texts);
        Assert.Contains("Sorcerer · level 4 · rating 1180", texts);
        Assert.Contains("wants to be your friend", texts);
        Assert.Contains("You: QUILL, INK", texts);
        Assert.Contains("+14", texts);
        Assert.Contains("Rated · 5 min ago", texts);
        Assert.Contains(Friend.UnnamedPlayer, texts);
        // The other records' ids all contain "-id-", so one pattern catches any of them.
        Assert.DoesNotContain(texts, t => t.Contains(SecretId, StringComparison.Ordinal) || t.Contains("-id-", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_row_s_buttons_sit_inside_it_and_Challenge_names_its_friend()
    {
        var (host, menu) = Build();
        menu.ShowFriends(await Roster(FakeSocial.Record("u1", "Wren", 0), FakeSocial.Record("u2", "Ash", 2)), Now);
        host.RunFor(0.5f);
        Friend? challenged = null;
        // Set after the rows are built, so a click must use the handler in place at that moment.
        menu.Challenge = friend => challenged = friend;

        // Rows are found by names ending in "Row", which any new kind of row must keep to be
        // checked.
        foreach (var row in menu.friendRows!.Content!.Children.Where(c => c.Name.EndsWith("Row", StringComparison.Ordinal)))
        {
            var bounds = row.Rect.CanvasBounds();
            foreach (var button in row.GetComponentsInChildren<Button>())
            {
                var inner = button.SceneObject.Rect.CanvasBounds();
                Assert.True(inner.Min.X >= bounds.Min.X && inner.Max.X <= bounds.Max.X && inner.Min.Y >= bounds.Min.Y && inner.Max.Y <= bounds.Max.Y,
                    $"{button.SceneObject.Name} {inner} inside {row.Name} {bounds}");
            }
        }

        // Single also proves that only Wren's row has a challenge button, since Ash is not yet a
        // mutual friend.
        menu.friendRows.Content.SelfAndDescendants().Single(o => o.Name == "ChallengeButton").GetComponent<Button>()!.Click();
        Assert.Equal("Wren", challenged?.Name);
    }

    private static (HeadlessHost Host, FriendsGUI Menu) Build()
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas", host.Scene);
        canvas.Rect.Stretch();
        var root = FriendsScreen.Build(canvas);
        // A few frames run before the menu is handed out, so its components have started when a
        // test fills it.
        host.RunFor(0.1f);
        return (host, root.GetComponent<FriendsGUI>()!);
    }

    private static async Task<FriendRoster> Roster(params FriendRecord[] records)
    {
        // A page of 100 holds all the records used here, so loading takes one call and paging
        // plays no part.
        var server = new FakeSocial { PageSize = 100 };
        server.Friends.AddRange(records);
        var roster = new FriendRoster();
        await roster.Load(server);
        return roster;
    }
}

/*
 * Drives the top message bar on a headless host, with no window, and checks which banner shows,
 * when, and how its text fits. Each test builds its own host and bar, posts messages and then runs
 * simulated frames, because time moves only while the host runs. Messages wait in a queue until
 * StartMessageQueue is called. From then on the bar takes one message per look, so order and
 * timing can be read from the host's clock.
 */
using Quillrush.Engine.Hosting;
using Quillrush.Extras;
using Quillrush.UI;
using Quillrush.UI.Menus;

namespace Quillrush.Tests.Hub;

public class MessageBarTests
{
    /// <summary>Runs the bar for a while and notes each title the moment it appears on the banner.</summary>
    private static List<(float At, string Title)> Shown(HeadlessHost host, TopMessageBar bar, float seconds)
    {
        // A title counts as new only when it differs from the previous frame's and is not empty,
        // so an empty title between banners is skipped and two equal titles back to back would
        // count once.
        var shown = new List<(float, string)>();
        var last = string.Empty;
        for (var frame = 0; frame < seconds / host.FrameSeconds; frame++)
        {
            host.RunFrame();
            if (bar.Title != last && bar.Title.Length > 0)
            {
                shown.Add((host.Clock.Time, bar.Title));
            }

            last = bar.Title;
        }

        return shown;
    }

    [Fact]
    public void Messages_posted_together_show_in_posting_order_each_after_the_previous_banner_is_gone()
    {
        var host = new HeadlessHost();
        var bar = HudWidgets.MessageBar(host.Scene);
        bar.StartMessageQueue();
        bar.DisplayMessage("First", "one");
        bar.DisplayMessage("Second", "two");
        bar.DisplayMessage("Third", "three");

        // Three messages need at most ClipSeconds + 1 each, so four such spans leave one spare for
        // the last banner to go away before the final checks.
        var shown = Shown(host, bar, 4 * (TopMessageBar.ClipSeconds + 1));

        Assert.Equal(["First", "Second", "Third"], shown.Select(s => s.Title));
        for (var i = 1; i < shown.Count; i++)
        {
            var gap = shown[i].At - shown[i - 1].At;
            // A banner holds the bar for ClipSeconds and the next look at the queue comes up to a
            // second later; the extra 0.05 leaves room for whole frames.
            Assert.InRange(gap, TopMessageBar.ClipSeconds, TopMessageBar.ClipSeconds + 1.05f);
        }

        Assert.False(bar.IsMessageDisplaying);
        Assert.Equal(string.Empty, bar.Detail);
    }

    public static TheoryData<string, string, string> Notices => new()
    {
        { ClipBoardButton.CopiedTitle, ClipBoardButton.CopiedDetail("reJ7tmnEGAfn4s71yLmLJZ6vbP3s"), TopMessageBar.DefaultIcon },
        { ClipBoardButton.NotCopiedTitle, ClipBoardButton.NoClipboardDetail, TopMessageBar.ErrorIcon },
        { SettingsGUI.LinkFailedTitle, PolicyPages.NotOpenedDetail(PolicyPages.Privacy), TopMessageBar.ErrorIcon },
        { SettingsGUI.LinkFailedTitle, FeedbackMail.NotOpenedDetail("letters@quillrush.test"), TopMessageBar.ErrorIcon },
        { "Server Error", "Failed to setup a real-time socket. Please try again later.", TopMessageBar.ErrorIcon },
        { "Weekly LeaderBoard Error", "Failed to submit your score to the weekly leaderboard. Please try again later.", TopMessageBar.ErrorIcon },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void A_notice_of_two_lines_fits_inside_its_banner_and_a_failure_shows_the_error_mark(string title, string detail, string icon)
    {
        var host = new HeadlessHost();
        var bar = HudWidgets.MessageBar(host.Scene);
        bar.StartMessageQueue();
        bar.DisplayMessage(title, detail);

        // The queue looks once a second; then the banner slides in.
        host.RunFor(1f + TopMessageBar.SlideSeconds + 0.2f);
        // The call passes no icon, so the bar has to choose the mark itself from the title and
        // detail.
        Assert.Equal(icon, bar.Icon);
        var layout = bar.detailText!.Layout();
        Assert.InRange(layout.Lines.Count, 1, 2);
        Assert.True(layout.Size.Y <= bar.detailText.Rect.Size.Y, $"{layout.Size.Y} high in a label of {bar.detailText.Rect.Size.Y}");
        var banner = bar.banner!.Rect.CanvasBounds();
        var label = bar.detailText.Rect.CanvasBounds();
        // The detail must end at least 4 units before the banner's Max.Y edge, while its Min.Y
        // edge may touch.
        Assert.True(label.Max.Y <= banner.Max.Y - 4 && label.Min.Y >= banner.Min.Y, $"the detail {label} inside the banner {banner}");
    }

    [Fact]
    public void A_message_posted_while_the_queue_is_stopped_waits_and_shows_once_it_starts()
    {
        var host = new HeadlessHost();
        var bar = HudWidgets.MessageBar(host.Scene);
        bar.DisplayMessage("Game Forfeit", "Your last game was forfeited");

        Assert.Empty(Shown(host, bar, 3f));
        Assert.Equal(1, bar.Waiting);

        bar.StartMessageQueue();
        // No frame runs between the start and this check, so starting must show a waiting message
        // at once.
        Assert.Equal("Game Forfeit", bar.Title);
        Assert.Equal("Your last game was forfeited", bar.Detail);
    }

    [Fact]
    public void Stopping_the_queue_mid_banner_still_lets_the_banner_finish_and_later_messages_show()
    {
        var host = new HeadlessHost();
        var bar = HudWidgets.MessageBar(host.Scene);
        bar.StartMessageQueue();
        bar.DisplayMessage("One", "a");
        host.RunFor(1f);
        bar.StopMessageQueue();
        bar.DisplayMessage("Two", "b");
        // The banner for "One" is already up, so a full clip length is enough for it to end, while
        // "Two" stays queued because the queue is stopped.
        host.RunFor(TopMessageBar.ClipSeconds);

        Assert.False(bar.IsMessageDisplaying);
        bar.StartMessageQueue();
        Assert.Equal("Two", bar.Title);
    }
}

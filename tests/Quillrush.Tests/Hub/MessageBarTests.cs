/*
 * Checks the order and timing of the message bar's banners. Messages wait in a queue that shows
 * them one at a time, and only while it is started. Most of the timing is read by stepping a
 * headless host frame by frame and noting when the bar's title changes.
 */
using Quillrush.Engine.Hosting;
using Quillrush.UI;

namespace Quillrush.Tests.Hub;

public class MessageBarTests
{
    /// <summary>Runs the bar for a while and notes each title the moment it appears on the banner.</summary>
    private static List<(float At, string Title)> Shown(HeadlessHost host, TopMessageBar bar, float seconds)
    {
        var shown = new List<(float, string)>();
        var last = string.Empty;
        // The frame count is compared with a fraction, so a part frame at the end is run in full.
        for (var frame = 0; frame < seconds / host.FrameSeconds; frame++)
        {
            host.RunFrame();
            // An empty title marks the pause between banners. Because last follows it, a title is
            // noted once however many frames it stays up.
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

        // Three messages need three turns; the fourth leaves time for the last banner to go, as
        // checked at the end.
        var shown = Shown(host, bar, 4 * (TopMessageBar.ClipSeconds + 1));

        Assert.Equal(["First", "Second", "Third"], shown.Select(s => s.Title));
        for (var i = 1; i < shown.Count; i++)
        {
            var gap = shown[i].At - shown[i - 1].At;
            // A gap under ClipSeconds would mean that a banner was cut short or overlapped. The
            // upper limit allows about a second of pause between two banners.
            Assert.InRange(gap, TopMessageBar.ClipSeconds, TopMessageBar.ClipSeconds + 1.05f);
        }

        Assert.False(bar.IsMessageDisplaying);
        Assert.Equal(string.Empty, bar.Detail);
    }

    [Fact]
    public void A_message_posted_while_the_queue_is_stopped_waits_and_shows_once_it_starts()
    {
        var host = new HeadlessHost();
        var bar = HudWidgets.MessageBar(host.Scene);
        bar.DisplayMessage("Game Forfeit", "Your last game was forfeited");

        Assert.Empty(Shown(host, bar, 3f));
        Assert.Equal(1, bar.Waiting);

        // Starting the queue shows the waiting message at once, with no frame run before the title
        // is read.
        bar.StartMessageQueue();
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
        // With the second already run, this passes the end of the first banner. "Two" must still
        // be waiting then, because the queue is stopped.
        host.RunFor(TopMessageBar.ClipSeconds);

        Assert.False(bar.IsMessageDisplaying);
        bar.StartMessageQueue();
        Assert.Equal("Two", bar.Title);
    }
}

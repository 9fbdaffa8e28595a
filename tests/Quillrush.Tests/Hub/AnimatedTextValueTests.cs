/*
 * Checks number labels that count towards a new value instead of jumping to it, first the counter
 * component alone and then the coin display of the resource bar. A headless host supplies the
 * frames and the clock, so durations are measured in scene time. SetValue starts a count, and
 * running frames moves it on until the label shows the target.
 */
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.UI;

namespace Quillrush.Tests.Hub;

public class AnimatedTextValueTests
{
    /// <summary>
    /// Assigning Amount places the starting number directly, without the count that SetValue
    /// begins.
    /// </summary>
    private static (HeadlessHost Host, AnimatedTextValue Counter) Counter(int shown)
    {
        var host = new HeadlessHost();
        var holder = new SceneObject("Amount", host.Scene);
        var counter = holder.AddComponent<AnimatedTextValue>();
        counter.amountLabel = holder.AddComponent<Text>();
        counter.Amount = shown;
        host.RunFrame();
        return (host, counter);
    }

    [Theory]
    [InlineData(0, 150, 1.0f)]
    [InlineData(0, 50, 0.5f)]
    [InlineData(0, 2000, 1.5f)]
    [InlineData(1900, 2000, 1.5f)] // the time follows the new value, not the change
    [InlineData(120, 50, 0.5f)]
    public void Counting_time_follows_the_size_of_the_new_value(int from, int to, float seconds)
    {
        var (host, counter) = Counter(from);
        var start = host.Clock.Time;
        counter.SetValue(to);

        Assert.True(host.RunUntil(() => counter.amountLabel!.Value == to.ToString(), maxFrames: 600));
        // A count ends on a whole frame, so the measured time may lie slightly off the nominal
        // one.
        Assert.InRange(host.Clock.Time - start, seconds - 0.02f, seconds + 0.05f);
    }

    [Fact]
    public void Setting_zero_on_a_counter_showing_zero_counts_down_from_a_random_two_digit_number()
    {
        var (host, counter) = Counter(0);
        // A fixed seed gives the same starting number on every run.
        counter.Random = new Random(3);
        counter.SetValue(0);
        host.RunFrame();

        Assert.InRange(counter.Amount, 1, 99);
        host.RunFor(0.6f);
        Assert.Equal(0, counter.Amount);
        Assert.Equal("0", counter.amountLabel!.Value);
    }

    [Fact]
    public void A_new_value_while_counting_jumps_to_the_earlier_target_and_counts_on_from_there()
    {
        var (host, counter) = Counter(0);
        counter.SetValue(500);
        host.RunFor(0.3f);
        var seen = new List<int>();
        counter.SetValue(800);
        // Read before another frame runs, which shows that the jump to 500 happens inside
        // SetValue.
        seen.Add(counter.Amount);
        host.RunFor(1.1f);

        Assert.InRange(seen[0], 500, 520);
        Assert.Equal(800, counter.Amount);
    }

    [Fact]
    public void A_cap_below_the_value_is_the_target_and_the_completion_runs_once_at_the_end()
    {
        var (host, counter) = Counter(0);
        var calls = 0;
        // The cap replaces 300 as the target. The run lasts longer than the count, so a completion
        // that fired again would show.
        counter.SetValue(300, () => calls++, maxAmount: 120);
        host.RunFor(1.2f);

        Assert.Equal(120, counter.Amount);
        Assert.Equal(1, calls);
    }
}

public class ResourceBarTests
{
    [Fact]
    public void The_first_amount_is_written_at_once_and_later_ones_count_by_the_new_value()
    {
        using var hub = new HubWorld();
        hub.Hero.SetCoins(120);
        var bar = HudWidgets.ResourceBar(new SceneObject("Screen", hub.Game.Host.Scene), HudWidgets.ToolTip(new SceneObject("Tips", hub.Game.Host.Scene)));
        hub.Game.Host.RunFrame();
        // Counting up to 120 would take many frames, so seeing it after one shows that the first
        // amount skips the count.
        Assert.Equal("120", bar.coinsText!.Value);

        hub.Hero.SetCoins(150);
        // A count to 150 takes one second: it is still going at 0.9 and over at 1.05.
        hub.Game.Host.RunFor(0.9f);
        Assert.NotEqual("150", bar.coinsText.Value);
        hub.Game.Host.RunFor(0.15f);
        Assert.Equal("150", bar.coinsText.Value);
    }
}

/*
 * Checks the text a LifeCounter shows for a spent life, and the formatter behind such countdown
 * texts. The counter gets a fixed clock and a life stamped as spent some seconds earlier, so the
 * wait left is 3600 minus that age.
 */
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.UI;
using Quillrush.Utilities;

namespace Quillrush.Tests.Hub;

public class LifeCounterTests
{
    private const long Now = 1_800_000_000;

    /// <summary>
    /// An age of 3540 leaves 60 seconds, shown as "1m"; at exactly 3600 the life is already back
    /// and the countdown is empty.
    /// </summary>
    [Theory]
    [InlineData(3540, 2, "1m")]
    [InlineData(1, 2, "59m:59s")]
    [InlineData(3600, 3, "")]
    [InlineData(90_000, 3, "")]
    public void A_spent_life_counts_down_to_its_return_and_comes_back_once_its_hour_is_over(long spentAgo, int available, string countdown)
    {
        using var hub = new HubWorld();
        hub.Hero.SetLifeUnavailable(Now - spentAgo);
        var holder = new SceneObject("Lives", hub.Game.Host.Scene);
        var counter = holder.AddComponent<LifeCounter>();
        counter.countText = new SceneObject("Count", holder).AddComponent<Text>();
        counter.countdownText = new SceneObject("Countdown", holder).AddComponent<Text>();
        counter.Now = () => Now;

        hub.Game.Host.RunFrames(2);

        Assert.Equal(available.ToString(), counter.countText.Value);
        Assert.Equal(countdown, counter.countdownText.Value);
        // Spending the life saves nothing by itself; its return saves the profile once.
        Assert.Equal(available == 3 ? 1 : 0, hub.ProfileSaves.Saved.Count);
    }

    /// <summary>
    /// Parts equal to zero are dropped, so 3605 skips its minutes.
    /// </summary>
    [Theory]
    [InlineData(3725, "1h:2m:5s")]
    [InlineData(90_000, "1d:1h")]
    [InlineData(60, "1m")]
    [InlineData(3605, "1h:5s")]
    [InlineData(0, "0s")]
    [InlineData(-5, "-5s")]
    public void Countdown_texts_name_only_the_parts_that_are_left(long seconds, string text) =>
        Assert.Equal(text, TimeStrings.GetFormattedTimeStringForSeconds(seconds));
}

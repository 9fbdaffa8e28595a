/*
 * Tests the health slider and the elixir panel on their own, each on a small scene node with only
 * the parts it needs. The slider tests apply a series of changes and read the count, text, bar or
 * fill sprite after each one. The panel tests cover the conversion of the pool to whole units and
 * the case where no usable card is equipped.
 */
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Services;
using Quillrush.UI;

namespace Quillrush.Tests.Battle;

public sealed class BattleWidgetTests
{
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData(125, new[] { -30, 50 }, new[] { 95, 125 })]
    [InlineData(125, new[] { -200, 10 }, new[] { 0, 10 })]
    [InlineData(40, new[] { 0 }, new[] { 40 })]
    public void The_health_slider_keeps_its_count_within_zero_and_the_maximum(int max, int[] changes, int[] shown)
    {
        var node = new SceneObject("Health", _host.Scene);
        var slider = node.AddComponent<HealthSlider>();
        slider.HealthValueText = new SceneObject("Value", node).AddComponent<Text>();
        slider.HealthBar = node.AddComponent<StatusBar>();
        slider.Init(max);

        // The query is lazy: each change is applied as Assert.Equal walks the results, so
        // enumerating it a second time would apply the damage again.
        var seen = changes.Select(change =>
        {
            slider.TakeDamage(change);
            return (slider.CurrentHealth, slider.HealthValueText.Value, slider.HealthBar.Value);
        });

        // The bar holds a share of the maximum, for example 95 / 125 = 0.76.
        Assert.Equal(shown.Select(h => (h, h.ToString(), (float)h / max)), seen);
    }

    [Fact]
    public void The_health_bar_turns_red_at_30_percent_and_back_when_healed()
    {
        var node = new SceneObject("Health", _host.Scene);
        var slider = node.AddComponent<HealthSlider>();
        var fill = node.AddComponent<Image>();
        fill.Sprite = new Sprite("green", 1, 1, new byte[4]);
        slider.HealthBar = node.AddComponent<StatusBar>();
        slider.HealthBar.FillImage = fill;
        slider.LowHealthFill = new Sprite("red", 1, 1, new byte[4]);
        slider.Init(100);

        // Health goes from 100 to 31, 30 and 31, so the red fill starts at exactly 30 percent and
        // goes away one point above it.
        var seen = new[] { -69, -1, 1 }.Select(change =>
        {
            slider.TakeDamage(change);
            return fill.Sprite!.Name;
        });

        Assert.Equal(["green", "red", "green"], seen);
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(37.4f, "2")]
    [InlineData(37.5f, "3")]
    [InlineData(100f, "8")]
    public void The_elixir_shows_whole_units_of_12_5(float pool, string units)
    {
        var panel = Panel();

        panel.ShowElixir(pool);

        Assert.Equal(units, panel._elixirTextValue!.Value);
        // The bar gets the raw pool, so it moves between units while the number waits for a whole
        // one.
        Assert.Equal(pool, panel._elixirStatusBar!.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void With_nothing_equipped_the_panel_hides_and_the_player_casts_nothing(int emptiedSlots)
    {
        var panel = Panel();
        var service = new SceneObject("Service", _host.Scene).AddComponent<PowerupService>();
        var user = new User { UserId = "hero" };
        // For 2 this gives one null and one blank card. Both must count as empty, just like having
        // no slots at all.
        Card?[] equipped = [.. Enumerable.Range(0, emptiedSlots).Select(i => i == 0 ? null : new Card())];

        panel.Init(user, equipped, heroLevel: 1, service.Register);

        Assert.False(panel.SceneObject.ActiveSelf);
        // No pool for the hero means that the panel never registered the user with the service.
        Assert.Null(service.GetElixirForUser("hero"));
    }

    private PowerupPanel Panel()
    {
        var node = new SceneObject("Panel", _host.Scene);
        var panel = node.AddComponent<PowerupPanel>();
        panel._elixirTextValue = new SceneObject("Units", node).AddComponent<Text>();
        panel._elixirStatusBar = node.AddComponent<StatusBar>();
        return panel;
    }
}

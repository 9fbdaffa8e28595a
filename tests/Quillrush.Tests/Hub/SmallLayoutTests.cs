/*
 * Measures small parts of built screens by their canvas rectangles, to prove that they stay inside
 * their holder and line up. Both tests go through Build, which lays the screen out on a stretched
 * canvas before anything is measured.
 */
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.Hub;

/// <summary>Small pieces of screens that used to stick out of what holds them.</summary>
public class SmallLayoutTests
{
    [Fact]
    public void A_found_card_s_equipped_mark_sits_inside_the_card()
    {
        var card = Build(CardSlotScreens.BuildWithOptionsMenu);
        var mark = card.FindRequired("CardEquippedPanel").Rect.CanvasBounds();
        var bounds = card.Rect.CanvasBounds();

        // All four edges are compared without tolerance, so even a slight overhang fails.
        Assert.True(mark.Min.X >= bounds.Min.X && mark.Max.X <= bounds.Max.X && mark.Min.Y >= bounds.Min.Y && mark.Max.Y <= bounds.Max.Y, $"the mark {mark} inside the card {bounds}");
    }

    [Fact]
    public void A_skill_node_s_cost_reads_as_digits_then_star_on_the_node_s_middle_line()
    {
        var node = Build(SkillTreeMenuScreen.Build).FindRequired("SkillNode0");
        var bounds = node.Rect.CanvasBounds();
        var digits = node.FindRequired("SkillPoints").Rect.CanvasBounds();
        var star = node.FindRequired("PointsIcon").Rect.CanvasBounds();

        // Digits and star may overlap by one unit at most, and their centres may differ by three.
        Assert.True(digits.Max.X <= star.Min.X + 1, $"the digits {digits} left of the star {star}");
        Assert.InRange(Math.Abs(digits.Center.Y - star.Center.Y), 0f, 3f);
        Assert.InRange(Math.Abs(star.Center.Y - bounds.Center.Y), 0f, 3f);
        Assert.True(digits.Min.Y >= bounds.Min.Y && digits.Max.Y <= bounds.Max.Y && star.Max.X <= bounds.Max.X, $"the cost inside the node {bounds}");
    }

    private static SceneObject Build(Func<SceneObject, SceneObject> screen)
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas", host.Scene);
        canvas.Rect.Stretch();
        var built = screen(canvas);
        // Rectangles are read only after a second of frames, so layout and opening movement have
        // had time to run.
        host.RunFor(1f);
        return built;
    }
}

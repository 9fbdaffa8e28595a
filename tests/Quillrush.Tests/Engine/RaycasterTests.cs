/*
 * Checks that Raycaster.TopMost finds the object a user sees at a canvas point. The tests build
 * small layouts with UiHarness, where later boxes are drawn over earlier ones and children over
 * their parents, and ask for the name at chosen points. They cover draw order, clipping,
 * pass-through layers, transforms and the step into a scene shown by a RenderTargetView. A null
 * result means nothing was hit.
 */
using System.Numerics;
using Quillrush.Engine.Input;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.Tests.Engine;

public sealed class RaycasterTests
{
    /// <summary>
    /// Layout: "Back" covers the canvas; "Front" (100..300) is drawn over it with child "Badge" (250..350)
    /// sticking out; "List" (100..300 at y 500) clips its child "Row" (100..300, y 450..650); "Ghost" is a
    /// pass-through layer at y 800; "Hidden" is inactive over (0, 700); "Deco" is not a raycast target.
    /// </summary>
    [Theory]
    [InlineData(50, 50, "Back")]
    [InlineData(150, 150, "Front")]
    [InlineData(275, 150, "Badge")]
    [InlineData(325, 150, "Badge")]
    [InlineData(150, 550, "Row")]
    [InlineData(150, 470, "Back")]
    [InlineData(150, 820, "Back")]
    [InlineData(50, 720, "Back")]
    [InlineData(450, 50, "Back")]
    public void Top_most_target_follows_draw_order_and_skips_what_cannot_be_hit(float x, float y, string expected)
    {
        var ui = new UiHarness();
        ui.Box("Back", 0, 0, 540, 960);
        var front = ui.Box("Front", 100, 100, 200, 200);
        // Sticks out of Front by 50 units and is still hit at x 325, since a parent without a mask
        // does not limit its children.
        ui.Box("Badge", 250, 100, 100, 100, front);

        var list = ui.Box("List", 100, 500, 200, 100);
        // Cuts Row from y 450..650 down to the list's 500..600. So (150, 550) hits Row, while
        // (150, 470) lies on its clipped part and falls through to Back.
        list.AddComponent<RectMask>();
        ui.Box("Row", 100, 450, 200, 200, list);

        var ghost = ui.Box("Ghost", 0, 800, 540, 100);
        ghost.AddComponent<CanvasGroup>().BlocksInput = false;

        ui.Box("Hidden", 0, 700, 540, 50).SetActive(false);
        ui.Box("Deco", 400, 0, 140, 140).GetComponent<Image>()!.RaycastTarget = false;

        Assert.Equal(expected, Raycaster.TopMost(ui.Scene, new Vector2(x, y))?.Name);
    }

    [Fact]
    public void Scaled_and_rotated_objects_are_hit_where_they_are_drawn()
    {
        var ui = new UiHarness();
        var box = ui.Box("Box", 200, 200, 100, 100);
        box.Rect.Pivot = new Vector2(0.5f, 0.5f);
        // Twice the size about the centre (250, 250) covers 150..350, so (160, 160) is now inside;
        // unscaled, the box starts at 200.
        box.Rect.LocalScale = new Vector2(2f);
        Assert.Equal("Box", Raycaster.TopMost(ui.Scene, new Vector2(160, 160))?.Name);

        box.Rect.LocalScale = Vector2.One;
        // Turned by 45 degrees, the square becomes a diamond reaching about 70.7 units from its
        // centre. The old corner region at (205, 205) is now empty, and (250, 185), above the old
        // top edge, is inside.
        box.Rect.LocalRotation = MathF.PI / 4;
        Assert.Null(Raycaster.TopMost(ui.Scene, new Vector2(205, 205)));
        Assert.Equal("Box", Raycaster.TopMost(ui.Scene, new Vector2(250, 185))?.Name);
    }

    [Fact]
    public void A_hit_on_a_render_target_view_continues_into_its_sub_scene()
    {
        var ui = new UiHarness();
        var viewObject = ui.Box("Map", 0, 0, 270, 480);
        var sub = new Scene(ui.Host.Context);
        var view = viewObject.AddComponent<RenderTargetView>();
        view.Source = sub;
        view.ViewSize = new Vector2(540, 960);
        view.ViewOffset = new Vector2(0, 1000);
        var pin = new SceneObject("Pin", sub);
        pin.Rect.Place(Vector2.Zero, new Vector2(100, 1100), new Vector2(40, 40), Vector2.Zero);
        pin.AddComponent<Image>();

        // Canvas (60, 60) is half the target's scale: sub-scene point (120, 1120).
        Assert.Equal("Pin", Raycaster.TopMost(ui.Scene, new Vector2(60, 60))?.Name);
        // Maps to (400, 1600) in the sub-scene, where there is no pin, so the hit stays with the
        // view itself.
        Assert.Equal("Map", Raycaster.TopMost(ui.Scene, new Vector2(200, 300))?.Name);
    }

    [Fact]
    public void Hit_testing_allocates_nothing()
    {
        var ui = new UiHarness();
        var front = ui.Box("Front", 100, 100, 200, 200);
        ui.Box("Badge", 250, 100, 100, 100, front);
        ui.Box("Deco", 400, 0, 140, 140).GetComponent<Image>()!.RaycastTarget = false;
        // One call beforehand, so that one-time allocations are not counted.
        Raycaster.TopMost(ui.Scene, new Vector2(150, 150));
        var before = GC.GetAllocatedBytesForCurrentThread();

        for (var i = 0; i < 100; i++)
        {
            // Runs from x 0 to 495, over empty canvas, Front and Badge, so both hits and misses
            // are measured.
            Raycaster.TopMost(ui.Scene, new Vector2(i * 5, 150));
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}

/*
 * Sends pointer, wheel, text and key input through UiHarness to the controls and checks what they
 * report. Positions are canvas units, and ui.Box takes x, y, width and height, so the expected
 * hits can be worked out from the layout. Tests of raw event order attach PointerProbe components,
 * which write to one shared static log. Where a control animates, the test runs the host for a
 * while before it reads the result.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Quillrush.Engine.UI;

namespace Quillrush.Tests.Engine;

public sealed class PointerInputTests
{
    private static readonly Microsoft.Xna.Framework.Color Gold = new(250, 204, 21);

    /// <summary>
    /// xUnit creates a new instance for each test case, so the shared log is empty whenever one
    /// starts.
    /// </summary>
    public PointerInputTests() => PointerProbe.Log.Clear();

    [Fact]
    public void Button_click_raises_its_event_and_the_game_wide_hook_and_presses_to_96_percent()
    {
        var ui = new UiHarness();
        var button = ui.Box("Play", 100, 100, 200, 80).AddComponent<Button>();
        var own = 0;
        Button? routed = null;
        void Route(Button b) => routed = b;
        button.OnClick += () => own++;
        ui.Host.Context.Buttons.Clicked += Route;
        try
        {
            ui.Input.PointerDown(new Vector2(150, 140));
            // Time for the press animation to reach its end; the click must wait for the release.
            ui.Host.RunFor(0.3f);
            Assert.Equal(Button.PressedScale, button.Rect.LocalScale.X, 3);
            Assert.Equal(0, own);

            ui.Input.PointerUp(new Vector2(150, 140));
            ui.Host.RunFor(0.5f);
            Assert.Equal(1, own);
            Assert.Same(button, routed);
            Assert.Equal(1f, button.Rect.LocalScale.X, 3);
        }
        finally
        {
            ui.Host.Context.Buttons.Clicked -= Route;
        }
    }

    [Theory]
    [InlineData("released elsewhere", true, 400f)]
    [InlineData("not interactable", false, 150f)]
    public void Button_does_not_click(string reason, bool interactable, float releaseX)
    {
        var ui = new UiHarness();
        ui.Box("Back", 0, 0, 540, 960);
        var button = ui.Box("Play", 100, 100, 200, 80).AddComponent<Button>();
        button.Interactable = interactable;
        var clicks = 0;
        button.OnClick += () => clicks++;

        // The button spans x 100..300. Releasing at 400 lands on Back, while 150 is still on the
        // button, so there Interactable alone prevents the click.
        ui.Drag(new Vector2(150, 140), new Vector2(releaseX, 140), steps: 1);

        Assert.True(clicks == 0, reason);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void Mouse_and_fingers_click_alike_but_a_lifted_finger_leaves(int pointerId, bool exitsOnLift)
    {
        var ui = new UiHarness();
        var target = ui.Box("Tile", 0, 0, 100, 100);
        target.AddComponent<PointerProbe>();

        ui.Input.PointerDown(new Vector2(50, 50), pointerId);
        ui.Input.PointerUp(new Vector2(50, 50), pointerId);

        Assert.Equal(["enter Tile", "down Tile", "up Tile", "click Tile"], PointerProbe.Log.Take(4));
        // Pointer 0 is the mouse, which goes on hovering after the button is released. A lifted
        // finger is no longer anywhere, so its target gets an exit.
        Assert.Equal(exitsOnLift, PointerProbe.Log.Contains("exit Tile"));
    }

    [Fact]
    public void Disabled_button_looks_greyed_and_gets_its_colour_back()
    {
        var ui = new UiHarness();
        var image = ui.Box("Play", 0, 0, 100, 50).GetComponent<Image>()!;
        image.Color = Gold;
        var button = image.SceneObject.AddComponent<Button>();
        ui.Host.RunFrame();
        Assert.Equal(Gold, image.Color);

        button.Interactable = false;
        Assert.NotEqual(Gold, image.Color);
        Assert.True(image.Color.A < Gold.A);
        // Disabling twice in a row must not take the greyed colour for the one to restore; a
        // single enable has to bring Gold back.
        button.Interactable = false;
        button.Interactable = true;
        Assert.Equal(Gold, image.Color);
    }

    [Fact]
    public void Moving_the_pointer_across_objects_allocates_nothing()
    {
        var ui = new UiHarness();
        ui.Box("Back", 0, 0, 540, 960);
        var front = ui.Box("Front", 100, 100, 200, 200);
        ui.Box("Badge", 250, 100, 100, 100, front);
        void Sweep()
        {
            // Moves along y 150 over Back, then Front, then Badge, which overlaps Front and sticks
            // out of it, so enters and exits on both nested and separate objects are included.
            for (var x = 0; x < 540; x += 20)
            {
                ui.Input.PointerMove(new Vector2(x, 150));
            }
        }

        // A first pass lets one-time allocations happen before the count is taken. The counter
        // belongs to this thread, so tests running in parallel do not disturb it.
        Sweep();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void Dragging_across_objects_sends_enter_and_exit_in_order_and_drag_to_the_pressed_one()
    {
        var ui = new UiHarness();
        var board = ui.Box("Board", 0, 0, 300, 100);
        board.AddComponent<PointerProbe>();
        for (var i = 0; i < 3; i++)
        {
            ui.Box($"Tile{i}", i * 100, 0, 100, 100, board).AddComponent<PointerProbe>();
        }

        // Four steps of 50 put the pointer at x 100, 150, 200 and 250. An edge counts as the next
        // tile, so Tile1 is entered at 100 and Tile2 at 200.
        ui.Drag(new Vector2(50, 50), new Vector2(250, 50), steps: 4);

        // Board gets no exit, because the pointer stays over its children. The drags and the up go
        // to Tile0, where the press began, and no click follows a release on another tile. The
        // filter drops drag entries logged by other probes.
        Assert.Equal(
            ["enter Board", "enter Tile0", "down Tile0", "exit Tile0", "enter Tile1", "drag Tile0", "drag Tile0", "exit Tile1", "enter Tile2", "drag Tile0", "drag Tile0", "up Tile0"],
            PointerProbe.Log.Where(e => !e.StartsWith("drag", StringComparison.Ordinal) || e == "drag Tile0"));
    }

    [Fact]
    public void Dragging_a_list_from_a_button_scrolls_it_and_cancels_the_click_then_coasts()
    {
        var ui = new UiHarness();
        var listObject = ui.Box("List", 0, 100, 540, 400);
        var list = listObject.AddComponent<ScrollList>();
        var content = list.CreateContent(1200);
        var row = ui.Box("Row", 0, 100, 540, 100, content);
        var clicks = 0;
        row.AddComponent<Button>().OnClick += () => clicks++;

        // Pulls up by 100 units in steps of 10, starting on the row's button. The list takes over
        // the gesture, so the button must not click, and the scroll position ends near 100.
        ui.Drag(new Vector2(270, 180), new Vector2(270, 80), steps: 10);
        var released = list.ScrollPosition;
        ui.Host.RunFor(0.5f);

        Assert.Equal(0, clicks);
        Assert.InRange(released, 90f, 110f);
        Assert.True(list.ScrollPosition > released, "the list keeps moving after release");

        // The wheel amount is large enough to run into the end: content of 1200 less a viewport of
        // 400 stops at 800.
        ui.Input.Scroll(new Vector2(270, 300), 100f);
        Assert.Equal(800f, list.ScrollPosition, 2);

        // The clipped part of the content cannot be pressed: below the viewport the canvas is empty.
        Assert.Null(Quillrush.Engine.Input.Raycaster.TopMost(ui.Scene, new Vector2(270, 700)));
    }

    [Fact]
    public void Slider_follows_the_pointer_and_its_fill_the_value()
    {
        var ui = new UiHarness();
        var sliderObject = ui.Box("Volume", 100, 100, 200, 40);
        var fill = ui.Box("Fill", 100, 100, 200, 40, sliderObject);
        var slider = sliderObject.AddComponent<Slider>();
        slider.Fill = fill;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var reported = new List<float>();
        slider.OnValueChanged += reported.Add;

        // The track is 200 wide for values 0..10, so 20 units make one step. The pointer visits x
        // 150, 177.5, 205, 232.5 and 260, which give 2.5, 3.875, 5.25, 6.625 and 8, rounded to 3,
        // 4, 5, 7 and 8. The half at 2.5 rounds up.
        ui.Drag(new Vector2(150, 120), new Vector2(260, 120), steps: 4);

        Assert.Equal(8f, slider.Value);
        // 8 of 10 fills 0.8 of the 200 units.
        Assert.Equal(160f, fill.Rect.CanvasBounds().Width, 1);
        Assert.Equal([3f, 4f, 5f, 7f, 8f], reported);
    }

    [Fact]
    public void Text_field_takes_focus_on_press_and_edits_within_its_limit()
    {
        var ui = new UiHarness();
        var field = ui.Box("Name", 50, 50, 300, 60).AddComponent<TextField>();
        field.MaxLength = 5;
        field.Placeholder = "Your name";
        var submitted = new List<string>();
        field.OnSubmit += submitted.Add;
        ui.Host.RunFrame();
        // Typed before the field has focus, so it must be ignored.
        ui.Input.TextInput('x');
        Assert.Equal(string.Empty, field.Value);

        ui.Click(new Vector2(100, 80));
        // Letters past the fifth are refused, leaving "Quill". Two backspaces make it "Qui", "ab"
        // fills it up to "Quiab", and the carriage return submits without giving up the focus.
        foreach (var c in "Quillrush\b\bab\r")
        {
            ui.Input.TextInput(c);
        }

        Assert.True(field.IsFocused);
        Assert.Equal("Quiab", field.Value);
        Assert.Equal(["Quiab"], submitted);
        Assert.Equal("Quiab", field.Label.Value);

        ui.Click(new Vector2(400, 500));
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Escape_raises_the_back_event()
    {
        var ui = new UiHarness();
        var backs = 0;
        ui.Input.Back += () => backs++;
        ui.Input.KeyDown(Keys.Escape);
        // The release must not raise Back a second time.
        ui.Input.KeyUp(Keys.Escape);
        Assert.Equal(1, backs);
    }
}

/*
 * Checks which button the keyboard reaches and what its keys do there. Tests lay out buttons with
 * UiHarness, run the host so the layout is in place, then send key events and read KeyboardFocus.
 * A button has to be interactable and uncovered to be reached, and a dialog on top shuts out the
 * screen beneath it.
 */
using Microsoft.Xna.Framework.Input;
using Quillrush.Engine.UI;

namespace Quillrush.Tests.Engine;

public class KeyboardFocusTests
{
    [Fact]
    public void Tab_walks_the_pressable_buttons_in_reading_order_and_shift_tab_walks_back()
    {
        var ui = new UiHarness();
        var right = Button(ui, "Right", 300, 100);
        // Four units lower than Right, yet still read as the same row, so Left comes first by its
        // x.
        var left = Button(ui, "Left", 40, 104);
        var below = Button(ui, "Below", 40, 400);
        Button(ui, "Disabled", 40, 600).Interactable = false;
        var covered = Button(ui, "Covered", 300, 600);
        // Added last, so drawn on top: it spans 280..480 by 580..680 and hides the middle of
        // Covered, leaving a 20-unit strip at its right edge. That strip does not make the button
        // reachable.
        ui.Box("Panel", 280, 580, 200, 100);
        ui.Host.RunFrame();

        var order = new List<string>();
        // Three buttons are reachable, so the fourth Tab wraps round to Left. Shift+Tab from there
        // wraps backwards to Below.
        for (var i = 0; i < 4; i++)
        {
            ui.Input.KeyDown(Keys.Tab);
            order.Add(ui.Input.KeyboardFocus.Focused!.SceneObject.Name);
        }

        ui.Input.KeyDown(Keys.LeftShift);
        ui.Input.KeyDown(Keys.Tab);
        ui.Input.KeyUp(Keys.LeftShift);

        Assert.Equal(["Left", "Right", "Below", "Left"], order);
        Assert.Same(below, ui.Input.KeyboardFocus.Focused);
        Assert.NotSame(covered, ui.Input.KeyboardFocus.Focused);
        Assert.NotNull(left);
        Assert.NotNull(right);
    }

    [Fact]
    public void Enter_or_space_presses_the_focused_button_and_without_one_is_the_screens_confirm()
    {
        var ui = new UiHarness();
        var pressed = new List<string>();
        var confirms = 0;
        Button(ui, "Play", 40, 100).OnClick += () => pressed.Add("Play");
        Button(ui, "Shop", 40, 300).OnClick += () => pressed.Add("Shop");
        ui.Input.Confirm += () => confirms++;
        ui.Host.RunFrame();

        ui.Input.KeyDown(Keys.Enter);
        ui.Input.KeyDown(Keys.Tab);
        ui.Input.KeyDown(Keys.Tab);
        ui.Input.KeyDown(Keys.Space);
        // A click on empty canvas drops the focus from Shop, so the next Enter is a confirm again,
        // the second after the one sent before Tab was pressed.
        ui.Click(new System.Numerics.Vector2(500, 900));
        ui.Input.KeyDown(Keys.Enter);

        Assert.Equal(["Shop"], pressed);
        Assert.Equal(2, confirms);
        Assert.Null(ui.Input.KeyboardFocus.Focused);
    }

    [Fact]
    public void A_dialog_over_the_screen_takes_the_focus_to_its_own_buttons()
    {
        var ui = new UiHarness();
        Button(ui, "UnderTheDialog", 40, 100);
        var dialog = AlertDialog.Show(ui.Scene, "Quit?", "Really?", ["Stay", "Quit"]);
        ui.Host.RunFor(1);

        var reachable = ui.Input.KeyboardFocus.Reachable();

        Assert.Equal(dialog.Buttons, reachable);
    }

    private static Button Button(UiHarness ui, string name, float x, float y) => ui.Box(name, x, y, 200, 80).AddComponent<Button>();
}

/*
 * Exercises what BaseState offers the game's screens: handling shared UI events, spawning a screen
 * by its key and scaling it to fit. Most tests start a TestGame, which supplies the host and the
 * captured log, and push a state onto a StateManager before sending it events. PressCountingState
 * records the presses that the base class leaves unhandled, which makes swallowed presses visible.
 */
using System.Numerics;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.UI;
using Quillrush.UI.Events;

namespace Quillrush.Tests.App;

public class BaseStateTests
{
    [Fact]
    public void Pending_highlight_swallows_other_presses_until_the_highlighted_one()
    {
        using var game = new TestGame();
        var state = new PressCountingState();
        new StateManager(game.Host.Context).PushState(state);
        var highlighted = new SceneObject("PlayButton", game.Host.Scene);
        var glow = highlighted.AddComponent<UiGlow>();
        var other = new SceneObject("ShopButton", game.Host.Scene);

        Assert.True(state.HandleUIEvent(highlighted, new UiHighlightEvent(highlighted)));
        // This press is swallowed because a highlight is pending. The next one, on the highlighted
        // button, passes and ends the highlight, so the last press on the shop button gets through
        // too. That leaves two of three presses on record.
        state.HandleUIEvent(other, null);
        state.HandleUIEvent(highlighted, null);
        state.HandleUIEvent(other, null);

        Assert.Equal(["PlayButton", "ShopButton"], state.Presses);
        Assert.True(glow.IsDestroyed);
        Assert.Contains(game.Log, l => l.Message == "HIGHLIGHT EVENT IN ?BASE STATE highlighting::: PlayButton");
    }

    [Fact]
    public void Shop_event_opens_the_shop_once_and_is_ignored_while_a_shop_is_current()
    {
        using var game = new TestGame(TestScreens.ShopMenu);
        var manager = new StateManager(game.Host.Context);
        var menu = new PressCountingState();
        manager.PushState(menu);

        Assert.True(menu.HandleUIEvent(null, new GoToShopUIEvent()));
        // The manager is updated before the current state is read, so that a requested change has
        // had its chance to take effect.
        manager.Update();
        var shop = Assert.IsType<Shop>(manager.CurrentState());
        Assert.True(shop.HandleUIEvent(null, new GoToShopUIEvent()));
        manager.Update();

        // The second event is reported as handled, yet the same Shop object stays current. Another
        // shop on top would change both the instance and the count.
        Assert.Same(shop, manager.CurrentState());
        Assert.Equal(3, manager.Count);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Cut_scene_event_is_consumed_and_shows_a_dialogue_only_when_enabled(bool enabled, bool shown)
    {
        using var game = new TestGame(TestScreens.SpeechDialogueWindow);
        game.Host.Context.Preferences.SetCutScenesEnabled(enabled);
        var manager = new StateManager(game.Host.Context);
        var menu = new PressCountingState();
        manager.PushState(menu);

        // The event is consumed whether cut scenes are on or off, so a caller can't tell from the
        // result if a dialogue opened.
        Assert.True(menu.HandleUIEvent(null, new CutScene { speeches = [new Speech { speechText = "Hello." }] }));
        manager.Update();

        Assert.Equal(shown, manager.CurrentState() is SpeechDialogue { hideUIOnSuspend: false });
    }

    [Fact]
    public void Failure_inside_event_handling_is_logged_and_reported_unhandled()
    {
        using var game = new TestGame();
        // This state was never pushed, so it has no manager to open a shop with. The failure is
        // caught, logged and turned into false instead of reaching the caller.
        var detached = new BaseState();

        Assert.False(detached.HandleUIEvent(null, new GoToShopUIEvent()));
        Assert.Contains(game.Log, l => l.Level == LogLevel.Error && l.Message.StartsWith("Failed to handle ui event in base state: ", StringComparison.Ordinal));
    }

    [Fact]
    public void SpawnUI_with_an_unknown_key_logs_every_registered_key_and_rethrows()
    {
        using var game = new TestGame(("MainMenu", TestScreens.Placeholder), ("ShopMenu", TestScreens.Placeholder));
        var state = new BaseState();

        // ThrowsAny accepts whatever exception type the failed lookup raises; the test relies on
        // the rethrow and the log, not on the type.
        Assert.ThrowsAny<Exception>(() => state.SpawnUI<Component>("Nope"));

        Assert.Contains(game.Log, l => l.Message == "Error spawning UI for key: Nope");
        // The registered keys are joined into one message, each followed by a bracket and a line
        // break.
        Assert.Contains(game.Log, l => l.Message == "MainMenu]\nShopMenu]\n");
    }

    [Fact]
    public void SpawnUI_parents_the_screen_to_the_camera_and_records_its_key()
    {
        using var game = new TestGame(("ShopMenu", TestScreens.Placeholder));
        var state = new BaseState();

        var controller = state.SpawnUI<TestScreens.BareMenu>("ShopMenu");

        // The screen hangs under the camera's object, and the returned controller sits on the very
        // object kept in gui.
        Assert.Same(CommonData.mainCamera!.SceneObject, state.gui!.Parent);
        Assert.Same(state.gui, controller.SceneObject);
        Assert.Equal("ShopMenu", state.guiIdentifier);
    }

    /// <summary>
    /// The scale is the smaller of 540 / width and 960 / height, capped at 1. For 810 × 1920 these
    /// are 0.67 and 0.5, so 0.5 wins; for 400 × 800 both exceed 1 and the size is kept.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1.0f)]
    [InlineData(400, 800, 1.0f)]
    [InlineData(1080, 960, 0.5f)]
    [InlineData(1080, 3840, 0.25f)]
    [InlineData(810, 1920, 0.5f)]
    public void ResizeUI_shrinks_by_the_smaller_ratio_and_never_enlarges(float width, float height, float expectedScale)
    {
        using var game = new TestGame();
        var screen = new SceneObject("Screen", game.Host.Scene);
        screen.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));

        new BaseState().ResizeUI(screen);

        Assert.Equal(new Vector2(expectedScale), screen.Rect.LocalScale);
    }

    private sealed class PressCountingState : BaseState
    {
        public List<string> Presses { get; } = [];

        public override bool HandleUIEvent(SceneObject? source, object? eventData)
        {
            // The base class goes first. What it handles, such as a highlight, a shop event or a
            // swallowed press, returns here and is never counted.
            if (base.HandleUIEvent(source, eventData))
            {
                return true;
            }

            Presses.Add(source?.Name ?? "none");
            return true;
        }
    }
}

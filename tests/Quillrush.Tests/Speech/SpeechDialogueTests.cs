/*
 * Exercises a speech dialogue from the first typed letter to the value it hands to the state
 * beneath it. A test builds a SpeechWorld, opens lines as a cut scene through the speech manager's
 * queue, and runs frames, since both opening and typing advance with frames. Closing is observed
 * from below: world.Screen lies at the bottom of the state stack and keeps what each resume gave
 * it. SpeechWorld also fills the static CommonData members, so it has to exist before a test
 * changes the current user.
 */
using Quillrush.Engine.Scene;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Story;
using Quillrush.UI.Menus;
using static Quillrush.Tests.Speeches.SpeechWorld;

namespace Quillrush.Tests.Speeches;

public class SpeechDialogueTests
{
    /// <summary>
    /// The third row repeats {userDisplayName}, so replacing just the first occurrence would fail
    /// it. The enemy's name comes from the level that SpeechWorld starts in its constructor.
    /// </summary>
    [Theory]
    [InlineData("Hello, {userDisplayName}!", "Hello, Quill!")]
    [InlineData("Beware {levelEnemyName}.", "Beware Enemy alpha.")]
    [InlineData("{userDisplayName} meets {levelEnemyName}; {userDisplayName} wins.", "Quill meets Enemy alpha; Quill wins.")]
    [InlineData("No names here.", "No names here.")]
    public void Placeholders_are_typed_as_the_heros_and_the_enemys_names(string text, string typed)
    {
        using var world = new SpeechWorld();
        var dialogue = world.Open(Line(text));

        // Waits until the line is no longer being processed, because the text component is read
        // next and must hold the complete line. The helper fails the test if that takes more than
        // 2000 frames.
        world.FinishTyping();

        Assert.Equal(typed, dialogue.Window!.Typewriter.GetComponent<Quillrush.Engine.UI.Text>()!.Value);
        Assert.Equal("1 of 1", dialogue.Window.IndicatorText.Value);
    }

    [Theory]
    [InlineData(StringConstants.DefaultUserName)]
    [InlineData("")]
    public void A_hero_still_to_sign_the_register_is_greeted_without_the_placeholder_name(string unsigned)
    {
        using var world = new SpeechWorld();
        // The name is set after the world is built, since its constructor installs the current
        // user, and before the line opens. The default name and an empty one must both lead to the
        // same form of address.
        CommonData.currentUser!.data.name = unsigned;
        var dialogue = world.Open(Line("Ah, {userDisplayName}! Just in time."));

        world.FinishTyping();

        Assert.Equal($"Ah, {SpeechDialogueGUI.UnsignedHeroAddress}! Just in time.", dialogue.Window!.Typewriter.GetComponent<Quillrush.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Next_during_typing_shows_the_whole_line_then_goes_on_and_closes_after_the_last()
    {
        using var world = new SpeechWorld();
        var appeared = new List<bool>();
        // Subscribed before the dialogue opens, otherwise the first notification, true for
        // appearing, would be missed.
        world.Main.SpeechDialogueDidAppearEvent += appeared.Add;
        var dialogue = world.Open(Line("A rather long first line, typed letter by letter."), Line("Second."));
        // Stops a tenth of a second after the typing delay, when letters have begun to appear but
        // the long line is unfinished. The check on IsTyping guards that premise for the first
        // press.
        world.Game.Host.RunFor(SpeechDialogueGUI.TypingDelaySeconds + 0.1f);
        Assert.True(dialogue.Window!.IsTyping);

        // A press during typing completes the line and leaves the index at 0. It takes a second
        // press, with nothing left to type, to reach index 1.
        world.PressNext();
        Assert.Equal((0, false), (dialogue.currentSpeechIndex, dialogue.isSpeechProcessing));
        Assert.Equal("A rather long first line, typed letter by letter.", dialogue.Window.Typewriter.FullText);

        world.PressNext();
        Assert.Equal(1, dialogue.currentSpeechIndex);
        world.FinishTyping();
        world.PressNext();

        Assert.Same(world.Screen, world.States.CurrentState());
        // A dialogue that was read to its end resumes the screen once, naming itself as the source
        // with null data. The null is what sets this exit apart from a tap pause, which carries a
        // SpeechPaused.
        var exit = Assert.Single(world.Screen.Resumed);
        Assert.Equal(typeof(SpeechDialogue), exit!.sourceState);
        Assert.Null(exit.data);
        Assert.Equal([true, false], appeared);
    }

    [Fact]
    public void An_empty_line_completes_at_once_and_next_advances()
    {
        using var world = new SpeechWorld();
        var dialogue = world.Open(Line(string.Empty), Line("After the pause."));

        // There is no FinishTyping here on purpose: with no letters to type, processing is already
        // over when Open returns. One press is therefore enough to move from 0 to 1.
        Assert.False(dialogue.isSpeechProcessing);
        world.PressNext();

        Assert.Equal(1, dialogue.currentSpeechIndex);
    }

    [Fact]
    public void A_tap_event_closes_the_dialogue_and_hands_down_the_paused_record_without_the_remaining_lines()
    {
        using var world = new SpeechWorld();
        var tap = new SpeechUserTapEvent { objectNameToHighlight = "CharacterGUIButton" };
        var cutScene = new CutScene { speeches = [Line("Tap the hero button.", tap), Line("Never shown.")] };
        // Queued directly instead of through Open, which would wrap the lines in a cut scene of
        // its own. The test needs this instance to compare with the one in the paused record.
        world.Speeches.ShowSpeech(cutScene);
        world.Game.Host.RunFrames(2);

        world.FinishTyping();

        Assert.Same(world.Screen, world.States.CurrentState());
        var paused = Assert.IsType<SpeechPaused>(Assert.Single(world.Screen.Resumed)!.data);
        // The tap belongs to the line at index 0, and the record holds 1, the line still to be
        // read. The cast gives both tuples the same element types.
        Assert.Equal((1, cutScene, (BaseSpeechEvent)tap), (paused.currentIndex, paused.cutScene, paused.speechEvent));
    }

    [Fact]
    public void A_tap_event_pauses_then_the_highlight_lets_only_the_named_control_through()
    {
        using var world = new SpeechWorld();
        world.Open(Line("Tap the hero button.", new SpeechUserTapEvent { objectNameToHighlight = "CharacterGUIButton" }));
        world.FinishTyping();
        var paused = (SpeechPaused)world.Screen.Resumed.Single()!.data!;
        var target = new SceneObject("CharacterGUIButton", world.Game.Host.Scene);
        var other = new SceneObject("ShopGUIButton", world.Game.Host.Scene);

        // What the screen below does with the paused record.
        Assert.True(world.Screen.HandleUIEvent(target, new Quillrush.UI.Events.UiHighlightEvent(target, true, paused)));

        // True means the event was swallowed. The order of these calls matters: the other control
        // is blocked first, pressing the named one passes through and lifts the block, and the
        // same press on the other control then passes too.
        Assert.True(world.Screen.HandleUIEvent(other, null));
        Assert.False(world.Screen.HandleUIEvent(target, null));
        Assert.False(world.Screen.HandleUIEvent(other, null));
    }

    [Fact]
    public void Escape_reads_on_like_a_tap()
    {
        using var world = new SpeechWorld();
        var dialogue = world.Open(Line("One."), Line("Two."));
        world.FinishTyping();

        // True reports that Back was handled. The line is fully typed by now, so this moves on
        // instead of completing the text.
        Assert.True(dialogue.Back());

        Assert.Equal(1, dialogue.currentSpeechIndex);
    }

    [Fact]
    public void The_name_entry_cannot_be_sent_empty_and_a_given_name_is_stored_saved_and_the_dialogue_goes_on()
    {
        using var world = new SpeechWorld();
        var entry = new SpeechUserInputEvent { inputDialogueTitleText = "Sign the register", submitButtonText = "Sign" };
        // The listener is tied to the line by sharing the same event instance, and it must be in
        // the scene before typing ends and the event is raised. Its response is what stores the
        // entered name.
        new SceneObject("Listener", world.Game.Host.Scene).AddComponent(new SpeechUserInputEventListener { Event = entry, Response = FtueSpeeches.DisplayNameEntered });
        var dialogue = world.Open(Line("Your name?", entry), Line("Welcome, {userDisplayName}."));
        world.FinishTyping();
        var input = dialogue.Window!.SingleInput;
        Assert.True(input.SceneObject.ActiveSelf);
        Assert.Equal("Sign the register", input.TitleText.Value);
        Assert.Equal("0 / 20", input.HintText!.Value);

        // With an empty field, neither submitting nor pressing Next gets past the entry: the index
        // stays 0, the input stays open and the hint turns into the message.
        input.DidClickSubmit();
        world.PressNext();
        Assert.Equal((0, true), (dialogue.currentSpeechIndex, input.SceneObject.ActiveSelf));
        Assert.Equal(SpeechDialogueSingleInputGUI.EmptyMessage, input.HintText.Value);

        // The counter includes the spaces: two before, four letters and one after make 7. The
        // stored name is trimmed to Wren.
        input.InputField.Value = "  Wren ";
        Assert.Equal("7 / 20", input.HintText.Value);
        input.DidClickSubmit();

        Assert.Equal("Wren", world.Hero.name);
        Assert.Contains(world.ProfileSaves.Saved, s => s.Json.Contains("\"name\":\"Wren\"", StringComparison.Ordinal));
        Assert.Equal(1, dialogue.currentSpeechIndex);
        Assert.False(input.SceneObject.ActiveSelf);
        // The second line shows the new name, so placeholders must be filled in after the submit
        // and not when the cut scene is queued.
        world.FinishTyping();
        Assert.Equal("Welcome, Wren.", dialogue.Window.Typewriter.FullText);
    }
}

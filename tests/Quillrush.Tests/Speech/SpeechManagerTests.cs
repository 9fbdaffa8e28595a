/*
 * Checks how the speech manager queues cut scenes and finds speeches by id, and how SpeechContent
 * loads speeches from JSON files. The queue tests run frames in a SpeechWorld, because ShowSpeech
 * merely enqueues and a later frame opens the dialogue on the state stack. The content tests need
 * no scene: they read the shipped speeches or a temporary folder.
 */
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Story;
using Quillrush.Tests.Support;
using static Quillrush.Tests.Speeches.SpeechWorld;

namespace Quillrush.Tests.Speeches;

public class SpeechManagerTests
{
    [Fact]
    public void Cut_scenes_asked_for_in_one_frame_open_one_per_frame_the_second_over_the_first()
    {
        using var world = new SpeechWorld();
        var first = new CutScene { speeches = [Line("First.")] };
        var second = new CutScene { speeches = [Line("Second.")] };
        world.Speeches.ShowSpeech(first);
        world.Speeches.ShowSpeech(second);

        // One frame takes one entry, so the first dialogue is open while the second still counts
        // as queued.
        world.Game.Host.RunFrame();
        Assert.Same(first, world.Dialogue.CutScene);
        Assert.Equal(1, world.Speeches.QueuedCount);

        world.Game.Host.RunFrame();
        Assert.Same(second, world.Dialogue.CutScene);
        Assert.Equal(0, world.Speeches.QueuedCount);

        // Popping the second dialogue uncovers the first, which shows that it was stacked on top
        // and did not replace it.
        world.States.PopState();
        Assert.Same(first, world.Dialogue.CutScene);
    }

    [Fact]
    public void With_cut_scenes_switched_off_a_queued_dialogue_is_taken_and_dropped()
    {
        using var world = new SpeechWorld();
        world.Game.Host.Context.Preferences.SetCutScenesEnabled(false);
        world.Speeches.ShowSpeech(new CutScene { speeches = [Line("Nobody hears this.")] });

        world.Game.Host.RunFrames(3);

        Assert.Same(world.Screen, world.States.CurrentState());
        // A count of 0 shows that the entry was consumed and is not waiting for cut scenes to be
        // switched on again.
        Assert.Equal(0, world.Speeches.QueuedCount);
    }

    [Fact]
    public void Speeches_are_found_by_id_and_a_later_one_with_the_same_id_wins()
    {
        var early = new SpeechObject { speechId = "Hello", speeches = [Line("early")] };
        var late = new SpeechObject { speechId = "Hello", speeches = [Line("late")] };
        using var world = new SpeechWorld(early, late);

        // Both objects share the id, and the one passed last is returned. An unknown id gives null
        // from the lookup and false from ShowSpeech, with nothing added to the queue.
        Assert.Same(late, world.Speeches.LookUpById("Hello"));
        Assert.Null(world.Speeches.LookUpById("Goodbye"));
        Assert.False(world.Speeches.ShowSpeech("Goodbye"));
        Assert.Equal(0, world.Speeches.QueuedCount);
    }

    [Fact]
    public void Shipped_speeches_hold_every_tutorial_dialogue_and_the_introduction_asks_for_the_name()
    {
        var ids = SpeechContent.Load().Select(s => s.speechId).ToList();

        // The required ids come first and the loaded ones second, so further shipped speeches do
        // not break the test, while a missing tutorial id does.
        Assert.Superset(
            new HashSet<string>
            {
                StringConstants.IntroductionSpeech, StringConstants.WheelOfFortuneIntroSpeech, StringConstants.FirstTimeHeroLostLifeSpeech,
                StringConstants.FirstTimeHeroUnlockSpellSpeech, StringConstants.FirstTimeHeroLevelUpAvailable,
            },
            ids.ToHashSet());
        var introduction = SpeechContent.Load().Single(s => s.speechId == StringConstants.IntroductionSpeech);
        Assert.Contains(introduction.speeches, s => s.speechEvent is Events.SpeechUserInputEvent);
    }

    /// <summary>A level-up gives skill points (spent on health, attack or defense), never health of its own.</summary>
    [Fact]
    public void The_level_up_dialogue_promises_only_what_a_level_up_gives()
    {
        // All lines are joined into one string because the promise may stand in any of them.
        var levelUp = string.Join(' ', SpeechContent.Load().Single(s => s.speechId == StringConstants.FirstTimeHeroLevelUpAvailable).speeches.Select(s => s.speechText));

        Assert.Contains("skill points", levelUp, StringComparison.Ordinal);
        Assert.DoesNotContain("more health", levelUp, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_damaged_speech_file_is_reported_and_skipped_and_the_others_still_load()
    {
        using var folder = new TempFolder();
        folder.WriteFile("good.json", """{"speechId":"Good","speeches":[{"speechText":"Hi","leftAvatarId":121,"rightAvatarId":-1}]}""");
        // This file is cut off inside a string and cannot be parsed. The next one is valid JSON
        // but its tap event names no control, so it is refused as well, which makes two reports.
        folder.WriteFile("broken.json", """{"speechId":"Broken","speeches":[{"speechText":""");
        folder.WriteFile("no-target.json", """{"speechId":"NoTarget","speeches":[{"speechText":"Tap","speechEvent":{"eventType":"tap"}}]}""");
        var log = new List<string>();
        // The sink has to be attached before loading, as the skip messages are logged while Load
        // runs.
        using var sink = Logger.AddSink((_, message) => log.Add(message));

        var loaded = SpeechContent.Load(folder.Path);

        Assert.Equal(["Good"], loaded.Select(s => s.speechId));
        Assert.Equal(2, log.Count(l => l.StartsWith("Skipping speech file: ", StringComparison.Ordinal)));
    }
}

/*
 * Checks that what HostScope.Begin opens has log sinks, CommonData, BattleEvents and fonts of its
 * own, though code reaches them through static members. Each test opens a scope, puts something
 * into it or takes something from it, then opens a second scope inside Task.Run and compares what
 * the two see. The outer scope stays open meanwhile, so the tests also show that beginning and
 * disposing another scope leaves it untouched.
 */
using System.Collections.Concurrent;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.UI;
using Quillrush.Events;
using Quillrush.Model;

namespace Quillrush.Tests.Engine;

/// <summary>Two games in one process (parallel tests) keep their own registry, log lines and fonts.</summary>
public class HostScopeTests
{
    [Fact]
    public async Task A_sink_reads_the_lines_of_its_own_scope_from_every_thread_it_starts_and_none_of_another_scope()
    {
        using var scope = HostScope.Begin();
        var lines = new ConcurrentQueue<string>();
        using var sink = Logger.AddSink((_, message) => lines.Enqueue(message));

        // One line each from the caller, a pool task and a raw thread. Awaiting and joining before
        // the next step fixes their order, so the queue can be compared exactly.
        Logger.Info("own: caller");
        await Task.Run(() => Logger.Info("own: task"));
        var thread = new Thread(() => Logger.Info("own: thread"));
        thread.Start();
        thread.Join();
        await Task.Run(() =>
        {
            using var other = HostScope.Begin();
            Logger.Error("other game");
        });
        // The earlier scope was opened in another task; this one nests in the same flow, and the
        // outer sink must still not hear it.
        using (HostScope.Begin())
        {
            Logger.Error("nested game");
        }

        Assert.Equal(["own: caller", "own: task", "own: thread"], lines.ToArray());
    }

    [Fact]
    public async Task The_registry_and_the_battle_events_of_a_scope_are_its_own_and_start_empty()
    {
        using var scope = HostScope.Begin();
        CommonData.isNotSignedIn = true;
        CommonData.currentGameInfo = new GameInfo();
        var events = BattleEvents.PowerupActivated;

        var seenElsewhere = await Task.Run(() =>
        {
            using var other = HostScope.Begin();
            // Compared inside the second scope, where the static property has to yield a different
            // event object than the captured one.
            return (CommonData.isNotSignedIn, CommonData.currentGameInfo, ReferenceEquals(events, BattleEvents.PowerupActivated));
        });

        Assert.Equal((false, null, false), seenElsewhere);
        Assert.True(CommonData.isNotSignedIn);
        Assert.Same(events, BattleEvents.PowerupActivated);
    }

    /// <summary>A font fills its glyph and kerning caches as it measures; two games measuring one at once corrupt them.</summary>
    [Fact]
    public async Task Each_scope_measures_with_fonts_of_its_own()
    {
        using var scope = HostScope.Begin();
        var own = Fonts.Get(Fonts.Body);

        var elsewhere = await Task.Run(() =>
        {
            using var other = HostScope.Begin();
            return Fonts.Get(Fonts.Body);
        });

        Assert.Same(own, Fonts.Get(Fonts.Body));
        Assert.NotSame(own, elsewhere);
    }
}

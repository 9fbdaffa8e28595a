/*
 * Checks the order and the membership rules of event channels by registering small probe
 * listeners, raising payloads and comparing the log of calls with an exact list. The plain probe
 * stands in for int and string channels and the generic one for a typed payload. The last test
 * puts a real listener component into a headless scene, so that switching it off and on drives its
 * registration.
 */
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Events;

namespace Quillrush.Tests.Model;

public class EventChannelTests
{
    [Fact]
    public void Raising_calls_every_listener_from_the_last_registered_to_the_first()
    {
        var channel = new TabBarIndexChangedEvent();
        var calls = new List<string>();
        // A raise with no listeners must pass quietly; had it been kept for later listeners, a "3"
        // entry would show up in the final list.
        channel.Raise(3);

        foreach (var name in new[] { "A", "B", "C" })
        {
            channel.RegisterListener(new Probe(i => calls.Add($"{name}{i}")));
        }

        channel.Raise(1);

        Assert.Equal(["C1", "B1", "A1"], calls);
    }

    [Fact]
    public void Listeners_removed_while_raising_are_neither_skipped_nor_called_twice()
    {
        var channel = new ScreenViewedFtueEvent();
        var calls = new List<string>();
        // The three are declared first because the callbacks name them; each lambda reads its
        // variable when it runs, by which time the probe is assigned.
        Probe a = null!, b = null!, c = null!;
        a = new Probe(_ => calls.Add("A"));
        // B removes itself and also A, whose turn has not come yet, so A must drop out of the
        // raise already under way.
        b = new Probe(_ =>
        {
            calls.Add("B");
            channel.UnregisterListener(b);
            channel.UnregisterListener(a);
        });
        c = new Probe(_ =>
        {
            calls.Add("C");
            channel.UnregisterListener(c);
        });
        channel.RegisterListener(a);
        channel.RegisterListener(b);
        channel.RegisterListener(c);

        // C runs and removes itself, B still runs and removes both B and A, and the raise ends
        // with nobody left.
        channel.Raise("MainMenu");

        Assert.Equal(["C", "B"], calls);
        Assert.Equal(0, channel.ListenerCount);
    }

    [Fact]
    public void A_listener_twice_registered_is_called_twice_and_unregistering_removes_one()
    {
        var channel = new TabBarIndexChangedEvent();
        var count = 0;
        var probe = new Probe(_ => count++);
        channel.RegisterListener(probe);
        channel.RegisterListener(probe);

        channel.Raise(0);
        channel.UnregisterListener(probe);
        channel.Raise(0);

        // Two calls from the first raise plus one from the second, since unregistering took away a
        // single registration.
        Assert.Equal(3, count);
    }

    [Fact]
    public void A_listener_component_hears_its_channel_only_while_enabled_and_comes_back_at_the_end()
    {
        var channel = new HealthPointsChangedEvent();
        var heard = new List<string>();
        var holder = new SceneObject("listener", new HeadlessHost().Scene);
        var listener = new HealthPointsChangeEventListener { Event = channel, Response = change => heard.Add($"L{change.Delta}") };
        holder.AddComponent(listener);
        // The probe joins after the component, so it is heard first: P-4, then L-4. Enabling the
        // component again registers it anew behind the probe, which turns the order round to L6,
        // P6.
        channel.RegisterListener(new Probe<HealthPointsChange>(change => heard.Add($"P{change.Delta}")));

        channel.Raise("Smudge", -4, true);
        listener.Enabled = false;
        channel.Raise("Smudge", -5, true);
        listener.Enabled = true;
        channel.Raise("Smudge", 6, false);

        Assert.Equal(["P-4", "L-4", "P-5", "L6", "P6"], heard);
    }

    private sealed class Probe(Action<object?> onRaised) : IEventListener<int>, IEventListener<string>
    {
        public void OnEventRaised(int payload) => onRaised(payload);

        public void OnEventRaised(string payload) => onRaised(payload);
    }

    private sealed class Probe<T>(Action<T> onRaised) : IEventListener<T>
    {
        public void OnEventRaised(T payload) => onRaised(payload);
    }
}

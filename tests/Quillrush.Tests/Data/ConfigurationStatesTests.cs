/*
 * Runs the start-up configuration states on a real StateManager, with remote storage, data folder
 * and package supplied by ConfigurationWorld. A Receiver sits at the bottom of the stack and
 * collects the exit value handed down when the state above it pops. Tests publish or hang remote
 * files, push a state, and pump updates until the Receiver is current again.
 */
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Tests.App;
using Quillrush.UI.Menus;

namespace Quillrush.Tests.Data;

public sealed class ConfigurationStatesTests : IDisposable
{
    private readonly TestGame _game = new(TestScreens.SingleLabel);
    private readonly ConfigurationWorld _world = new();
    private readonly StateManager _manager;
    private readonly Receiver _receiver = new();

    public ConfigurationStatesTests()
    {
        _manager = new StateManager(_game.Host.Context);
        _world.ShipPackage(1);
        _manager.PushState(_receiver);
    }

    public void Dispose()
    {
        _world.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void A_newer_remote_bundle_is_fetched_behind_the_configuring_label_and_its_version_handed_down()
    {
        _world.PublishVersion(2);
        _world.PublishBundle(2);

        _manager.PushState(new InitializeConfiguration(_world.Remote, _world.Data, _world.Package));
        // The label is read before any update runs, because the waiting state is gone once the
        // sequence has finished.
        var label = Assert.IsType<WaitingForStorageLoad>(_manager.CurrentState()).gui!.GetComponent<SingleLabelGUI>()!.Label;
        RunUntilBackAtReceiver();

        Assert.Equal("Configuring.", label);
        var exit = Assert.Single(_receiver.Received);
        // The value comes from InitializeConfiguration, not from the waiting states it pushes,
        // whose results stay above the Receiver.
        Assert.Equal(typeof(InitializeConfiguration), exit.sourceState);
        Assert.Equal(2, Assert.IsType<ConfigurationVersion>(exit.data).Number);
    }

    [Fact]
    public void A_bundle_that_never_arrives_ends_the_wait_after_four_seconds_with_the_old_version()
    {
        _world.PublishVersion(2);
        _world.Hang("Config/2/2.sscfg");

        _manager.PushState(new InitializeConfiguration(_world.Remote, _world.Data, _world.Package));
        // The second request is the bundle, so the version file has already arrived and the wait
        // under test is the one for the hanging bundle.
        RunUntil(() => _world.Remote.Requested.Count == 2 && _manager.CurrentState() is WaitingForStorageLoad);
        // Stops half a second short of the limit, where the wait must still hold; the further
        // second below passes the limit by half a second.
        _game.Host.Time.Advance(WaitingForStorageLoad.TimeoutSeconds - 0.5);
        _manager.Update();
        Assert.IsType<WaitingForStorageLoad>(_manager.CurrentState());

        _game.Host.Time.Advance(1);
        _manager.Update();

        Assert.Same(_receiver, _manager.CurrentState());
        Assert.Equal(1, Assert.IsType<ConfigurationVersion>(Assert.Single(_receiver.Received).data).Number);
    }

    [Fact]
    public void A_wait_that_cannot_show_its_label_is_logged_and_pops_with_an_unfinished_file()
    {
        // Without this template the waiting state cannot build its label, so it must pop during
        // the push, with no update needed.
        CommonData.templates!.menuLookup.Remove(StringConstants.TemplateSingleLabelMenu);

        _manager.PushState(new WaitingForStorageLoad(_world.Remote, "Config/version.txt", null, null));

        Assert.Same(_receiver, _manager.CurrentState());
        var file = Assert.IsType<StorageFile>(Assert.Single(_receiver.Received).data);
        Assert.Equal(("Config/version.txt", false), (file.referencePath, file.isComplete));
        Assert.Contains(_game.Log, line => line.Level == Quillrush.Engine.Core.LogLevel.Error);
    }

    private void RunUntilBackAtReceiver() => RunUntil(() => _manager.CurrentState() == _receiver);

    private void RunUntil(Func<bool> done)
    {
        for (var frame = 0; frame < 2000 && !done(); frame++)
        {
            _manager.Update();
            // Downloads finish on other threads in real time, so each pass gives them 5 ms; 2000
            // passes allow at least ten seconds before the assert fails.
            Thread.Sleep(5);
        }

        Assert.True(done());
    }

    private sealed class Receiver : BaseState
    {
        public List<StateExitValue> Received { get; } = [];

        public override void Resume(StateExitValue? results)
        {
            if (results != null)
            {
                Received.Add(results);
            }
        }
    }
}

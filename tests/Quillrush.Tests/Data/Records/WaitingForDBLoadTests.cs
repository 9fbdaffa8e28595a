/*
 * Tests the state that waits on the stack for a record and hands the outcome to the state below
 * it. `StackWithReceiver` puts a `Receiver` at the bottom, the test pushes `WaitingForDBLoad` on
 * top, and the result arrives in `Receiver.Resume` when the wait ends. One test reads real files,
 * the other uses a store that stays silent and moves the game's clock by hand.
 */
using Quillrush.Database;
using Quillrush.Engine.Hosting;
using Quillrush.State;
using Quillrush.Tests.App;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Data.Records;

public sealed class WaitingForDBLoadTests
{
    public sealed class Profile
    {
        public string name = string.Empty;
        public int coins;
    }

    /// <summary>
    /// A null text means that no file is written, so the read fails. An empty file counts as
    /// success without a record, while "lots" in the integer field `coins` turns a readable file
    /// into a failure.
    /// </summary>
    [Theory]
    [InlineData(null, false, null)]
    [InlineData("", true, null)]
    [InlineData("""{"name":"Ada","coins":12}""", true, "Ada")]
    [InlineData("""{"name":"Ada","coins":"lots"}""", false, null)]
    public void The_wait_ends_with_what_the_store_reported(string? fileText, bool expectedSuccess, string? expectedName)
    {
        using var game = new TestGame(TestScreens.SingleLabel);
        using var folder = new TempFolder();
        if (fileText != null)
        {
            folder.WriteFile("DB_Users/player.json", fileText);
        }

        var (manager, receiver) = StackWithReceiver(game.Host);
        manager.PushState(new WaitingForDBLoad<Profile>("DB_Users/player", new FileStore(folder.Path)));

        // The read finishes on a worker and resumes on the main thread; driven time stands still meanwhile.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (receiver.Received == null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            // Pumping first runs the work posted back to the main thread, so the update after it
            // can already act on the answer.
            game.Host.MainThread.Pump();
            manager.Update();
        }


        var results = receiver.Received!;
        Assert.Equal(expectedSuccess, results.wasSuccessful);
        Assert.Equal(expectedName, results.results?.name);
        Assert.Equal("DB_Users/player", results.path);
    }

    [Fact]
    public void A_store_that_never_answers_is_given_up_after_four_seconds_showing_loading_dots()
    {
        using var game = new TestGame(TestScreens.SingleLabel);
        var store = new SilentStore();
        var (manager, receiver) = StackWithReceiver(game.Host);
        var wait = new WaitingForDBLoad<Profile>("DB_Users/player", store);
        manager.PushState(wait);

        // The clock stands at 3.9 seconds, just inside the limit, so the wait must still be on
        // top. The next step of 0.2 takes it to 4.1 and past the limit.
        game.Host.Time.Advance(3.9);
        manager.Update();
        Assert.Same(wait, manager.CurrentState());
        Assert.Equal("Loading.", wait.menuComponent!.Label);

        game.Host.Time.Advance(0.2);
        manager.Update();
        Assert.False(receiver.Received!.wasSuccessful);
        Assert.Null(receiver.Received.results);
        // The wait takes its handler off the store when it gives up, so a late answer cannot reach
        // a state that has left the stack.
        Assert.Null(store.CompletionHandler);
    }

    private static (StateManager Manager, Receiver Receiver) StackWithReceiver(HeadlessHost host)
    {
        var manager = new StateManager(host.Context);
        var receiver = new Receiver();
        // Pushed before the wait, so it lies beneath it and is the state resumed when the wait
        // exits.
        manager.PushState(receiver);
        return (manager, receiver);
    }

    private sealed class Receiver : BaseState
    {
        public WaitingForDBLoad<Profile>.Results? Received { get; private set; }

        public override void Resume(StateExitValue? results)
        {
            // Confirms which state handed over the value before its data is cast to that state's
            // result type.
            Assert.Equal(typeof(WaitingForDBLoad<Profile>), results?.sourceState);
            Received = (WaitingForDBLoad<Profile>.Results?)results!.data;
        }
    }

    private sealed class SilentStore : IStore
    {
        public OnFetchComplete? CompletionHandler { get; set; }

        public string GetUniqueKey(string path) => path;

        public void Save(string directory, string fileName, string json)
        {
        }

        /// <summary>
        /// The source of this task is never completed, and the handler is never called, so only the
        /// timeout can end the wait.
        /// </summary>
        public Task Fetch(string path) => new TaskCompletionSource().Task;
    }
}

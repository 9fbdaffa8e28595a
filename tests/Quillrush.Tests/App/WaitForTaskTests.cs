/*
 * Checks the WaitForTask state, which shows a label until its task ends and then pops itself,
 * handing the task to the state below. The tests register the single-label screen through
 * TestGame, push the state on a manager and call Update by hand.
 */
using Quillrush.State;

namespace Quillrush.Tests.App;

public class WaitForTaskTests
{
    public static TheoryData<string, Func<Task>> FinishedTasks => new()
    {
        { "result", () => Task.CompletedTask },
        { "faulted", () => Task.FromException(new InvalidOperationException("boom")) },
        { "cancelled", () => Task.FromCanceled(new CancellationToken(canceled: true)) },
    };

    [Theory]
    [MemberData(nameof(FinishedTasks))]
    public void A_finished_task_pops_on_the_first_frame_and_is_handed_down(string kind, Func<Task> makeTask)
    {
        using var game = new TestGame(TestScreens.SingleLabel);
        var journal = new List<string>();
        var manager = new StateManager(game.Host.Context);
        manager.PushState(new ResultState(journal));
        var task = makeTask();

        manager.PushState(new WaitForTask(task, "Loading", useDots: true));
        manager.Update();

        var results = Assert.IsType<WaitForTask.Results>(Assert.Single(ResultState.Received));
        Assert.Same(task, results.task);
        Assert.True(manager.CurrentState() is ResultState, kind);
    }

    [Theory]
    [InlineData(false, 0.2f, "Loading")]
    [InlineData(true, 0.2f, "Loading.")]
    [InlineData(true, 1.2f, "Loading..")]
    [InlineData(true, 2.2f, "Loading...")]
    [InlineData(true, 3.2f, "Loading.")]
    public void Label_cycles_one_to_three_dots_once_a_second(bool useDots, float seconds, string expected)
    {
        using var game = new TestGame(TestScreens.SingleLabel);
        var manager = new StateManager(game.Host.Context);
        var pending = new TaskCompletionSource();
        var wait = new WaitForTask(pending.Task, "Loading", useDots);
        manager.PushState(wait);

        game.Host.Time.Advance(seconds);
        manager.Update();

        Assert.Equal(expected, wait.menuComponent!.Label);
        Assert.Same(wait, manager.CurrentState());
    }

    private sealed class ResultState(List<string> journal) : BaseState
    {
        /// <summary>
        /// Static, so the test can read it without keeping the instance; Initialize empties it
        /// because the theory's cases share it.
        /// </summary>
        public static List<object?> Received { get; } = [];

        public override void Initialize()
        {
            Received.Clear();
            journal.Add("init");
        }

        public override void Resume(StateExitValue? results) => Received.Add(results?.data);
    }
}

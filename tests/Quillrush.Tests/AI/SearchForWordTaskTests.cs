/*
 * Tests the tree task that decides when the computer attempts a word and whether the attempt is
 * real or a staged miss. Tests set the clock and the scripted rolls, tick the task, and read the
 * shared cooldown and the attempts noted by FakeOpponent.
 */
using Quillrush.AI;
using Quillrush.AI.Actions;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.AI;

public class SearchForWordTaskTests
{
    private readonly SharedVariable<float> _cooldown = new("WordSearchCoolDown", 0);
    private float _now;

    private SearchForWord Task(FakeOpponent opponent, params double[] rolls)
    {
        var task = new SearchForWord(new TreeContext(() => _now, new ScriptedRandom(rolls)), opponent, _cooldown, opponent.GameInfo.User.UserLevel!.DifficultyMultiplier);
        // OnAwake writes the first wait into the cooldown, so a test can read it before any tick.
        task.OnAwake();
        return task;
    }

    [Theory]
    [InlineData(0f, 2f, 4f)]
    [InlineData(1f, 0.5f, 1f)]
    public void The_first_wait_is_half_the_cooldown_between_words(float d, float firstWait, float cooldown)
    {
        var task = Task(new FakeOpponent(d), 0.99);
        Assert.Equal(firstWait, _cooldown.Value);

        _now = 10;
        Assert.Equal(NodeStatus.Success, task.Tick());
        Assert.Equal(cooldown, _cooldown.Value);
    }

    [Fact]
    public void Outside_the_computers_turn_the_task_fails()
    {
        var opponent = new FakeOpponent { HoldsTurn = false };

        Assert.Equal(NodeStatus.Failure, Task(opponent, 0.99).Tick());
        Assert.Empty(opponent.Attempts);
    }

    /// <summary>
    /// The two draws sit either side of the limit: 4/9, about 0.444, is a real attempt and 0.44 a
    /// staged miss.
    /// </summary>
    [Theory]
    [InlineData(4.0 / 9, true)]
    [InlineData(0.44, false)]
    public void At_half_readiness_and_no_difficulty_a_roll_of_50_makes_a_real_attempt(double draw, bool correct)
    {
        var opponent = new FakeOpponent(0f);
        var task = Task(opponent, draw);
        _now = 2;

        task.Tick();

        Assert.Equal([correct], opponent.Attempts);
    }

    [Fact]
    public void A_search_that_finds_nothing_keeps_running_and_retries_as_a_real_attempt()
    {
        var opponent = new FakeOpponent(1f);
        // Two scripted failures, after which the empty queue lets the third search succeed. Until
        // then the cooldown stays at 0.5; success resets the tries and sets the full second.
        opponent.Finds.Enqueue(false);
        opponent.Finds.Enqueue(false);
        var task = Task(opponent, 0.5, 0.5);

        Assert.Equal(NodeStatus.Running, task.Tick());
        Assert.Equal(NodeStatus.Running, task.Tick());
        Assert.Equal(2, task.SearchTries);
        Assert.Equal(0.5f, _cooldown.Value);
        Assert.Equal(NodeStatus.Success, task.Tick());

        Assert.Equal([true, true, true], opponent.Attempts);
        Assert.Equal(0, task.SearchTries);
        Assert.Equal(1f, _cooldown.Value);
    }
}

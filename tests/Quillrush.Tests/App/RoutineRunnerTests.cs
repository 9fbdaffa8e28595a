/*
 * Checks that RoutineRunner.In gives one runner per scene, taking one already placed there or else
 * creating a persistent object for it.
 */
using Quillrush.Engine.Scene;

namespace Quillrush.Tests.App;

public class RoutineRunnerTests
{
    [Fact]
    public void First_use_creates_one_persistent_runner_and_later_uses_return_it()
    {
        using var game = new TestGame();
        var first = RoutineRunner.In(game.Host.Scene);
        var second = RoutineRunner.In(game.Host.Scene);

        Assert.Same(first, second);
        Assert.Equal("Auto instance: RoutineRunner", first.SceneObject.Name);
        Assert.True(first.SceneObject.Persistent);
        // Searches the scene as well, because comparing the two returned references would not
        // reveal a surplus runner.
        Assert.Single(game.Host.Scene.FindAll<RoutineRunner>());
    }

    [Fact]
    public void A_runner_placed_in_the_scene_is_used()
    {
        using var game = new TestGame();
        var placed = new SceneObject("Runner", game.Host.Scene).AddComponent<RoutineRunner>();

        Assert.Same(placed, RoutineRunner.In(game.Host.Scene));
    }
}

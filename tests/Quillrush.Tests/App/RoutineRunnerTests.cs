using Quillrush.Engine.Scene;

namespace Quillrush.Tests.App;

public class RoutineRunnerTests
{
    [Fact]
    public void First_use_creates_one_persistent_runner_and_later_uses_return_it()
    {
        using var game = new TestGame();
        SceneObject.Destroy(RoutineRunner.instance.SceneObject);

        var first = RoutineRunner.instance;
        var second = RoutineRunner.instance;

        Assert.Same(first, second);
        Assert.Equal("Auto instance: RoutineRunner", first.SceneObject.Name);
        Assert.True(first.SceneObject.Persistent);
        Assert.Single(game.Host.Scene.FindAll<RoutineRunner>());
    }

    [Fact]
    public void A_runner_placed_in_the_scene_is_used()
    {
        using var game = new TestGame();
        SceneObject.Destroy(RoutineRunner.instance.SceneObject);

        var placed = new SceneObject("Runner").AddComponent<RoutineRunner>();

        Assert.Same(placed, RoutineRunner.instance);
    }
}

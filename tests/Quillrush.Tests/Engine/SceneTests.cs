/*
 * Covers two basics of the scene graph: the order of a component's life-cycle calls, and how a
 * child's rectangle follows from its anchors, margins and scaled parent. The first test lets a
 * Journal component write down its own callbacks; the second reads canvas bounds and hit checks
 * from the Rect.
 */
using System.Numerics;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;

namespace Quillrush.Tests.Engine;

public class SceneTests
{
    [Fact]
    public void Components_get_their_life_cycle_in_order()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var node = new SceneObject("node", host.Scene);
        node.AddComponent(new Journal(journal));

        host.RunFrames(2);
        node.SetActive(false);
        node.SetActive(true);
        SceneObject.Destroy(node);

        // Reactivation repeats OnEnable but neither Awake nor Start. Destroying an active object
        // disables it first, and both calls come without a further frame.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnEnable", "OnDisable", "OnDestroy"], journal);
    }

    [Fact]
    public void Child_layout_follows_anchors_offsets_and_the_parent_scale_about_its_pivot()
    {
        var host = new HeadlessHost();
        var panel = new SceneObject("panel", host.Scene);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var child = new SceneObject("child", panel);
        child.Rect.Stretch(left: 10, top: 10, right: 10, bottom: 10);

        // The panel is centred at (270, 480). Unscaled, the child spans 180..360 by 440..520;
        // halved about that centre it becomes 225..315 by 460..500.
        panel.Rect.LocalScale = new Vector2(0.5f);
        var bounds = child.Rect.CanvasBounds();

        Assert.Equal(new Vector2(225, 460), bounds.Min);
        Assert.Equal(new Vector2(315, 500), bounds.Max);
        Assert.True(child.Rect.ContainsCanvasPoint(new Vector2(270, 480)));
        // Inside the child's unscaled area, but outside the scaled one.
        Assert.False(child.Rect.ContainsCanvasPoint(new Vector2(200, 480)));
    }

    private sealed class Journal(List<string> journal) : Component
    {
        protected override void Awake() => journal.Add("Awake");

        protected override void OnEnable() => journal.Add("OnEnable");

        protected override void Start() => journal.Add("Start");

        protected override void Update() => journal.Add("Update");

        protected override void OnDisable() => journal.Add("OnDisable");

        protected override void OnDestroy() => journal.Add("OnDestroy");
    }
}

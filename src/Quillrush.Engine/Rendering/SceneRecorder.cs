using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.Engine.Rendering;

/// <summary>
/// Walks a scene in draw order into a <see cref="DrawList"/>: tree order is draw order, CanvasGroups multiply
/// alpha, RectMasks clip their descendants. Needs no device, so benchmarks and tests record real frames headless.
/// </summary>
public sealed class SceneRecorder
{
    private readonly HashSet<Graphic> _reportedFailures = [];

    // Drawing only reads the tree, so it walks the live lists by index: no copies or enumerators per node each frame.
    public void Record(Scene.Scene scene, DrawList list)
    {
        list.Clear();
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            Record(roots[i], 1f, list);
        }
    }

    /// <summary>Every render-target view, active or not, in tree order.</summary>
    public static void CollectViews(IReadOnlyList<SceneObject> nodes, List<RenderTargetView> views)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            var components = node.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is RenderTargetView { IsDestroyed: false } view)
                {
                    views.Add(view);
                }
            }

            CollectViews(node.Children, views);
        }
    }

    private void Record(SceneObject node, float alpha, DrawList list)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        if (node.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            alpha *= group.Alpha;
        }

        if (alpha <= 0f)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                Record(graphic, alpha, list);
            }
        }

        var masked = node.GetComponent<RectMask>() is { IsActiveAndEnabled: true };
        if (masked)
        {
            list.PushClip(node.Rect.CanvasBounds());
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Record(children[i], alpha, list);
        }

        if (masked)
        {
            list.PopClip();
        }
    }

    private void Record(Graphic graphic, float alpha, DrawList list)
    {
        list.Alpha = alpha;
        try
        {
            graphic.Draw(list);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // One broken widget must not blank the screen; say so once, not every frame.
            if (_reportedFailures.Add(graphic))
            {
                Logger.Error($"Drawing {graphic.GetType().Name} on '{graphic.Name}' failed: {e}");
            }
        }
    }
}

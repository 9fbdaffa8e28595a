using System.Numerics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.Engine.Input;

/// <summary>
/// Finds the top-most graphic under a canvas point: the last in draw order (tree order) that is a raycast
/// target, active, not under a CanvasGroup that lets input through, and inside every RectMask above it.
/// A hit on a <see cref="RenderTargetView"/> continues into the sub-scene it shows.
/// </summary>
public static class Raycaster
{
    public static Graphic? TopMost(Scene.Scene scene, Vector2 canvasPoint)
    {
        var roots = scene.RootObjects;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var hit = Search(roots[i], canvasPoint);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    private static Graphic? Search(SceneObject node, Vector2 point)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        var group = node.GetComponent<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true, BlocksInput: false })
        {
            return null;
        }

        var mask = node.GetComponent<RectMask>();
        var clipped = mask is { IsActiveAndEnabled: true } && !node.Rect.ContainsCanvasPoint(point);
        if (!clipped)
        {
            var children = node.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var hit = Search(children[i], point);
                if (hit != null)
                {
                    return hit;
                }
            }
        }

        // Indexed, not through GetComponents: this runs for every node on every pointer move.
        var components = node.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not Graphic { IsDestroyed: false } graphic || !graphic.IsActiveAndEnabled || !graphic.RaycastTarget || !graphic.HitTest(point))
            {
                continue;
            }

            if (graphic is RenderTargetView { Source: not null } view)
            {
                return TopMost(view.Source, view.CanvasToSource(point)) ?? graphic;
            }

            return graphic;
        }

        return null;
    }
}

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Matrix3x2 = System.Numerics.Matrix3x2;
using Vector2 = System.Numerics.Vector2;

namespace Quillrush.Engine.Rendering;

/// <summary>
/// Draws a scene: tree order is draw order, CanvasGroups multiply alpha, RectMasks clip their descendants.
/// Sub-scenes shown by <see cref="RenderTargetView"/>s are drawn into their targets first.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly TextureCache _textures;
    private readonly SpriteBatchContext _context;
    private readonly List<RenderTarget2D> _targets = [];
    private readonly List<RenderTargetView> _views = [];
    private readonly HashSet<Graphic> _reportedFailures = [];

    public SceneRenderer(GraphicsDevice device)
    {
        _device = device;
        _textures = new TextureCache(device);
        _context = new SpriteBatchContext(device, _textures, view => view.DeviceTarget as RenderTarget2D);
    }

    /// <summary>Draws the scene into the back buffer, fitted and letterboxed; bars take the background colour.</summary>
    public void Render(Scene.Scene scene, CanvasFit fit, Color background)
    {
        RenderSubScenes(scene, fit.Scale);
        _device.SetRenderTarget(null);
        _device.Clear(background);
        var (x, y, width, height) = fit.Viewport;
        _context.Begin(fit.CanvasToWindow, fit.Scale, new Rectangle(x, y, width, height));
        DrawRoots(scene);
        _context.End();
    }

    public void Dispose()
    {
        foreach (var target in _targets)
        {
            target.Dispose();
        }

        _textures.Dispose();
    }

    /// <summary>Targets are made at the size they show in the window, so sub-scenes stay as sharp as the rest.</summary>
    private void RenderSubScenes(Scene.Scene scene, float scale)
    {
        _views.Clear();
        CollectViews(scene.RootObjects, _views);
        foreach (var view in _views)
        {
            if (!view.IsActiveAndEnabled || view.Source == null)
            {
                continue;
            }

            var target = TargetFor(view, scale);
            _device.SetRenderTarget(target);
            _device.Clear(Color.Transparent);
            var pixels = new Vector2(target.Width, target.Height) / Vector2.Max(view.ViewSize, Vector2.One);
            var sourceToTarget = Matrix3x2.CreateTranslation(-view.ViewOffset) * Matrix3x2.CreateScale(pixels);
            _context.Begin(sourceToTarget, pixels.Y, new Rectangle(0, 0, target.Width, target.Height));
            DrawRoots(view.Source);
            _context.End();
        }
    }

    private RenderTarget2D TargetFor(RenderTargetView view, float scale)
    {
        var size = view.Rect.CanvasBounds().Size() * scale;
        var width = Math.Clamp((int)MathF.Ceiling(size.X), 1, 4096);
        var height = Math.Clamp((int)MathF.Ceiling(size.Y), 1, 4096);
        if (view.DeviceTarget is RenderTarget2D { IsDisposed: false } existing && existing.Width == width && existing.Height == height)
        {
            return existing;
        }

        if (view.DeviceTarget is RenderTarget2D old)
        {
            _targets.Remove(old);
            old.Dispose();
        }

        var target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _targets.Add(target);
        view.DeviceTarget = target;
        return target;
    }

    /// <summary>Every render-target view, active or not, in tree order, without allocating per node.</summary>
    private static void CollectViews(IReadOnlyList<SceneObject> nodes, List<RenderTargetView> views)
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

    // Drawing only reads the tree, so it walks the live lists by index: no copies or enumerators per node each frame.
    private void DrawRoots(Scene.Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            Draw(roots[i], 1f);
        }
    }

    private void Draw(SceneObject node, float alpha)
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
                DrawGraphic(graphic, alpha);
            }
        }

        var masked = node.GetComponent<RectMask>() is { IsActiveAndEnabled: true };
        if (masked)
        {
            _context.PushClip(node.Rect.CanvasBounds());
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Draw(children[i], alpha);
        }

        if (masked)
        {
            _context.PopClip();
        }
    }

    private void DrawGraphic(Graphic graphic, float alpha)
    {
        _context.Alpha = alpha;
        try
        {
            graphic.Draw(_context);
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

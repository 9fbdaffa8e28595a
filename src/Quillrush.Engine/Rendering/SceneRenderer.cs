using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillrush.Engine.UI;
using Matrix3x2 = System.Numerics.Matrix3x2;
using Vector2 = System.Numerics.Vector2;

namespace Quillrush.Engine.Rendering;

/// <summary>
/// Draws a scene in two steps: <see cref="Prepare"/> records what it would draw and says whether that differs
/// from what is on screen, <see cref="Render"/> puts it there. Sub-scenes shown by <see cref="RenderTargetView"/>s
/// are drawn into their targets first. An unchanged screen is not drawn again at all.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly TextureAtlas _atlas;
    private readonly SpriteBatchContext _context;
    private readonly SceneRecorder _recorder = new();
    private readonly List<RenderTarget2D> _targets = [];
    private readonly List<RenderTargetView> _views = [];
    private DrawList _recorded = new();
    private DrawList _shown = new();
    private CanvasFit _fit;
    private CanvasFit? _shownFit;

    public SceneRenderer(GraphicsDevice device)
    {
        _device = device;
        _atlas = new TextureAtlas(device);
        _context = new SpriteBatchContext(device, _atlas, view => (view.DeviceTarget as ViewCanvas)?.Target);
    }

    /// <summary>Atlas pages on the device (sprites and glyphs together).</summary>
    public int AtlasPages => _atlas.PageCount;

    /// <summary>Records the scene for the window's fit; true when the picture differs from the one last rendered.</summary>
    public bool Prepare(Scene.Scene scene, CanvasFit fit)
    {
        _fit = fit;
        var changed = _shownFit != fit;
        _views.Clear();
        SceneRecorder.CollectViews(scene.RootObjects, _views);
        foreach (var view in _views)
        {
            if (view.IsActiveAndEnabled && view.Source != null)
            {
                changed |= PrepareView(view, fit.Scale);
            }
        }

        _recorded.PixelScale = fit.Scale;
        _recorder.Record(scene, _recorded);
        return changed || !_recorded.SameAs(_shown);
    }

    /// <summary>Draws what <see cref="Prepare"/> recorded into the back buffer, fitted and letterboxed; bars take the background colour.</summary>
    public void Render(Color background)
    {
        foreach (var view in _views)
        {
            if (view.IsActiveAndEnabled && view.Source != null && view.DeviceTarget is ViewCanvas { Target: { } target } canvas)
            {
                _device.SetRenderTarget(target);
                _device.Clear(Color.Transparent);
                _context.Replay(canvas.Recorded, canvas.SourceToTarget, new Rectangle(0, 0, target.Width, target.Height));
                canvas.Shown();
            }
        }

        _device.SetRenderTarget(null);
        _device.Clear(background);
        var (x, y, width, height) = _fit.Viewport;
        _context.Replay(_recorded, _fit.CanvasToWindow, new Rectangle(x, y, width, height));
        (_shown, _recorded) = (_recorded, _shown);
        _shownFit = _fit;
    }

    /// <summary>Makes the next <see cref="Prepare"/> report a change, e.g. when the window's contents were lost.</summary>
    public void Invalidate() => _shownFit = null;

    public void Dispose()
    {
        foreach (var target in _targets)
        {
            target.Dispose();
        }

        _atlas.Dispose();
    }

    /// <summary>Targets are made at the size they show in the window, so sub-scenes stay as sharp as the rest.</summary>
    private bool PrepareView(RenderTargetView view, float scale)
    {
        var canvas = view.DeviceTarget as ViewCanvas ?? new ViewCanvas();
        view.DeviceTarget = canvas;
        var size = view.Rect.CanvasBounds().Size() * scale;
        var width = Math.Clamp((int)MathF.Ceiling(size.X), 1, 4096);
        var height = Math.Clamp((int)MathF.Ceiling(size.Y), 1, 4096);
        var resized = canvas.Target is not { IsDisposed: false } existing || existing.Width != width || existing.Height != height;
        if (resized)
        {
            if (canvas.Target != null)
            {
                _targets.Remove(canvas.Target);
                canvas.Target.Dispose();
            }

            canvas.Target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _targets.Add(canvas.Target);
        }

        var pixels = new Vector2(width, height) / Vector2.Max(view.ViewSize, Vector2.One);
        canvas.SourceToTarget = Matrix3x2.CreateTranslation(-view.ViewOffset) * Matrix3x2.CreateScale(pixels);
        canvas.Recorded.PixelScale = pixels.Y;
        _recorder.Record(view.Source!, canvas.Recorded);
        var changed = resized || canvas.SourceToTarget != canvas.ShownTransform || !canvas.Recorded.SameAs(canvas.ShownList);
        return changed;
    }

    /// <summary>A view's target with what was recorded for it this frame and what it shows.</summary>
    private sealed class ViewCanvas
    {
        public RenderTarget2D? Target { get; set; }

        public Matrix3x2 SourceToTarget { get; set; }

        public Matrix3x2 ShownTransform { get; private set; }

        public DrawList Recorded { get; private set; } = new();

        public DrawList ShownList { get; private set; } = new();

        public void Shown()
        {
            (Recorded, ShownList) = (ShownList, Recorded);
            ShownTransform = SourceToTarget;
        }
    }
}

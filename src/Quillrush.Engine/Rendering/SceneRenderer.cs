using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Matrix3x2 = System.Numerics.Matrix3x2;
using Vector2 = System.Numerics.Vector2;

namespace Quillrush.Engine.Rendering;

/// <summary>
/// Draws a scene in two steps: <see cref="Prepare"/> records what it would draw and finds where that differs from
/// what is on screen, <see cref="Render"/> redraws only those parts of pictures kept on the device and shows them.
/// An unchanged screen is not drawn at all; a breathing figure costs its own rectangle, not the whole window.
/// Sub-scenes shown by <see cref="RenderTargetView"/>s keep pictures of their own, drawn first.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const long ReleasedBytesWorthCollecting = 4 << 20;

    private readonly GraphicsDevice _device;
    private readonly TextureAtlas _atlas;
    private readonly SpriteBatchContext _context;
    private readonly SpriteBatch _present;
    private readonly SceneRecorder _recorder = new();
    private readonly List<RenderTargetView> _views = [];
    private readonly Surface _screen = new();
    private CanvasFit _fit;
    private CanvasFit? _shownFit;
    private long _released;

    public SceneRenderer(GraphicsDevice device)
    {
        _device = device;
        _atlas = new TextureAtlas(device);
        _context = new SpriteBatchContext(device, _atlas, view => (view.DeviceTarget as Surface)?.Target);
        _present = new SpriteBatch(device);
    }

    /// <summary>Atlas pages on the device (sprites and glyphs together).</summary>
    public int AtlasPages => _atlas.PageCount;

    /// <summary>Records the scene for the window's fit; true when the picture differs from the one last rendered.</summary>
    public bool Prepare(Scene.Scene scene, CanvasFit fit)
    {
        _fit = fit;
        var window = _device.PresentationParameters;
        var (x, y, width, height) = fit.Viewport;
        var refit = _shownFit != fit;
        var changed = _screen.Prepare(_device, window.BackBufferWidth, window.BackBufferHeight, fit.CanvasToWindow, fit.Scale, refit);
        _views.Clear();
        SceneRecorder.CollectViews(scene.RootObjects, _views);
        foreach (var view in _views)
        {
            if (view.IsActiveAndEnabled && view.Source != null)
            {
                changed |= PrepareView(view, fit);
            }
        }

        _recorder.Record(scene, _screen.Recorded);
        changed |= _screen.FindDamage();
        if (refit)
        {
            // The letterbox bars are part of the picture too.
            _screen.DamageAll();
        }
        else
        {
            _screen.ClipDamage(new Rectangle(x, y, width, height));
        }

        return changed && !_screen.Damage.IsEmpty;
    }

    /// <summary>Redraws the damaged parts of the kept pictures and shows the whole screen; bars take the background colour.</summary>
    public void Render(Color background)
    {
        foreach (var view in _views)
        {
            if (view.IsActiveAndEnabled && view.Source != null && view.DeviceTarget is Surface { Target: { } target, Damage.IsEmpty: false } surface)
            {
                _device.SetRenderTarget(target);
                foreach (var damage in surface.Damage.Rectangles)
                {
                    _context.Replay(surface.Recorded, surface.ToTarget, damage, (damage, Color.Transparent));
                }

                surface.Shown();
            }
        }

        var (x, y, width, height) = _fit.Viewport;
        if (_screen is { Target: { } picture, Damage.IsEmpty: false })
        {
            _device.SetRenderTarget(picture);
            foreach (var area in _screen.Damage.Rectangles)
            {
                _context.Replay(_screen.Recorded, _fit.CanvasToWindow, Rectangle.Intersect(area, new Rectangle(x, y, width, height)), (area, background));
            }

            _screen.Shown();
            _shownFit = _fit;
        }

        ReturnReleasedPixels();
        _device.SetRenderTarget(null);
        _present.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _present.Draw(_screen.Target, Microsoft.Xna.Framework.Vector2.Zero, Color.White);
        _present.End();
    }

    /// <summary>
    /// Steady frames allocate nothing, so no collection would ever run to return the pixel buffers of freshly
    /// uploaded sprites (large objects, megabytes of them at start-up and on a battle's first frame): once
    /// enough have been released, one compacting collection hands the memory back.
    /// </summary>
    private void ReturnReleasedPixels()
    {
        _released += _atlas.TakeReleasedBytes();
        if (_released < ReleasedBytesWorthCollecting)
        {
            return;
        }

        _released = 0;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Makes the next <see cref="Prepare"/> redraw everything, e.g. when the window's contents were lost.</summary>
    public void Invalidate() => _shownFit = null;

    public void Dispose()
    {
        foreach (var view in _views)
        {
            (view.DeviceTarget as Surface)?.Dispose();
        }

        _screen.Dispose();
        _present.Dispose();
        _atlas.Dispose();
    }

    /// <summary>Targets are made at the size they show in the window, so sub-scenes stay as sharp as the rest.</summary>
    private bool PrepareView(RenderTargetView view, CanvasFit fit)
    {
        var surface = view.DeviceTarget as Surface ?? new Surface();
        view.DeviceTarget = surface;
        var bounds = view.Rect.CanvasBounds();
        var size = bounds.Size() * fit.Scale;
        var width = Math.Clamp((int)MathF.Ceiling(size.X), 1, 4096);
        var height = Math.Clamp((int)MathF.Ceiling(size.Y), 1, 4096);
        var pixels = new Vector2(width, height) / Vector2.Max(view.ViewSize, Vector2.One);
        var toTarget = Matrix3x2.CreateTranslation(-view.ViewOffset) * Matrix3x2.CreateScale(pixels);
        surface.Prepare(_device, width, height, toTarget, pixels.Y, false);
        _recorder.Record(view.Source!, surface.Recorded);
        if (!surface.FindDamage() || surface.Damage.IsEmpty)
        {
            return false;
        }

        // The view's picture shows over its rectangle, so its damage lands on the screen scaled into that rectangle.
        var scale = bounds.Size() / new Vector2(width, height);
        foreach (var damage in surface.Damage.Rectangles)
        {
            var min = bounds.Min + (new Vector2(damage.X, damage.Y) * scale);
            var max = bounds.Min + (new Vector2(damage.Right, damage.Bottom) * scale);
            _screen.AddDamage(Surface.Pixels(new RectF(min, max), fit.CanvasToWindow));
        }

        return true;
    }

    /// <summary>
    /// A picture kept on the device with the list it shows: each frame's recording is compared with that list,
    /// and only the part that differs (in target pixels) is drawn again.
    /// </summary>
    private sealed class Surface : IDisposable
    {
        private readonly List<RectF> _changedAreas = [];
        private Matrix3x2 _shownToTarget;
        private bool _fresh;

        public RenderTarget2D? Target { get; private set; }

        public Matrix3x2 ToTarget { get; private set; }

        public DrawList Recorded { get; private set; } = new();

        public DrawList ShownList { get; private set; } = new();

        /// <summary>The target pixels to draw again this frame; empty when nothing changed.</summary>
        public DamageRegion Damage { get; } = new();

        /// <summary>Sizes the target and sets the mapping for this frame's recording; true when the picture must be redrawn whole.</summary>
        public bool Prepare(GraphicsDevice device, int width, int height, Matrix3x2 toTarget, float pixelScale, bool whole)
        {
            if (Target is not { IsDisposed: false } existing || existing.Width != width || existing.Height != height)
            {
                Target?.Dispose();
                Target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
                whole = true;
            }

            ToTarget = toTarget;
            Recorded.PixelScale = pixelScale;
            _fresh = whole || !SameMapping(toTarget, _shownToTarget);
            Damage.Clear();
            return _fresh;
        }

        /// <summary>Compares the recording with what is shown; true when some of it must be drawn again.</summary>
        public bool FindDamage()
        {
            if (_fresh)
            {
                DamageAll();
                return true;
            }

            var canvas = new RectF(new Vector2(float.MinValue / 4), new Vector2(float.MaxValue / 4));
            _changedAreas.Clear();
            if (Recorded.DamageSince(ShownList, canvas, _changedAreas) is not { } area)
            {
                return !Damage.IsEmpty;
            }

            if (area.Min.X <= canvas.Min.X)
            {
                DamageAll();
                return true;
            }

            foreach (var changed in _changedAreas)
            {
                AddDamage(Pixels(changed, ToTarget));
            }

            return true;
        }

        public void DamageAll()
        {
            Damage.Clear();
            Damage.Add(new Rectangle(0, 0, Target!.Width, Target.Height));
        }

        public void AddDamage(Rectangle pixels) => Damage.Add(Rectangle.Intersect(pixels, new Rectangle(0, 0, Target!.Width, Target.Height)));

        public void ClipDamage(Rectangle area) => Damage.Clip(area);

        public void Shown()
        {
            (Recorded, ShownList) = (ShownList, Recorded);
            _shownToTarget = ToTarget;
            Damage.Clear();
        }

        public void Dispose() => Target?.Dispose();

        /// <summary>A rectangle mapped to target pixels, rounded outwards and grown by a pixel for filtering.</summary>
        public static Rectangle Pixels(RectF area, Matrix3x2 toTarget)
        {
            var a = Vector2.Transform(area.Min, toTarget);
            var b = Vector2.Transform(area.Max, toTarget);
            var x = (int)MathF.Floor(Math.Min(a.X, b.X)) - 1;
            var y = (int)MathF.Floor(Math.Min(a.Y, b.Y)) - 1;
            return new Rectangle(x, y, (int)MathF.Ceiling(Math.Max(a.X, b.X)) + 1 - x, (int)MathF.Ceiling(Math.Max(a.Y, b.Y)) + 1 - y);
        }

        /// <summary>Same scale, and moved by less than half a target pixel (a camera easing to rest).</summary>
        private static bool SameMapping(Matrix3x2 a, Matrix3x2 b) =>
            a.M11 == b.M11 && a.M12 == b.M12 && a.M21 == b.M21 && a.M22 == b.M22
            && MathF.Abs(a.M31 - b.M31) <= 0.5f && MathF.Abs(a.M32 - b.M32) <= 0.5f;
    }
}

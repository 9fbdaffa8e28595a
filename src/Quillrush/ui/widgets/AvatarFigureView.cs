using System.Numerics;
using Quillrush.Art.Figures;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;

namespace Quillrush.UI;

/// <summary>
/// A character figure drawn in two layers that breathe: the head bobs a little more than the body, and the
/// eyes blink now and then. Figures face right; the opponent side shows them mirrored.
/// </summary>
public sealed class AvatarFigureView : Component
{
    public const float BobSeconds = 0.9f;
    private const float HeadBob = 3.5f;
    private const float BodyBob = 1.5f;
    private const float BlinkSeconds = 0.12f;

    private readonly Random _random = new();
    private Image? _body;
    private Image? _head;
    private FigureSprites? _sprites;
    private float _nextBlink;
    private float _blinkEnds = -1;

    public bool Mirrored { get; private set; }

    /// <summary>Builds a figure filling <paramref name="parent"/>'s rectangle at the given box.</summary>
    public static AvatarFigureView Create(SceneObject parent, string name, FigureSprites sprites, bool mirrored)
    {
        var holder = new SceneObject(name, parent);
        holder.Rect.Stretch();
        var view = holder.AddComponent<AvatarFigureView>();
        view.Show(sprites, mirrored);
        return view;
    }

    public void Show(FigureSprites sprites, bool mirrored)
    {
        _sprites = mirrored ? MirroredSprites.Of(sprites) : sprites;
        Mirrored = mirrored;
        _body ??= Layer("Body");
        _head ??= Layer("Head");
        _body.Sprite = _sprites.Body;
        _head.Sprite = _sprites.Head;
        SceneObject.KillTweens();
        _body.SceneObject.KillTweens();
        _head.SceneObject.KillTweens();
        _body.SceneObject.MoveOffsetTo(new Vector2(0, -BodyBob), BobSeconds).SetLoops(-1, yoyo: true).SetEase(Ease.InOutQuad).SetAmbient();
        _head.SceneObject.MoveOffsetTo(new Vector2(0, -HeadBob), BobSeconds).SetLoops(-1, yoyo: true).SetEase(Ease.InOutQuad)
            .SetDelay(0.08f).SetAmbient();
        _head.Sprite = _sprites.Head;
        _blinkEnds = -1;
        ScheduleBlink();
    }

    /// <summary>Colours both layers, for a figure that stands aside (the loser of a game).</summary>
    public void Tint(Microsoft.Xna.Framework.Color colour)
    {
        _body!.Color = colour;
        _head!.Color = colour;
    }

    private Image Layer(string name)
    {
        var layer = new SceneObject(name, SceneObject);
        layer.Rect.Stretch();
        var image = layer.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Blinks now and then (not while ambient motion rests); timed here rather than by a routine, so a figure allocates nothing per blink.</summary>
    protected override void Update()
    {
        if (_head == null || _sprites == null)
        {
            return;
        }

        var now = Context.Clock.Time;
        if (_blinkEnds >= 0)
        {
            if (now >= _blinkEnds)
            {
                _head.Sprite = _sprites.Head;
                _blinkEnds = -1;
                ScheduleBlink();
            }
        }
        else if (now >= _nextBlink && !Context.Ambient.Resting)
        {
            _head.Sprite = _sprites.HeadBlink;
            _blinkEnds = now + BlinkSeconds;
        }
    }

    private void ScheduleBlink() => _nextBlink = Context.Clock.Time + 2.2f + ((float)_random.NextDouble() * 2.5f);
}

/// <summary>Figures mirrored pixel by pixel (the renderer draws no flipped quads), made once per figure.</summary>
internal static class MirroredSprites
{
    private static readonly Dictionary<FigureSprites, FigureSprites> Cache = [];

    public static FigureSprites Of(FigureSprites sprites)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(sprites, out var mirrored))
            {
                mirrored = new FigureSprites(Flip(sprites.Whole), Flip(sprites.Body), Flip(sprites.Head), Flip(sprites.HeadBlink));
                Cache[sprites] = mirrored;
            }

            return mirrored;
        }
    }

    public static Sprite Flip(Sprite sprite)
    {
        var flipped = new byte[sprite.Rgba.Length];
        var row = sprite.Width * 4;
        for (var y = 0; y < sprite.Height; y++)
        {
            for (var x = 0; x < sprite.Width; x++)
            {
                Buffer.BlockCopy(sprite.Rgba, (y * row) + (x * 4), flipped, (y * row) + ((sprite.Width - 1 - x) * 4), 4);
            }
        }

        return new Sprite(sprite.Name + "_mirrored", sprite.Width, sprite.Height, flipped, sprite.Border);
    }
}

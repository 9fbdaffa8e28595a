using System.Numerics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>How one level's battle effect moves: what drifts, how many, which way, how it sways, turns and breathes.</summary>
public sealed record BattleEffectStyle(string Sprite, Color Tint, int Count, Vector2 Size, Vector2 Velocity, float Sway, float Spin, float PulseSeconds);

/// <summary>
/// A few sprites drifting across the battle behind its widgets, wrapping round the screen; cheap enough to
/// leave the frame time alone (one image and a little arithmetic each).
/// </summary>
public sealed class BattleEffect : Component
{
    private const float Width = 540;
    private const float Height = 960;

    private readonly List<(Image Image, Vector2 Home, float Phase)> _motes = [];
    private BattleEffectStyle _style = null!;
    private float _time;

    public static SceneObject Build(SceneObject parent, string name, BattleEffectStyle style, int seed)
    {
        var root = new SceneObject(name, parent);
        root.Rect.Stretch();
        var effect = root.AddComponent<BattleEffect>();
        effect._style = style;
        var random = new Random(seed);
        for (var i = 0; i < style.Count; i++)
        {
            var mote = new SceneObject($"Mote{i}", root);
            mote.Rect.Place(Vector2.Zero, Vector2.Zero, style.Size * (0.7f + (0.6f * (float)random.NextDouble())), new Vector2(0.5f));
            var image = mote.AddComponent<Image>();
            image.Sprite = Art.GeneratedSprites.Get(style.Sprite);
            image.Color = style.Tint;
            image.RaycastTarget = false;
            var home = new Vector2((float)random.NextDouble() * Width, (float)random.NextDouble() * Height);
            effect._motes.Add((image, home, (float)(random.NextDouble() * MathF.Tau)));
        }

        effect.Place();
        return root;
    }

    protected override void Update()
    {
        _time += Context.Clock.DeltaTime;
        Place();
    }

    private void Place()
    {
        foreach (var (image, home, phase) in _motes)
        {
            var drift = home + (_style.Velocity * _time) + new Vector2(_style.Sway * MathF.Sin((_time * 0.8f) + phase), 0);
            image.Rect.AnchoredPosition = new Vector2(Wrap(drift.X, Width), Wrap(drift.Y, Height));
            image.Rect.LocalRotation = phase + (_style.Spin * _time);
            var breath = 0.55f + (0.45f * MathF.Sin((MathF.Tau * _time / _style.PulseSeconds) + phase));
            image.Color = new Color(_style.Tint, _style.Tint.A / 255f * breath);
        }
    }

    // A mote leaving one edge comes back at the other, a little past it so it never pops into view.
    private static float Wrap(float value, float span)
    {
        const float Margin = 60;
        var range = span + (2 * Margin);
        return ((((value + Margin) % range) + range) % range) - Margin;
    }
}

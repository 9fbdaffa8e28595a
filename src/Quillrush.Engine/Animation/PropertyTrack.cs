using Microsoft.Xna.Framework;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;

namespace Quillrush.Engine.Animation;

/// <summary>What a track animates on its object.</summary>
public enum AnimatedProperty
{
    /// <summary>Uniform <see cref="RectTransform.LocalScale"/>.</summary>
    Scale,
    OffsetX,
    OffsetY,

    /// <summary>Radians, clockwise.</summary>
    Rotation,

    /// <summary>The object's <see cref="CanvasGroup"/> alpha, or its <see cref="Graphic"/> colour alpha when it has no group.</summary>
    Alpha,
}

/// <summary>A value at a time; <see cref="Ease"/> shapes the way from the previous key to this one.</summary>
public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>
/// Keyframes of one property of the animated object, or of a descendant found by name (a figure's "Head").
/// </summary>
public sealed class PropertyTrack
{
    private readonly Keyframe[] _keys;

    public PropertyTrack(AnimatedProperty property, IEnumerable<Keyframe> keys, string? child = null)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0)
        {
            throw new ArgumentException("a track needs at least one keyframe", nameof(keys));
        }

        Property = property;
        Child = child;
    }

    public AnimatedProperty Property { get; }

    public string? Child { get; }

    public float EndTime => _keys[^1].Time;

    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (var i = 1; i < _keys.Length; i++)
        {
            var to = _keys[i];
            if (time < to.Time)
            {
                var from = _keys[i - 1];
                var t = (time - from.Time) / (to.Time - from.Time);
                return float.Lerp(from.Value, to.Value, Easing.Evaluate(to.Ease, t));
            }
        }

        return _keys[^1].Value;
    }

    public void Apply(SceneObject root, float time)
    {
        var target = Child == null ? root : root.Find(Child);
        if (target == null)
        {
            return;
        }

        var value = Evaluate(time);
        var rect = target.Rect;
        switch (Property)
        {
            case AnimatedProperty.Scale:
                rect.LocalScale = new System.Numerics.Vector2(value);
                break;
            case AnimatedProperty.OffsetX:
                rect.LocalOffset = rect.LocalOffset with { X = value };
                break;
            case AnimatedProperty.OffsetY:
                rect.LocalOffset = rect.LocalOffset with { Y = value };
                break;
            case AnimatedProperty.Rotation:
                rect.LocalRotation = value;
                break;
            case AnimatedProperty.Alpha:
                SetAlpha(target, value);
                break;
        }
    }

    private static void SetAlpha(SceneObject target, float alpha)
    {
        if (target.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = alpha;
        }
        else if (target.GetComponent<Graphic>() is { } graphic)
        {
            graphic.Color = new Color(graphic.Color.R, graphic.Color.G, graphic.Color.B, (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));
        }
    }
}

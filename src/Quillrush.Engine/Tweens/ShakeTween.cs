using System.Numerics;
using Quillrush.Engine.Scene;

namespace Quillrush.Engine.Tweens;

/// <summary>
/// Jolts an object's <see cref="RectTransform.LocalOffset"/> around where it was, fading out, and puts it back at the end.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly RectTransform _rect;
    private readonly Vector2 _strength;
    private readonly Vector2[] _points;
    private Vector2 _origin;

    /// <param name="vibrato">Jolts per second.</param>
    /// <param name="randomness">How far (degrees, 0..180) each jolt may turn away from straight back.</param>
    public ShakeTween(SceneObject target, float duration, Vector2 strength, float vibrato, float randomness, Random random)
        : base(duration, () => target.IsDestroyed)
    {
        _rect = target.Rect;
        _strength = strength;
        var count = Math.Max(2, (int)MathF.Round(vibrato * duration));
        _points = new Vector2[count + 1];
        var angle = (float)(random.NextDouble() * Math.Tau);
        for (var i = 1; i < count; i++)
        {
            var decay = 1 - ((i - 1) / (float)count);
            _points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * decay;
            var turn = (float)(random.NextDouble() - 0.5) * 2 * float.DegreesToRadians(Math.Clamp(randomness, 0, 180));
            angle += MathF.PI + turn;
        }

        _points[count] = Vector2.Zero;
        SetEase(Ease.Linear);
    }

    protected override void OnStart() => _origin = _rect.LocalOffset;

    protected override void Apply(float progress)
    {
        if (progress >= 1)
        {
            _rect.LocalOffset = _origin;
            return;
        }

        var position = Eased(progress) * (_points.Length - 1);
        var index = (int)position;
        var unit = Vector2.Lerp(_points[index], _points[index + 1], position - index);
        _rect.LocalOffset = _origin + (unit * _strength);
    }
}

using Microsoft.Xna.Framework;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Quillrush.Engine.Tweens;

/// <summary>
/// The tweens the game starts on scene objects. Each runs on its object's scene and stops quietly when the object goes.
/// </summary>
public static class TweenExtensions
{
    private const string ShakeId = "shake";
    private const string PressId = "press";

    /// <summary>Moves the layout position (<see cref="RectTransform.AnchoredPosition"/>).</summary>
    public static Tween MoveTo(this SceneObject target, Vector2 to, float duration) =>
        Run(target, new ValueTween<Vector2>(() => target.Rect.AnchoredPosition, v => target.Rect.AnchoredPosition = v, to, duration, Vector2.Lerp, Gone(target)));

    /// <summary>Moves the tween offset on top of the layout (flights, nudges), leaving the layout alone.</summary>
    public static Tween MoveOffsetTo(this SceneObject target, Vector2 to, float duration) =>
        Run(target, new ValueTween<Vector2>(() => target.Rect.LocalOffset, v => target.Rect.LocalOffset = v, to, duration, Vector2.Lerp, Gone(target)));

    public static Tween ScaleTo(this SceneObject target, Vector2 to, float duration) =>
        Run(target, new ValueTween<Vector2>(() => target.Rect.LocalScale, v => target.Rect.LocalScale = v, to, duration, Vector2.Lerp, Gone(target)));

    public static Tween ScaleTo(this SceneObject target, float to, float duration) => target.ScaleTo(new Vector2(to), duration);

    /// <summary>Turns to an angle in radians (clockwise on screen).</summary>
    public static Tween RotateTo(this SceneObject target, float radians, float duration) =>
        Run(target, new ValueTween<float>(() => target.Rect.LocalRotation, v => target.Rect.LocalRotation = v, radians, duration, float.Lerp, Gone(target)));

    /// <summary>A decaying position shake of the offset; the offset is back where it was at the end.</summary>
    /// <param name="strength">Largest displacement in reference pixels, per axis.</param>
    /// <param name="vibrato">Jolts per second.</param>
    /// <param name="randomness">Degrees (0..180) each jolt may turn away from straight back.</param>
    public static Tween Shake(this SceneObject target, float duration, Vector2 strength, float vibrato = 30, float randomness = 90, Random? random = null)
    {
        // A shake started during another would take the jolted offset as its rest: finish the earlier one first.
        target.KillTweens(ShakeId, complete: true);
        return Run(target, new ShakeTween(target, duration, strength, vibrato, randomness, random ?? Random.Shared).SetId(ShakeId));
    }

    public static Tween Shake(this SceneObject target, float duration, float strength, float vibrato = 30, float randomness = 90, Random? random = null) =>
        target.Shake(duration, new Vector2(strength), vibrato, randomness, random);

    /// <summary>Fades the widget's own colour alpha (0..1).</summary>
    public static Tween FadeTo(this Graphic target, float alpha, float duration) =>
        Run(target.SceneObject, new ValueTween<float>(() => target.Color.A / 255f, a => target.Color = WithAlpha(target.Color, a), alpha, duration, float.Lerp, Gone(target)));

    /// <summary>Fades a whole group of widgets.</summary>
    public static Tween FadeTo(this CanvasGroup target, float alpha, float duration) =>
        Run(target.SceneObject, new ValueTween<float>(() => target.Alpha, a => target.Alpha = a, alpha, duration, float.Lerp, Gone(target)));

    /// <summary>Counts a number for a label: <paramref name="show"/> gets each value on the way (round it as the label needs).</summary>
    public static Tween CountTo(this SceneObject owner, double from, double to, float duration, Action<double> show) =>
        Run(owner, new ValueTween<double>(from, show, to, duration, (a, b, t) => a + ((b - a) * t), Gone(owner)));

    /// <summary>A button press: down to 96 % and springing back.</summary>
    public static Tween PressPunch(this SceneObject target, float duration = 0.16f)
    {
        // Quick presses must not take a half-pressed scale as the rest scale.
        target.KillTweens(PressId, complete: true);
        var rest = target.Rect.LocalScale;
        var sequence = new Sequence(Gone(target))
            .Append(new ValueTween<Vector2>(rest, v => target.Rect.LocalScale = v, rest * 0.96f, duration * 0.35f, Vector2.Lerp).SetEase(Ease.OutQuad))
            .Append(new ValueTween<Vector2>(rest * 0.96f, v => target.Rect.LocalScale = v, rest, duration * 0.65f, Vector2.Lerp).SetEase(Ease.OutBack));
        return Run(target, sequence.SetId(PressId));
    }

    /// <summary>A pop-up appearing: scaled in from nothing with a slight overshoot.</summary>
    public static Tween PopIn(this SceneObject target, float duration = 0.2f)
    {
        target.Rect.LocalScale = Vector2.Zero;
        return target.ScaleTo(Vector2.One, duration).SetEase(Ease.OutBack);
    }

    /// <summary>Kills the tweens running on this object (and, optionally, completes them first).</summary>
    public static void KillTweens(this SceneObject target, bool complete = false) =>
        target.Scene.Tweens.KillWhere(t => t.Target == target, complete);

    /// <summary>Kills this object's tweens with the given id.</summary>
    public static void KillTweens(this SceneObject target, string id, bool complete = false) =>
        target.Scene.Tweens.KillWhere(t => t.Target == target && t.Id == id, complete);

    private static T Run<T>(SceneObject target, T tween)
        where T : Tween
    {
        tween.Target = target;
        return target.Scene.Tweens.Run(tween);
    }

    private static Func<bool> Gone(SceneObject target) => () => target.IsDestroyed;

    private static Func<bool> Gone(Component target) => () => target.IsDestroyed;

    private static Color WithAlpha(Color color, float alpha) =>
        new(color.R, color.G, color.B, (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));
}

/*
 * Animates a word's flight as a routine that moves one step each time it is resumed. Fly lays a
 * gold copy over the source label through CloneLabel, moves it along the curve that Bezier
 * evaluates, and only then runs the caller's land action. The source label is read but not
 * changed. The routine has to run to its end, because both the landing and the removal of the copy
 * come after the last frame.
 */
using System.Collections;
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Time;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Menus;

/// <summary>
/// Flies a copy of a scored word along a curve from the traced word's label to its target, growing then
/// shrinking and fading, and lands it; without a label and a target the word lands at once.
/// </summary>
public static class WordFlight
{
    public const float Seconds = 0.45f;

    public static IEnumerator Fly(Text? source, SceneObject? target, string word, Random random, GameClock clock, Action land)
    {
        var flying = source == null || target == null ? null : CloneLabel(source, word);
        if (flying != null && target != null)
        {
            var parent = flying.SceneObject.Parent!;
            // Both centres are converted to the parent's space, so their difference is the offset
            // to travel from the copy's starting place, not a position.
            var end = parent.Rect.CanvasToLocal(target.Rect.CanvasBounds().Center) - parent.Rect.CanvasToLocal(flying.Rect.CanvasBounds().Center);
            var first = new Vector2(0, end.Y * 0.5f);
            // Both control points keep x at 0, so the word moves mostly along y first and swings
            // sideways late: at t = 0.5 it has covered an eighth of end.X. The random 0 to 40
            // varies the path.
            var second = new Vector2(0, end.Y + ((float)random.NextDouble() * 40f));
            var elapsed = 0f;
            while (elapsed <= Seconds)
            {
                var t = elapsed / Seconds;
                flying.Rect.LocalOffset = Bezier(Vector2.Zero, first, second, end, t);
                // The scale is 1 at both ends and peaks halfway: 1 + 2 × 0.5 × 0.5 = 1.5.
                flying.Rect.LocalScale = new Vector2(1 + (2 * t * (1 - t)));
                flying.Color = new Color(flying.Color, 1 - t);
                elapsed += clock.DeltaTime;
                yield return null;
            }
        }

        land();
        if (flying != null)
        {
            SceneObject.Destroy(flying.SceneObject);
            target?.KillTweens(complete: true);
            target?.PopIn(0.2f);
        }
    }

    private static Vector2 Bezier(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var u = 1 - t;
        return (u * u * u * p0) + (3 * u * u * t * p1) + (3 * u * t * t * p2) + (t * t * t * p3);
    }

    private static Text CloneLabel(Text source, string value)
    {
        var name = source.Name + " (flying)";
        var holder = source.SceneObject.Parent is { } parent ? new SceneObject(name, parent) : new SceneObject(name, source.SceneObject.Scene);
        holder.Rect.AnchorMin = source.Rect.AnchorMin;
        holder.Rect.AnchorMax = source.Rect.AnchorMax;
        holder.Rect.OffsetMin = source.Rect.OffsetMin;
        holder.Rect.OffsetMax = source.Rect.OffsetMax;
        holder.Rect.Pivot = source.Rect.Pivot;
        var text = holder.AddComponent<Text>();
        text.Value = value;
        text.Font = source.Font;
        text.FontSize = source.FontSize;
        text.Color = Palette.Gold;
        text.Effect = TextEffect.Shadow;
        text.RaycastTarget = false;
        return text;
    }
}

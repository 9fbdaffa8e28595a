/*
 * Spawns a batch of short-lived confetti pieces under its own object and leaves their motion,
 * fading and removal to tweens.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;

namespace Quillrush.UI;

/// <summary>A shower of confetti from the top of its area, each piece falling, turning and fading on its own path.</summary>
public sealed class ConfettiBurst : Component
{
    public const int Pieces = 70;
    /// <summary>
    /// Sprites confetti_0 to confetti_5 must exist, since Next leaves out its upper bound.
    /// </summary>
    public const int Colours = 6;

    public void Play(Random random)
    {
        // Read at the time of the call, so the area needs its final size before Play.
        var area = Rect.LocalRect.Size();
        for (var i = 0; i < Pieces; i++)
        {
            var piece = new SceneObject($"Confetti{i}", SceneObject);
            var size = 10 + (random.NextSingle() * 10);
            var start = new Vector2(random.NextSingle() * area.X, -20 - (random.NextSingle() * 200));
            piece.Rect.Place(Vector2.Zero, start, new Vector2(size), UiKit.Centre);
            var image = piece.AddComponent<Image>();
            image.Sprite = GeneratedSprites.Get($"confetti_{random.Next(Colours)}");
            image.RaycastTarget = false;
            var fall = 1.6f + (random.NextSingle() * 1.6f);
            var drift = (random.NextSingle() - 0.5f) * 160;
            piece.MoveOffsetTo(new Vector2(drift, area.Y * (0.6f + (random.NextSingle() * 0.5f))), fall).SetEase(Ease.OutQuad);
            piece.RotateTo((random.NextSingle() - 0.5f) * 20, fall);
            // With a fall of 2 seconds, fading runs from 1.6 to 2.1, after which the piece is
            // destroyed and does not pile up.
            image.FadeTo(0f, 0.5f).SetDelay(fall - 0.4f).OnComplete(() => SceneObject.Destroy(piece));
        }
    }
}

/*
 * Draws four plain strips around the canvas bounds of whatever object Target names, reading them
 * afresh on each Draw, so the ring follows its target and its own rectangle plays no part.
 */
using System.Numerics;
using Quillrush.Engine.Scene;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.Engine.UI;

/// <summary>The frame round the button the keyboard would press, drawn over everything and never in a pointer's way.</summary>
public sealed class FocusRing : Graphic
{
    public const float Gap = 4f;
    public const float Thickness = 3f;

    public FocusRing() => RaycastTarget = false;

    public SceneObject? Target { get; set; }

    public override bool HitTest(Vector2 canvasPoint) => false;

    public override void Draw(IDrawContext context)
    {
        // A null target, or one inactive itself or through an ancestor, draws nothing.
        if (Target is not { ActiveInHierarchy: true } target)
        {
            return;
        }

        var bounds = target.Rect.CanvasBounds();
        // Bounds from 100 to 200 across give 93 to 207: 3 of strip, then 4 of gap.
        var outer = new RectF(bounds.Min - new Vector2(Gap + Thickness), bounds.Max + new Vector2(Gap + Thickness));
        var colour = new Color(Context.Theme.Primary, 1f);
        // Top and bottom take the full width; left and right fit between them, so corners are not
        // drawn twice.
        RectF[] sides =
        [
            new(outer.Min, new Vector2(outer.Max.X, outer.Min.Y + Thickness)),
            new(new Vector2(outer.Min.X, outer.Max.Y - Thickness), outer.Max),
            new(new Vector2(outer.Min.X, outer.Min.Y + Thickness), new Vector2(outer.Min.X + Thickness, outer.Max.Y - Thickness)),
            new(new Vector2(outer.Max.X - Thickness, outer.Min.Y + Thickness), new Vector2(outer.Max.X, outer.Max.Y - Thickness)),
        ];
        foreach (var side in sides)
        {
            // The strips are already in canvas space, hence the identity matrix.
            context.DrawQuad(null, side, new RectF(Vector2.Zero, Vector2.One), Matrix3x2.Identity, colour);
        }
    }
}

/*
 * Paints the letter sprites lazily, as a caller enumerates All or Family. Family looks up the
 * colours, paints the bare tile once, then starts a new painter from that tile for each letter,
 * adds the letter and its value, and yields the sprite under the family prefix plus the letter.
 * Sizes are reference units multiplied by SpritePainter.Scale. Tile and lettering both take their
 * position from FaceRect, so they stay aligned when it changes.
 */
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Graphics.Generation;
using SkiaSharp;

namespace Quillrush.Art;

/// <summary>
/// The letter tiles of the board: A–Z in four families ("marble_letter_A", "grey_letter_A", "purple_letter_A", "blue_letter_A", …),
/// each a rounded tile with a thickness edge and a soft shadow, the letter big and centred and its value in the corner.
/// </summary>
public static class LetterTiles
{
    /// <summary>
    /// The prefixes serve both as keys into Looks and as the start of the sprite name:
    /// "marble_letter_" + 'Q' gives "marble_letter_Q".
    /// </summary>
    public const string Marble = "marble_letter_";
    public const string Grey = "grey_letter_";
    public const string Purple = "purple_letter_";
    public const string Blue = "blue_letter_";

    /// <summary>Tile face side at reference size.</summary>
    public const float ReferenceSize = 72;

    /// <summary>Sprite side at reference size: the face plus room for its edge and shadow (draw the sprite this big for a 72 px face).</summary>
    public const float SpriteReferenceSize = ReferenceSize + 12;

    public static readonly IReadOnlyList<string> Families = [Marble, Grey, Purple, Blue];


    /// <summary>
    /// A family added to Families needs an entry here too, or Family throws KeyNotFoundException on
    /// the lookup.
    /// </summary>
    private static readonly Dictionary<string, Look> Looks = new()
    {
        [Marble] = new(SKColor.Parse("#FAF4E8"), SKColor.Parse("#E4D6BD"), SKColor.Parse("#C8B48F"), SpritePalette.Ink, Veins: true, Outline: false),
        [Grey] = new(SKColor.Parse("#D5D8DE"), SKColor.Parse("#C0C4CC"), SKColor.Parse("#A3A8B3"), SKColor.Parse("#7A7F8C"), Veins: false, Outline: false),
        [Purple] = new(SKColor.Parse("#B39DDB"), SKColor.Parse("#8E6CCF"), SKColor.Parse("#6A4BAE"), SpritePalette.White, Veins: false, Outline: false),
        [Blue] = new(SKColor.Parse("#4FC3F7"), SKColor.Parse("#0288D1"), SKColor.Parse("#01579B"), SpritePalette.White, Veins: false, Outline: true),
    };

    /// <summary>The score value of a letter A–Z, printed in the tile's corner.</summary>
    public static int ValueOf(char letter) => Protocol.WordScoring.LetterValue(char.ToUpperInvariant(letter));

    public static IEnumerable<Sprite> All() => Families.SelectMany(Family);

    /// <summary>
    /// As an iterator it does nothing until enumerated, so an unknown family throws at the first
    /// step and not at the call. A second enumeration paints the 26 sprites again.
    /// </summary>
    public static IEnumerable<Sprite> Family(string family)
    {
        var look = Looks[family];
        using var tile = DrawTile(look);
        for (var letter = 'A'; letter <= 'Z'; letter++)
        {
            // The letter goes onto this painter and not onto the shared tile, which has to stay
            // blank for the letters that follow.
            using var painter = new SpritePainter(tile);
            DrawLetter(painter, look, letter);
            yield return painter.ToSprite(family + letter);
        }
    }

    /// <summary>
    /// Paints from back to front: shadow, edge, face, veins, highlight, outline. The caller owns
    /// the returned painter and must dispose it.
    /// </summary>
    private static SpritePainter DrawTile(Look look)
    {
        const float s = SpritePainter.Scale;
        var side = (int)(SpriteReferenceSize * s);
        var painter = new SpritePainter(side, side);
        var face = FaceRect();
        var radius = 14 * s;
        var edge = face;
        // SKRect is a struct, so this moves only the copy. The face spans 4 to 76 units down and
        // the edge 8 to 80, which leaves a 4-unit strip of edge showing below the face.
        edge.Offset(0, 4 * s);
        painter.SoftShadow(edge, radius, 3 * s, 2 * s);
        using (var edgePaint = SpritePainter.Fill(look.Edge))
        {
            painter.Canvas.DrawRoundRect(edge, radius, radius, edgePaint);
        }

        painter.RoundBox(face, radius, look.Top, look.Bottom);
        if (look.Veins)
        {
            DrawVeins(painter, face);
        }

        painter.TopHighlight(face, radius, 150);
        if (look.Outline)
        {
            using var outline = SpritePainter.Stroke(SpritePalette.White, 3 * s);
            var ring = face;
            // A stroke is centred on its path, so half of its 3 units is taken off here to keep
            // the ring within the face. The radius shrinks by the same 1.5, from 14 to 12.5, so
            // the corners stay concentric.
            ring.Inflate(-1.5f * s, -1.5f * s);
            painter.Canvas.DrawRoundRect(ring, radius - (1.5f * s), radius - (1.5f * s), outline);
        }

        return painter;
    }

    private static SKRect FaceRect()
    {
        const float s = SpritePainter.Scale;
        // Across, 6 + 72 + 6 fills the 84-unit sprite; down, 4 + 72 leaves 8 units below for the
        // edge and shadow.
        return new SKRect(6 * s, 4 * s, (6 + ReferenceSize) * s, (4 + ReferenceSize) * s);
    }

    private static void DrawVeins(SpritePainter painter, SKRect face)
    {
        using var vein = SpritePainter.Stroke(new SKColor(0xB8, 0xA5, 0x80, 0x38), 1.6f * SpritePainter.Scale);
        using var path = new SKPath();
        path.MoveTo(face.Left + (face.Width * 0.05f), face.Top + (face.Height * 0.7f));
        path.CubicTo(face.Left + (face.Width * 0.35f), face.Top + (face.Height * 0.55f),
            face.Left + (face.Width * 0.5f), face.Top + (face.Height * 0.95f),
            face.Right - (face.Width * 0.1f), face.Top + (face.Height * 0.8f));
        path.MoveTo(face.Left + (face.Width * 0.55f), face.Top + (face.Height * 0.08f));
        path.QuadTo(face.Left + (face.Width * 0.75f), face.Top + (face.Height * 0.3f), face.Right - (face.Width * 0.02f), face.Top + (face.Height * 0.25f));
        painter.Canvas.Save();
        // The clip keeps the veins inside the rounded corners, so its radius of 14 must match the
        // one in DrawTile. Save and Restore confine the clip to this drawing; otherwise it would
        // also cut what is painted later.
        painter.Canvas.ClipRoundRect(new SKRoundRect(face, 14 * SpritePainter.Scale), antialias: true);
        painter.Canvas.DrawPath(path, vein);
        painter.Canvas.Restore();
    }

    private static void DrawLetter(SpritePainter painter, Look look, char letter)
    {
        const float s = SpritePainter.Scale;
        var face = FaceRect();
        // The letter sits 2 units left of the face's middle and 1 below it, away from the value at
        // the right.
        painter.Text(letter.ToString(), new SKPoint(face.MidX - (2 * s), face.MidY + (1 * s)), 46 * s, look.Ink);
        var value = ValueOf(letter).ToString(System.Globalization.CultureInfo.InvariantCulture);
        painter.Text(value, new SKPoint(face.Right - (13 * s), face.Bottom - (12 * s)), 12 * s, look.Ink.WithAlpha(200));
    }

    /// <summary>
    /// Top and Bottom are the two colours of the face, and Edge fills the strip beneath it. Ink
    /// colours the letter and, at alpha 200, its value.
    /// </summary>
    private sealed record Look(SKColor Top, SKColor Bottom, SKColor Edge, SKColor Ink, bool Veins, bool Outline);
}

/*
 * Builds and fills one row of three texts. Create makes the row's node, background and empty texts
 * under the given parent; Init then writes the strings and can be called again to show another
 * word. Column is public so that a header can be cut with the same fractions and line up with the
 * rows.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Menus;

/// <summary>One row of the results' word list: the word, its score and its damage.</summary>
public sealed class WordStatCell : Component
{
    public const float Height = 44f;

    /// <summary>
    /// The three texts are null until Create assigns them, so a cell made with AddComponent alone
    /// would fail in Init.
    /// </summary>
    public Text wordFoundText = null!;
    public Text scoreText = null!;
    public Text damageText = null!;

    public static WordStatCell Create(SceneObject parent, int row)
    {
        var holder = new SceneObject($"WordStatCell{row}", parent);
        holder.Rect.AnchorMin = Vector2.Zero;
        holder.Rect.AnchorMax = new Vector2(1, 0);
        // Row 0 spans 4 to 44 from the anchored edge and row 1 spans 48 to 88, so each row is 40
        // high with a gap of 4.
        holder.Rect.OffsetMin = new Vector2(8, 4 + (row * Height));
        holder.Rect.OffsetMax = new Vector2(-8, (row + 1) * Height);
        Image.AddRounded(holder, 10, row % 2 == 0 ? new Color(63, 68, 124) : new Color(56, 60, 112)).RaycastTarget = false;
        var cell = holder.AddComponent<WordStatCell>();
        cell.wordFoundText = Column(holder, "Word", 0.05f, 0.55f, HorizontalAlignment.Left, Color.White);
        cell.scoreText = Column(holder, "Score", 0.55f, 0.77f, HorizontalAlignment.Center, Palette.Gold);
        cell.damageText = Column(holder, "Damage", 0.77f, 0.97f, HorizontalAlignment.Center, Palette.HealthRed);
        return cell;
    }

    public void Init(string word, string score, string damage)
    {
        wordFoundText.Value = word;
        scoreText.Value = score;
        damageText.Value = damage;
    }

    /// <summary>A text filling a horizontal slice of the row, for the cells and the header above them.</summary>
    public static Text Column(SceneObject row, string name, float from, float to, HorizontalAlignment alignment, Color colour)
    {
        var text = UiKit.Label(row, name, string.Empty, Fonts.BodyBold, 22, colour);
        // The anchors are fractions of the row's width and the offsets are zero, so the slice
        // keeps its share whatever the row's width.
        text.Rect.AnchorMin = new Vector2(from, 0);
        text.Rect.AnchorMax = new Vector2(to, 1);
        text.Rect.OffsetMin = Vector2.Zero;
        text.Rect.OffsetMax = Vector2.Zero;
        text.Alignment = alignment;
        text.AutoShrink = true;
        return text;
    }
}

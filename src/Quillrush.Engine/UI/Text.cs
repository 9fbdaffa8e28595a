/*
 * Turns a string into positioned lines and draws them in the rectangle of the object that carries
 * it. Setters that affect layout go through Change, which drops the cached result; the next Layout
 * call rebuilds it, as it also does when the rectangle has changed. BuildLayout settles font size
 * and line breaks first, then places each line by the two alignments. Draw works from that result
 * and reads the effect settings directly, so changing those costs no new layout.
 */
using System.Numerics;
using Quillrush.Engine.Scene;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.Engine.UI;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

public enum TextEffect
{
    None,
    Outline,
    Shadow,
}

/// <summary>One laid-out line: its text and top-left corner in the object's local space.</summary>
public readonly record struct TextLine(string Text, Vector2 Position, float Width);

/// <summary>The result of laying out a text in its rectangle.</summary>
public sealed record TextLayout(float FontSize, float LineHeight, IReadOnlyList<TextLine> Lines)
{
    /// <summary>
    /// The widest line by the summed line heights: three lines of height 30 give a height of 90.
    /// Max throws on an empty sequence, hence the separate zero case.
    /// </summary>
    public Vector2 Size => new(Lines.Count == 0 ? 0 : Lines.Max(l => l.Width), Lines.Count * LineHeight);
}

/// <summary>
/// A label in one of the shipped fonts: alignment, wrapping, shrink-to-fit, outline or shadow.
/// Layout is measured headless and cached until a property changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;
    private string _font = Fonts.Body;
    private float _fontSize = 24f;
    private bool _wrap;
    private bool _autoShrink;
    private float _minFontSize = 10f;
    private float _lineSpacing = 1f;
    private HorizontalAlignment _alignment = HorizontalAlignment.Center;
    private VerticalAlignment _verticalAlignment = VerticalAlignment.Middle;
    /// <summary>
    /// Null means a property changed since the last build, so Layout must build again.
    /// </summary>
    private TextLayout? _layout;
    /// <summary>
    /// The rectangle _layout was built for. Rectangle changes don't pass through Change, so Layout
    /// compares against this instead.
    /// </summary>
    private RectF _layoutRect;

    public Text()
    {
        RaycastTarget = false;
    }

    public string Value
    {
        get => _value;
        // Null is stored as empty, which lets Draw and BreakLines use the field without a null
        // check.
        set => Change(ref _value, value ?? string.Empty);
    }

    /// <summary>Font family name, see <see cref="Fonts"/>.</summary>
    public string Font
    {
        get => _font;
        set => Change(ref _font, value);
    }

    public float FontSize
    {
        get => _fontSize;
        set => Change(ref _fontSize, Math.Max(1f, value));
    }

    public bool Wrap
    {
        get => _wrap;
        set => Change(ref _wrap, value);
    }

    /// <summary>Shrinks the size (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool AutoShrink
    {
        get => _autoShrink;
        set => Change(ref _autoShrink, value);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        // If this ends up above FontSize, nothing shrinks and the text keeps FontSize.
        set => Change(ref _minFontSize, Math.Max(1f, value));
    }

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Change(ref _lineSpacing, value);
    }

    public HorizontalAlignment Alignment
    {
        get => _alignment;
        set => Change(ref _alignment, value);
    }

    public VerticalAlignment VerticalAlignment
    {
        get => _verticalAlignment;
        set => Change(ref _verticalAlignment, value);
    }

    public TextEffect Effect { get; set; }

    public Color EffectColor { get; set; } = new(0, 0, 0, 110);

    /// <summary>Outline thickness or shadow offset, in canvas pixels.</summary>
    public float EffectDistance { get; set; } = 2f;

    /// <summary>A new child object filled by a label.</summary>
    public static Text Create(SceneObject parent, string name, string value, string font, float size, Color color)
    {
        var holder = new SceneObject(name, parent);
        holder.Rect.Stretch();
        var text = holder.AddComponent<Text>();
        text.Value = value;
        text.Font = font;
        text.FontSize = size;
        text.Color = color;
        return text;
    }

    /// <summary>Width of a string in this text's font and size, for carets and fitting.</summary>
    public float MeasureWidth(string text) => Measure(text, FontSize).X;

    /// <summary>The lines and their places for the current rectangle.</summary>
    public TextLayout Layout()
    {
        var rect = Rect.LocalRect;
        if (_layout == null || _layoutRect != rect)
        {
            _layoutRect = rect;
            _layout = BuildLayout(rect);
        }

        return _layout;
    }

    public override void Draw(IDrawContext context)
    {
        // An empty value still lays out as one empty line with a height, which TextField uses for
        // its caret, but there is nothing to draw.
        if (_value.Length == 0)
        {
            return;
        }

        var layout = Layout();
        var font = Fonts.Get(_font);
        var transform = Rect.LocalToCanvas;
        var offsets = EffectOffsets;
        var lines = layout.Lines;

        // Indexed loops over fixed offsets: this runs for every label every frame and must not allocate.
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            for (var o = 0; o < offsets.Length; o++)
            {
                // The layout's size is used rather than _fontSize, because shrinking may have
                // lowered it. A line's effect copies go down before the line itself so that its
                // text ends up on top of them.
                context.DrawText(font, layout.FontSize, line.Text, line.Position + (offsets[o] * EffectDistance), transform, EffectColor);
            }

            context.DrawText(font, layout.FontSize, line.Text, line.Position, transform, Color);
        }
    }

    /// <summary>
    /// Y grows downward here (top alignment starts at Min.Y), so this copy falls straight below the
    /// text.
    /// </summary>
    private static readonly Vector2[] ShadowOffsets = [new(0, 1)];

    /// <summary>
    /// Eight unit directions 45 degrees apart, starting at (1, 0). They are computed once and
    /// shared, which keeps Draw free of allocations.
    /// </summary>
    private static readonly Vector2[] OutlineOffsets = Enumerable.Range(0, 8)
        .Select(i => new Vector2(MathF.Cos(MathF.Tau * i / 8), MathF.Sin(MathF.Tau * i / 8)))
        .ToArray();

    /// <summary>Where the effect copies go, as directions to scale by <see cref="EffectDistance"/>.</summary>
    private ReadOnlySpan<Vector2> EffectOffsets => Effect switch
    {
        TextEffect.Shadow => ShadowOffsets,
        TextEffect.Outline => OutlineOffsets,
        _ => [],
    };

    private TextLayout BuildLayout(RectF rect)
    {
        var size = _fontSize;
        var lines = BreakLines(size, rect.Width);
        if (_autoShrink)
        {
            // Lines are broken again at each size because smaller letters let more words onto a
            // line. Steps are one unit and the last is clamped: 11.5 with a minimum of 10 goes to
            // 10.5, then 10. At the minimum the loop stops even if the text still overflows.
            while (size > _minFontSize && !Fits(lines, size, rect))
            {
                size = Math.Max(_minFontSize, size - 1f);
                lines = BreakLines(size, rect.Width);
            }
        }

        var lineHeight = LineHeight(size);
        var total = lines.Count * lineHeight;
        // With a height of 100 and two lines of 30, Middle starts 20 below the top edge and Bottom
        // 40 below it. Text taller than the rectangle gives a negative gap, so Middle spills
        // equally over both edges.
        var top = _verticalAlignment switch
        {
            VerticalAlignment.Top => rect.Min.Y,
            VerticalAlignment.Bottom => rect.Max.Y - total,
            _ => rect.Min.Y + ((rect.Height - total) / 2),
        };
        var placed = new List<TextLine>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var width = Measure(lines[i], size).X;
            // Each line is aligned by its own width, so centred lines of different lengths start
            // at different places.
            var left = _alignment switch
            {
                HorizontalAlignment.Left => rect.Min.X,
                HorizontalAlignment.Right => rect.Max.X - width,
                _ => rect.Min.X + ((rect.Width - width) / 2),
            };
            placed.Add(new TextLine(lines[i], new Vector2(left, top + (i * lineHeight)), width));
        }

        return new TextLayout(size, lineHeight, placed);
    }

    private bool Fits(List<string> lines, float size, RectF rect) =>
        lines.Count * LineHeight(size) <= rect.Height + 0.5f && lines.All(l => Measure(l, size).X <= rect.Width + 0.5f);

    private float LineHeight(float size) => Fonts.Get(_font).GetFont(size).LineHeight * _lineSpacing;

    private Vector2 Measure(string text, float size)
    {
        var measured = Fonts.Get(_font).GetFont(size).MeasureString(text);
        return new Vector2(measured.X, measured.Y);
    }

    /// <summary>
    /// Returns at least one line, since splitting an empty string gives one empty piece; TextField
    /// relies on this when it reads Lines[0].
    /// </summary>
    private List<string> BreakLines(float size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in _value.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!_wrap)
            {
                lines.Add(paragraph);
                continue;
            }

            var current = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                // Words are added greedily until the next would pass the width. If "aa bb"
                // measures 80 and "aa bb cc" 120, a width of 100 gives "aa bb" and "cc". The
                // length check lets an overlong word stand on its own line without an empty line
                // before it.
                if (current.Length > 0 && Measure(candidate, size).X > width)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }

            // Adds the words still pending; for a blank paragraph this is an empty string, which
            // keeps the blank line.
            lines.Add(current);
        }

        return lines;
    }

    /// <summary>
    /// Takes the backing field by reference and clears the layout only on a real change, so
    /// assigning the same text every frame causes no new measuring.
    /// </summary>
    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _layout = null;
        }
    }
}

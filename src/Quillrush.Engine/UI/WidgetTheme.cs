using Microsoft.Xna.Framework;

namespace Quillrush.Engine.UI;

/// <summary>The colours the engine's own widgets are built with; the game sets its palette on the context.</summary>
public sealed record WidgetTheme(Color Panel, Color Title, Color Text, Color Primary, Color PrimaryText, Color Secondary, Color SecondaryText)
{
    public static WidgetTheme Neutral { get; } = new(
        Panel: new Color(40, 40, 48),
        Title: Color.White,
        Text: new Color(230, 230, 235),
        Primary: new Color(235, 235, 240),
        PrimaryText: new Color(20, 20, 24),
        Secondary: new Color(90, 90, 104),
        SecondaryText: Color.White);
}

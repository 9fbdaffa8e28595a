using Quillrush.Engine.Graphics;
namespace Quillrush.Art.Figures;

/// <summary>
/// The sprites of one figure. All are the same size and line up when drawn in the same rectangle, so an idle bob can
/// move the head layer a little more than the body; <see cref="HeadBlink"/> swaps in for a blink.
/// </summary>
public sealed record FigureSprites(Sprite Whole, Sprite Body, Sprite Head, Sprite HeadBlink)
{
    public IEnumerable<Sprite> All => [Whole, Body, Head, HeadBlink];

    public static string WholeName(string figure) => $"figure_{figure}";

    public static string BodyName(string figure) => $"figure_{figure}_body";

    public static string HeadName(string figure) => $"figure_{figure}_head";

    public static string HeadBlinkName(string figure) => $"figure_{figure}_head_blink";
}

/*
 * Checks how the 540 by 960 canvas is scaled and centred in a window, and how a window size is
 * read from text. CanvasFit is tested in both directions, since drawing and pointer positions must
 * agree.
 */
using System.Numerics;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Rendering;

namespace Quillrush.Tests.Engine;

public sealed class CanvasFitTests
{
    [Theory]
    [InlineData(540, 960, 1f, 0f, 0f)]
    [InlineData(1080, 1920, 2f, 0f, 0f)]
    [InlineData(900, 600, 0.625f, 281.25f, 0f)]
    [InlineData(540, 1200, 1f, 0f, 120f)]
    public void Canvas_fits_the_window_at_its_aspect_and_pointers_map_back(float width, float height, float scale, float barX, float barY)
    {
        // The smaller ratio wins. For 900 by 600 the ratios are 1.667 and 0.625, so the canvas
        // becomes 337.5 wide and (900 − 337.5) / 2 = 281.25 is left on each side.
        var fit = new CanvasFit(new Vector2(540, 960), new Vector2(width, height));

        Assert.Equal(scale, fit.Scale, 4);
        Assert.Equal(new Vector2(barX, barY), fit.Offset);
        var corner = new Vector2(540, 960);
        Assert.True(Vector2.Distance(corner, fit.ToCanvas(fit.ToWindow(corner))) < 0.001f);
        Assert.Equal(fit.ToWindow(new Vector2(100, 200)), Vector2.Transform(new Vector2(100, 200), fit.CanvasToWindow));
    }

    [Theory]
    [InlineData("270x480", 270, 480)]
    [InlineData("1080X1920", 1080, 1920)]
    public void Window_size_is_read_from_its_text(string text, int width, int height)
    {
        var options = DesktopHostOptions.ForWindowSize(text);
        Assert.Equal((width, height, true), (options.Width, options.Height, options.WindowSizeGiven));
    }

    [Theory]
    [InlineData("")]
    [InlineData("540")]
    [InlineData("540x")]
    [InlineData("-540x960")]
    [InlineData("10x10")]
    [InlineData("99999x960")]
    public void Malformed_window_size_is_refused_with_a_message(string text)
    {
        // The last two texts have the right form but a size out of range, and they get the same
        // message as the malformed ones.
        var error = Assert.Throws<ArgumentException>(() => DesktopHostOptions.ForWindowSize(text));
        Assert.Contains("WIDTHxHEIGHT", error.Message, StringComparison.Ordinal);
    }
}

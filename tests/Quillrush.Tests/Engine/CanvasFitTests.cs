using System.Numerics;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Rendering;

namespace Quillrush.Tests.Engine;

[Collection(nameof(CanvasFitTests))]
public sealed class CanvasFitTests
{
    [Theory]
    [InlineData(540, 960, 1f, 0f, 0f)]
    [InlineData(1080, 1920, 2f, 0f, 0f)]
    [InlineData(900, 600, 0.625f, 281.25f, 0f)]
    [InlineData(540, 1200, 1f, 0f, 120f)]
    public void Canvas_fits_the_window_at_its_aspect_and_pointers_map_back(float width, float height, float scale, float barX, float barY)
    {
        var fit = new CanvasFit(new Vector2(540, 960), new Vector2(width, height));

        Assert.Equal(scale, fit.Scale, 4);
        Assert.Equal(new Vector2(barX, barY), fit.Offset);
        var corner = new Vector2(540, 960);
        Assert.True(Vector2.Distance(corner, fit.ToCanvas(fit.ToWindow(corner))) < 0.001f);
        Assert.Equal(fit.ToWindow(new Vector2(100, 200)), Vector2.Transform(new Vector2(100, 200), fit.CanvasToWindow));
    }

    [Theory]
    [InlineData(new string[0], 540, 960)]
    [InlineData(new[] { "--data-dir", "x", "--window", "270x480" }, 270, 480)]
    [InlineData(new[] { "--window", "1080X1920" }, 1080, 1920)]
    public void Window_size_comes_from_the_command_line(string[] args, int width, int height)
    {
        var options = DesktopHostOptions.FromArguments(args);
        Assert.Equal((width, height), (options.Width, options.Height));
    }

    [Theory]
    [InlineData("--window")]
    [InlineData("--window", "540")]
    [InlineData("--window", "540x")]
    [InlineData("--window", "-540x960")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "99999x960")]
    public void Malformed_window_size_is_refused_with_a_message(params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => DesktopHostOptions.FromArguments(args));
        Assert.Contains("WIDTHxHEIGHT", error.Message, StringComparison.Ordinal);
    }
}

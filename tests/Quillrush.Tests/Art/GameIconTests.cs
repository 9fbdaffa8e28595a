/*
 * Paints the game icon at the window and menu sizes and checks its pixels directly, then writes it
 * to a temporary folder as a PNG. The helper at the end reads alpha from the raw RGBA bytes for
 * the corner and centre checks.
 */
using Quillrush.Art;

namespace Quillrush.Tests.Art;

[Collection(nameof(GameIconTests))]
public class GameIconTests
{
    [Theory]
    [InlineData(GameIcon.WindowSize)]
    [InlineData(GameIcon.MenuSize)]
    public void The_icon_fills_its_square_with_rounded_see_through_corners(int size)
    {
        var icon = GameIcon.Paint(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(0, Alpha(icon, 0, 0));
        Assert.Equal(0, Alpha(icon, size - 1, size - 1));
        Assert.Equal(255, Alpha(icon, size / 2, size / 2));
        // One sixteenth down from the top edge is still opaque, so the picture reaches its sides
        // and only the corners are cut.
        Assert.Equal(255, Alpha(icon, size / 2, size / 16));
        Assert.True(icon.Rgba.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 50, "a drawn picture, not a flat square");
    }

    [Fact]
    public void The_menu_icon_is_written_as_a_png_and_a_folder_that_cannot_be_made_is_refused()
    {
        using var folder = new Support.TempFolder();
        var path = Path.Combine(folder.Path, "icons", "quillrush.png");

        Assert.True(GameIcon.WritePng(path));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(path)[..4]);
        // The parent here is the PNG just written, so no folder can be created under it.
        Assert.False(GameIcon.WritePng(Path.Combine(path, "below-a-file.png")));
    }

    private static int Alpha(Quillrush.Engine.Graphics.Sprite sprite, int x, int y) => sprite.Rgba[(((y * sprite.Width) + x) * 4) + 3];
}

/*
 * Checks that Uploaded drops a sprite's pixel bytes when ReleaseAfterUpload is set and keeps them
 * otherwise, and that reading Rgba after the drop throws an error naming the sprite.
 */
using Quillrush.Engine.Graphics;

namespace Quillrush.Tests.Engine;

public sealed class SpriteTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Only_a_sprite_marked_for_it_gives_its_pixels_up_after_upload(bool release, bool keeps)
    {
        // A single pixel takes four bytes.
        var sprite = new Sprite("dot", 1, 1, [1, 2, 3, 4]) { ReleaseAfterUpload = release };

        sprite.Uploaded();

        Assert.Equal(keeps, sprite.HasPixels);
        if (keeps)
        {
            Assert.Equal([1, 2, 3, 4], sprite.Rgba);
        }
        else
        {
            var error = Assert.Throws<InvalidOperationException>(() => sprite.Rgba);
            Assert.Contains("'dot'", error.Message, StringComparison.Ordinal);
        }
    }
}

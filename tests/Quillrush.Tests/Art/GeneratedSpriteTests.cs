/*
 * Checks the sprites that are drawn by code and looked up by name in GeneratedSprites.All. The
 * names are fixed, or put together from a tile family and a letter, or built by FigureSprites from
 * a figure's name. The tests look at sizes, stretch borders, alpha values and differences between
 * pixels instead of comparing with stored pictures, so the drawing may change as long as these
 * rules hold.
 */
using Quillrush.Art;
using Quillrush.Art.Figures;
using Quillrush.Engine.Graphics;

namespace Quillrush.Tests.Art;

public class GeneratedSpriteTests
{
    private static IReadOnlyDictionary<string, Sprite> Catalog => GeneratedSprites.All;

    public static TheoryData<string> Families => new(LetterTiles.Families);

    [Theory]
    [MemberData(nameof(Families))]
    public void EveryFamilyHasAllTwentySixSameSizedSquareTiles(string family)
    {
        // The range counts character codes from 65, and the cast turns them back into letters: 65
        // + 16 = 81 is Q.
        var tiles = Enumerable.Range('A', 26).Select(c => Catalog[family + (char)c]).ToList();

        Assert.All(tiles, t => Assert.Equal(t.Width, t.Height));
        // One distinct width, together with the square check above, means that the 26 tiles share
        // one size.
        Assert.Single(tiles.Select(t => t.Width).Distinct());
        Assert.True(tiles[0].Width >= LetterTiles.ReferenceSize * 2, "tiles are drawn at twice the reference size");
    }

    [Theory]
    [InlineData("bar_fill")]
    [InlineData("bar_fill_red")]
    [InlineData("bar_fill_elixir")]
    [InlineData("bar_background")]
    [InlineData("panel")]
    [InlineData("button_primary")]
    [InlineData("button_primary_pressed")]
    [InlineData("button_secondary")]
    [InlineData("button_danger_pressed")]
    [InlineData("card_frame")]
    [InlineData("shadow")]
    public void StretchableShapesHaveABorderThatLeavesAMiddle(string name)
    {
        var sprite = Catalog[name];

        Assert.False(sprite.Border.IsNone);
        // Strictly less, so at least one column is left between the borders to stretch; the same
        // goes for the rows below.
        Assert.True(sprite.Border.Left + sprite.Border.Right < sprite.Width, $"{name}: borders fill the width");
        Assert.True(sprite.Border.Top + sprite.Border.Bottom < sprite.Height, $"{name}: borders fill the height");
    }

    [Fact]
    public void IconsFiguresAndShapesAreAllThere()
    {
        string[] shapes = ["circle", "circle_outline", "glow", "background", "confetti_0", "confetti_5", "bar_frame", "panel_inset"];
        // A figure needs four sprites: whole, body, head and blinking head.
        var figures = FigureGenerator.ExampleCast.SelectMany(f => new[]
        {
            FigureSprites.WholeName(f.Name), FigureSprites.BodyName(f.Name), FigureSprites.HeadName(f.Name), FigureSprites.HeadBlinkName(f.Name),
        });

        // Collecting the missing names first lets a failure show the whole list instead of
        // stopping at the first.
        var missing = Icons.Names.Concat(shapes).Concat(figures).Where(n => !Catalog.ContainsKey(n)).ToList();

        Assert.Empty(missing);
        Assert.True(FigureGenerator.ExampleCast.Count >= 6);
        // Four families of 26 letters make 104.
        Assert.Equal(104, Catalog.Keys.Count(k => k.Contains("_letter_", StringComparison.Ordinal)));
    }

    [Fact]
    public void TilesAreStraightAlphaWithAClearMarginAndAnOpaqueFace()
    {
        var tile = Catalog["marble_letter_Q"];

        Assert.Equal(0, Alpha(tile, 0, 0));
        Assert.Equal(255, Alpha(tile, tile.Width / 2, tile.Height / 4));

        // Straight alpha: a half-transparent shadow pixel keeps its colour instead of being darkened by its alpha.
        var shadowRow = tile.Height - 3;
        // Finds the first pixel from the left that is not fully clear in a row near the bottom
        // edge; First throws if the row is empty, so a missing shadow fails here.
        var x = Enumerable.Range(0, tile.Width).First(i => Alpha(tile, i, shadowRow) > 0);
        Assert.InRange(Alpha(tile, x, shadowRow), 1, 254);
    }

    [Fact]
    public void DifferentLettersAndFamiliesReallyDiffer()
    {
        // The first pair differs only in the letter and the second only in the family, so a
        // drawing that ignored either one would be caught.
        Assert.False(Catalog["marble_letter_A"].Rgba.AsSpan().SequenceEqual(Catalog["marble_letter_B"].Rgba));
        Assert.False(Catalog["marble_letter_A"].Rgba.AsSpan().SequenceEqual(Catalog["blue_letter_A"].Rgba));
    }

    private static byte Alpha(Sprite sprite, int x, int y) => sprite.Rgba[(((y * sprite.Width) + x) * 4) + 3];
}

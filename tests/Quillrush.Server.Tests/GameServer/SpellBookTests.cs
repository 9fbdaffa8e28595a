/*
 * Scales each card in the packaged content once with the game's own code and once with the
 * server's SpellBook, at several hero levels, and fails on a difference in name, duration,
 * cooldown, value or cost.
 */
using Quillrush.Model;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>The server prices and scales each shipped card as the game does, so an online cast costs and does what its card says.</summary>
public sealed class SpellBookTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(40)]
    public void Every_shipped_card_at_a_hero_level_matches_the_games_own_scaling(int heroLevel)
    {
        var book = SpellBook.Load(Content);
        var items = ItemDatabase.Load(Path.Combine(Content, "cards", "cards.json"));
        var curves = HeroCurves.LoadCards(Path.Combine(Content, "curves", "cards.json"));

        foreach (var item in items.All)
        {
            var game = item.powerup.powerup.GetPowerupForLevel(heroLevel, curves);
            // Looked up by the id of the already levelled powerup, the same id whose scaled values
            // are compared below.
            var server = book.Card(game.id, heroLevel);
            Assert.NotNull(server);
            // Tuples compare by plain equality with no tolerance, so the server's arithmetic has
            // to round as the game's does.
            Assert.Equal((game.name, game.duration, game.cooldown, game.value, game.elixirCost),
                (server.Name, server.Duration, server.CoolDown, server.Value, server.ElixirCost));
        }
    }

    [Fact]
    public void An_id_that_is_no_card_has_no_spell() => Assert.Null(SpellBook.Load(Content).Card("POWERUP_heal", 1));
}

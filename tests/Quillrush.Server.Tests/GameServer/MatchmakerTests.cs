/*
 * Exercises ticket matching, the query language and the rating update directly, with no server or
 * socket. Entry builds a ticket whose query searches 250 points either way, Matchmaker.Add returns
 * a group once one can form and null while the ticket has to wait, and Count shows how many
 * tickets still wait. The remaining tests call MatchmakerQuery and EloRating on their own.
 */
using Quillrush.Server.GameServer;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Matchmaking;

namespace Quillrush.Server.Tests.GameServer;

public sealed class MatchmakerTests
{
    /// <summary>
    /// Both bounds are inclusive, so a difference of exactly 250 still matches.
    /// </summary>
    private const string Window = "+properties.eloRank:>={0} +properties.eloRank:<={1}";

    [Theory]
    // two players' ratings; each searches ±250 around its own
    [InlineData(1000, 1000, true)]
    [InlineData(1000, 1250, true)]
    [InlineData(1000, 1251, false)]
    [InlineData(100, -150, true)]
    [InlineData(1400, 1000, false)]
    public void Players_are_matched_when_each_is_inside_the_others_rating_window(double first, double second, bool matched)
    {
        var matchmaker = new Matchmaker();
        Assert.Null(matchmaker.Add(Entry("a", first)));
        var group = matchmaker.Add(Entry("b", second));

        Assert.Equal(matched, group != null);
        // A formed group takes both tickets out of the pool. For 1000 and 1251 the first window
        // ends at 1250, so both stay and the count is 2.
        Assert.Equal(matched ? 0 : 2, matchmaker.Count);
    }

    [Fact]
    public void The_oldest_compatible_ticket_is_matched_first_and_a_player_never_meets_itself()
    {
        var matchmaker = new Matchmaker();
        matchmaker.Add(Entry("a", 1000));
        matchmaker.Add(Entry("far", 2000));
        matchmaker.Add(Entry("b", 1100));
        Assert.Null(matchmaker.Add(Entry("a", 1000, session: "a-again")));

        var group = matchmaker.Add(Entry("c", 1050))!;

        // The ticket that completes the group comes first, then the one that was waiting.
        Assert.Equal(["c", "a"], group.Select(e => e.Presence.UserId));
    }

    [Fact]
    public void A_removed_ticket_is_not_matched_and_only_its_own_session_may_remove_it()
    {
        var matchmaker = new Matchmaker();
        var first = Entry("a", 1000);
        matchmaker.Add(first);

        // The refused removal leaves the ticket in place, which the successful one after it
        // depends on.
        Assert.False(matchmaker.Remove(first.Ticket, "someone-else"));
        Assert.True(matchmaker.Remove(first.Ticket, first.Presence.SessionId));
        Assert.Null(matchmaker.Add(Entry("b", 1000)));
    }

    [Fact]
    public void A_larger_group_forms_only_when_every_member_allows_its_size()
    {
        var matchmaker = new Matchmaker();
        Assert.Null(matchmaker.Add(Entry("a", 1000, max: 3, min: 3)));
        // Two tickets would satisfy b's minimum of 2 but not a's minimum of 3, so both wait for c.
        Assert.Null(matchmaker.Add(Entry("b", 1000, max: 3, min: 2)));
        Assert.Equal(3, matchmaker.Add(Entry("c", 1000, max: 3, min: 2))!.Count);
    }

    /// <summary>
    /// A plus clause must hold and a minus clause must not. A bare clause is optional, so eloRank:5
    /// accepts 1000, while a required property that the ticket lacks refuses it.
    /// </summary>
    [Theory]
    [InlineData("+properties.eloRank:>=750 +properties.eloRank:<=1250", 1000, true)]
    [InlineData("+properties.eloRank:>1000", 1000, false)]
    [InlineData("+properties.eloRank:<1001", 1000, true)]
    [InlineData("-properties.eloRank:1000", 1000, false)]
    [InlineData("properties.eloRank:5", 1000, true)]
    [InlineData("*", 1000, true)]
    [InlineData("+properties.region:eu", 1000, false)]
    public void Queries_test_numeric_properties(string query, double rating, bool accepted) =>
        Assert.Equal(accepted, MatchmakerQuery.Parse(query).Accepts(new Dictionary<string, double> { ["eloRank"] = rating }, new Dictionary<string, string>()));

    [Theory]
    [InlineData("+eloRank:>=5")]
    [InlineData("+properties.eloRank:>=abc")]
    [InlineData("+properties.eloRank:")]
    public void Queries_outside_the_language_are_refused(string query) =>
        Assert.Throws<FormatException>(() => MatchmakerQuery.Parse(query));

    /// <summary>
    /// The expected results follow from a step of 32 times score minus expectation. Equal ratings
    /// expect 0.5, so a win moves 16 points; 1200 against 1000 expects about 0.76, so a win moves
    /// about 7.7, giving 1208 and 992 after rounding.
    /// </summary>
    [Theory]
    // ratings before, the first player's score, ratings after (rounded)
    [InlineData(1000, 1000, 1.0, 1016, 984)]
    [InlineData(1000, 1000, 0.5, 1000, 1000)]
    [InlineData(1200, 1000, 1.0, 1208, 992)]
    [InlineData(1000, 1200, 1.0, 1024, 1176)]
    public void Ratings_move_by_the_standard_elo_update(double first, double second, double score, double newFirst, double newSecond)
    {
        var (a, b) = EloRating.Update(first, second, score);
        Assert.Equal(newFirst, Math.Round(a));
        Assert.Equal(newSecond, Math.Round(b));
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in the bounds whatever the machine's locale. The
    /// session id is derived from the user unless a test names another.
    /// </summary>
    private static MatchmakerEntry Entry(string user, double rating, string? session = null, int min = 2, int max = 2) => new(
        Guid.NewGuid().ToString(), new Presence(user, session ?? user + "-session", user),
        MatchmakerQuery.Parse(string.Format(System.Globalization.CultureInfo.InvariantCulture, Window, rating - 250, rating + 250)), min, max,
        new Dictionary<string, double> { ["eloRank"] = rating }, new Dictionary<string, string>());
}

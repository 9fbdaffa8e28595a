/*
 * Checks the matchmaking pool, the query language of its tickets, the reading of a request and the
 * Elo update by calling them directly, with no server or socket. Pool tests build tickets with the
 * Entry helper, add them one at a time and read each outcome: Group holds the matched entries,
 * Refusal tells that a ticket was not taken, and Count how many still wait. Each pool test makes
 * its own Matchmaker, so no state passes between them, but the order of adds within a test decides
 * who meets whom.
 */
using Quillrush.Server.GameServer;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Matchmaking;

namespace Quillrush.Server.Tests.GameServer;

public sealed class MatchmakerTests
{
    /// <summary>
    /// The two slots take the lowest and highest rating a ticket accepts, both ends included; for a
    /// rating of 1000 Entry fills in 750 and 1250.
    /// </summary>
    private const string Window = "+properties.eloRank:>={0} +properties.eloRank:<={1}";

    /// <summary>
    /// The edge itself counts as inside: 1000 and 1250 match, 1251 is one point too far. The pair
    /// 100 and -150 is also exactly 250 apart, and its windows put negative bounds into the query
    /// text.
    /// </summary>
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
        Assert.Null(matchmaker.Add(Entry("a", first)).Group);
        var group = matchmaker.Add(Entry("b", second)).Group;

        Assert.Equal(matched, group != null);
        // A match takes both tickets out of the pool; without one the newcomer stays beside the
        // first.
        Assert.Equal(matched ? 0 : 2, matchmaker.Count);
    }

    [Fact]
    public void The_oldest_compatible_ticket_is_matched_first_and_a_player_never_meets_itself()
    {
        var matchmaker = new Matchmaker();
        matchmaker.Add(Entry("a", 1000));
        matchmaker.Add(Entry("far", 2000));
        matchmaker.Add(Entry("b", 1100));
        Assert.Null(matchmaker.Add(Entry("a", 1000, session: "a-again")).Group);

        var group = matchmaker.Add(Entry("c", 1050)).Group!;

        // The group lists the newcomer first, then the ticket that was waiting.
        Assert.Equal(["c", "a"], group.Select(e => e.Presence.UserId));
    }

    [Fact]
    public void A_removed_ticket_is_not_matched_and_only_its_own_session_may_remove_it()
    {
        var matchmaker = new Matchmaker();
        var first = Entry("a", 1000);
        matchmaker.Add(first);

        // A refused removal must leave the ticket in place, which the next call, with the right
        // session, shows by still finding it.
        Assert.False(matchmaker.Remove(first.Ticket, "someone-else"));
        Assert.True(matchmaker.Remove(first.Ticket, first.Presence.SessionId));
        // Equal ratings would pair at once if the first ticket were still in the pool.
        Assert.Null(matchmaker.Add(Entry("b", 1000)).Group);
    }

    [Fact]
    public void A_waiting_ticket_that_refuses_the_newcomer_is_passed_over_and_holds_no_one()
    {
        var matchmaker = new Matchmaker();
        // Inside everyone's window, but it wants players no one here is.
        matchmaker.Add(Entry("picky", 1000, query: "+properties.eloRank:>=5000"));

        // The newcomer accepts the picky ticket's 1000, but that ticket asks for 5000 or more, and
        // both sides must agree. So this player has to wait too.
        Assert.Null(matchmaker.Add(Entry("a", 1000)).Group);
        Assert.Equal(["b", "a"], matchmaker.Add(Entry("b", 1010)).Group!.Select(e => e.Presence.UserId));
        // Only the picky ticket is left; being the oldest did not stop the two behind it from
        // meeting.
        Assert.Equal(1, matchmaker.Count);
    }

    [Theory]
    // the tickets a player already holds (sessions "s0", "s1", ...), the session of the next, whether it is taken
    [InlineData(1, "s0", false)]
    [InlineData(1, "s1", true)]
    [InlineData(Matchmaker.MaxTicketsPerUser - 1, "new", true)]
    [InlineData(Matchmaker.MaxTicketsPerUser, "new", false)]
    public void A_session_holds_one_ticket_and_a_player_a_few(int held, string session, bool taken)
    {
        var matchmaker = new Matchmaker();
        for (var i = 0; i < held; i++)
        {
            // These tickets share one rating and would fit each other's windows, yet they pile up
            // because they belong to one player.
            Assert.Null(matchmaker.Add(Entry("hoarder", 1000, session: "s" + i)).Refusal);
        }

        var outcome = matchmaker.Add(Entry("hoarder", 1000, session: session));

        Assert.Equal(taken, outcome.Refusal is null);
        // The count also shows that no two of the player's tickets were paired, since a pair would
        // have left the pool: one held plus one taken must give 2.
        Assert.Equal(held + (taken ? 1 : 0), matchmaker.Count);
    }

    [Fact]
    public void A_ticket_put_back_at_the_head_is_matched_before_older_ones_and_a_closed_session_leaves_the_pool()
    {
        var matchmaker = new Matchmaker();
        var older = Entry("older", 1000);
        matchmaker.Add(older);
        matchmaker.Add(Entry("far", 2000));
        // 1300 and 1000 are 300 apart, so this ticket waits instead of meeting the older one.
        Assert.Null(matchmaker.AddAtHead(Entry("jilted", 1300)).Group);

        // 1150 fits both waiting tickets, 1000 and 1300, so only their place in the pool decides,
        // and the head wins over the earlier add.
        Assert.Equal(["c", "jilted"], matchmaker.Add(Entry("c", 1150)).Group!.Select(e => e.Presence.UserId));
        Assert.Equal(["d", "older"], matchmaker.Add(Entry("d", 1050)).Group!.Select(e => e.Presence.UserId));
        // Entry names a session after its user unless told otherwise, so this is the session of
        // the 2000 ticket, the last one waiting.
        matchmaker.RemoveSession("far-session");
        Assert.Equal(0, matchmaker.Count);
    }

    [Fact]
    public void Adds_and_removals_do_not_grow_with_the_pool()
    {
        // Players 501 points apart never fit each other's ±250 windows, so all wait. A pool that scanned every
        // ticket on each add would take minutes here; the rating index takes well under a second.
        const int Players = 20_000;
        var entries = Enumerable.Range(0, Players).Select(i => Entry("p" + i, i * 501.0)).ToList();
        var matchmaker = new Matchmaker();
        // The entries are already built by now, so parsing their queries is not part of the
        // measured time.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        foreach (var entry in entries)
        {
            matchmaker.Add(entry);
        }

        Assert.Equal(Players, matchmaker.Count);
        // The newcomer's 5,010,010 is 10 points from p10000 and 491 from p10001, so exactly one
        // waiting ticket can fit.
        Assert.NotNull(matchmaker.Add(Entry("late", Players / 2 * 501.0 + 10)).Group);
        // The loop also covers p10000, which has already left with its match; the result of Remove
        // is ignored for that reason.
        foreach (var entry in entries)
        {
            matchmaker.Remove(entry.Ticket, entry.Presence.SessionId);
        }

        Assert.Equal(0, matchmaker.Count);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"{Players} adds and removals took {watch.Elapsed}");
    }

    /// <summary>
    /// A plus makes a term required and a minus forbids it. A term with no sign never rules a
    /// player out, so 1000 passes "properties.eloRank:5", while a required property the player
    /// lacks fails.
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

    /// <summary>
    /// In turn: a name without the "properties." prefix, a comparison with something that is no
    /// number, and a term with no value.
    /// </summary>
    [Theory]
    [InlineData("+eloRank:>=5")]
    [InlineData("+properties.eloRank:>=abc")]
    [InlineData("+properties.eloRank:")]
    public void Queries_outside_the_language_are_refused(string query) =>
        Assert.Throws<FormatException>(() => MatchmakerQuery.Parse(query));

    /// <summary>
    /// Several required comparisons narrow to the tightest: above 750 and at least 900 give 900.
    /// The range does not tell strict from inclusive, so "&lt;1250" still yields 1250 and Accepts
    /// must have the last word. Optional and forbidden terms, and other properties, leave it open.
    /// </summary>
    [Theory]
    [InlineData("+properties.eloRank:>=750 +properties.eloRank:<=1250", 750, 1250)]
    [InlineData("+properties.eloRank:>750 +properties.eloRank:<1250 +properties.eloRank:>=900", 900, 1250)]
    [InlineData("+properties.eloRank:1000", 1000, 1000)]
    [InlineData("properties.eloRank:>=750 -properties.eloRank:<=900 +properties.level:>=3", double.NegativeInfinity, double.PositiveInfinity)]
    [InlineData("*", double.NegativeInfinity, double.PositiveInfinity)]
    public void A_query_bounds_the_ratings_it_can_accept_by_its_required_comparisons(string query, double low, double high) =>
        Assert.Equal((low, high), MatchmakerQuery.Parse(query).Bounds("eloRank"));

    /// <summary>
    /// A null refusal means the request is taken. Counts may come as numbers or numeric strings,
    /// and the query and properties may be left out, but a property that is present must have the
    /// right type.
    /// </summary>
    [Theory]
    [InlineData("""{"min_count":2,"max_count":2,"query":"*","numeric_properties":{"eloRank":1000},"string_properties":{"region":"eu"}}""", null)]
    [InlineData("""{"min_count":"2","max_count":"2"}""", null)]
    [InlineData("""{"min_count":3,"max_count":3}""", "min_count and max_count must both be 2 (got 3 and 3)")]
    [InlineData("""{"min_count":2,"max_count":3}""", "(got 2 and 3)")]
    [InlineData("""{"min_count":3,"max_count":2}""", "(got 3 and 2)")]
    [InlineData("""{"min_count":1,"max_count":2}""", "(got 1 and 2)")]
    [InlineData("""{"max_count":2}""", "(got none and 2)")]
    [InlineData("""{"min_count":2,"max_count":2,"numeric_properties":{"eloRank":null}}""", "Numeric property \"eloRank\" must be a number.")]
    [InlineData("""{"min_count":2,"max_count":2,"numeric_properties":{"eloRank":"1000"}}""", "Numeric property \"eloRank\" must be a number.")]
    [InlineData("""{"min_count":2,"max_count":2,"string_properties":{"region":null}}""", "String property \"region\" must be a string.")]
    [InlineData("""{"min_count":2,"max_count":2,"query":5}""", "the query must be a string")]
    [InlineData("""{"min_count":2,"max_count":2,"query":"+eloRank:>=5"}""", "unsupported matchmaker query term")]
    public void A_request_is_taken_only_for_a_battle_of_two_with_well_typed_properties(string body, string? refusal)
    {
        var (request, reason) = MatchmakerRequest.Read(System.Text.Json.Nodes.JsonNode.Parse(body)!.AsObject());

        Assert.Equal(refusal is null, request is not null);
        if (refusal is not null)
        {
            // The rows give only a part of the message, so the check is for containment.
            Assert.Contains(refusal, reason, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The rows fit a step of 32 times the score minus the expected score. At 1200 against 1000 the
    /// favourite expects about 0.76, so a win moves 32 × 0.24, about 7.7 points: 1208 and 992. An
    /// upset win moves about 24.3.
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
    /// Builds a ticket with a fresh id whose rating is both its eloRank property and the centre of
    /// its window, unless a query is given. The invariant culture keeps the number format the
    /// parser reads, whatever the machine's locale.
    /// </summary>
    private static MatchmakerEntry Entry(string user, double rating, string? session = null, string? query = null) => new(
        Guid.NewGuid().ToString(), new Presence(user, session ?? user + "-session", user),
        MatchmakerQuery.Parse(query ?? string.Format(System.Globalization.CultureInfo.InvariantCulture, Window, rating - 250, rating + 250)),
        new Dictionary<string, double> { ["eloRank"] = rating }, new Dictionary<string, string>());
}

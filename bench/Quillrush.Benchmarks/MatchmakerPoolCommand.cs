using System.Diagnostics;
using System.Globalization;
using Quillrush.Server.GameServer;
using Quillrush.Server.GameServer.Matchmaking;

namespace Quillrush.Benchmarks;

/// <summary>
/// "matchmaker-pool": the matchmaker with a large pool. Tickets of players 501 rating points apart (no two fit
/// each other's ±250 windows, so all wait) are added, one newcomer is paired, and every ticket is removed; then
/// a pool of tickets inside the newcomer's window that all refuse it (the index cannot skip those) and one
/// ordinary add among them. Prints the time of each step.
/// </summary>
public static class MatchmakerPoolCommand
{
    public const string Command = "matchmaker-pool";

    public static void Run(string[] args)
    {
        var tickets = args.SkipWhile(a => a != "--tickets").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(60_000);
        var spread = Enumerable.Range(0, tickets).Select(i => Entry("p" + i, i * 501.0, Window(i * 501.0))).ToList();
        var matchmaker = new Matchmaker();

        var watch = Stopwatch.StartNew();
        foreach (var entry in spread)
        {
            matchmaker.Add(entry);
        }

        var added = watch.Elapsed;
        watch.Restart();
        var paired = matchmaker.Add(Entry("newcomer", tickets / 2 * 501.0 + 10, Window(tickets / 2 * 501.0 + 10))).Group is not null;
        var pairing = watch.Elapsed;
        watch.Restart();
        foreach (var entry in spread)
        {
            matchmaker.Remove(entry.Ticket, entry.Presence.SessionId);
        }

        var removed = watch.Elapsed;
        Report($"{tickets} tickets added in {added.TotalMilliseconds:F0} ms ({added.TotalMicroseconds / tickets:F2} µs each)");
        Report($"one newcomer {(paired ? "paired" : "NOT paired")} in {pairing.TotalMicroseconds:F0} µs; all removed in {removed.TotalMilliseconds:F0} ms");

        var refusing = new Matchmaker();
        for (var i = 0; i < tickets; i++)
        {
            refusing.Add(Entry("picky" + i, 1000, "+properties.eloRank:>=5000"));
        }

        watch.Restart();
        refusing.Add(Entry("ordinary", 1000, Window(1000)));
        Report($"one ordinary add among {tickets} tickets in its window that refuse it: {watch.Elapsed.TotalMilliseconds:F1} ms");
    }

    private static void Report(FormattableString line) => Console.WriteLine(FormattableString.Invariant(line));

    private static string Window(double rating) =>
        string.Create(CultureInfo.InvariantCulture, $"+properties.eloRank:>={rating - 250} +properties.eloRank:<={rating + 250}");

    private static MatchmakerEntry Entry(string user, double rating, string query) => new(
        Guid.NewGuid().ToString(), new Presence(user, user + "-session", user), MatchmakerQuery.Parse(query),
        new Dictionary<string, double> { [Matchmaker.RatingProperty] = rating }, new Dictionary<string, string>());
}

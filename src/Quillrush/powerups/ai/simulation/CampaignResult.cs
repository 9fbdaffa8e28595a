/*
 * Turns the tallies of a finished campaign into averages and renders them as a text table or as
 * JSON. Games holds one tally per story game, summed over the runs, while Runs holds one per story
 * played. The averages are worked out from these lists on each read, and both renderings draw on
 * them, so a change to an average shows in both.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillrush.AI.Simulation;

/// <summary>The sums of a campaign: each game's win rate over every battle of it, and per story the battles, the waiting and the hero's growth.</summary>
public sealed record CampaignResult(CampaignRequest Request, IReadOnlyList<GameTally> Games, IReadOnlyList<RunTally> Runs)
{
    /// <summary>
    /// The cast keeps the fraction: 15 finished runs of 20 give 0.75, where integer division would
    /// give 0.
    /// </summary>
    public double FinishedShare => Runs.Count == 0 ? 0 : Runs.Count(r => r.Finished) / (double)Runs.Count;

    /// <summary>
    /// Runs that gave up count too, with the battles they played until then.
    /// </summary>
    public double AverageBattles => Runs.Count == 0 ? 0 : Runs.Average(r => r.Battles);

    public double AverageWaitingHours => Runs.Count == 0 ? 0 : Runs.Average(r => r.WaitingSeconds) / 3600.0;

    /// <summary>The hero's average level at the end of each story level, over the runs that got there.</summary>
    public IReadOnlyList<double> LevelEndHeroLevels => AtLevelEnds(r => r.LevelEndHeroLevels, level => level);

    /// <summary>The average hours waited for lives from the story's start to each story level's end, over the runs that got there.</summary>
    public IReadOnlyList<double> LevelEndWaitingHours => AtLevelEnds(r => r.LevelEndWaitingSeconds, seconds => seconds / 3600.0);

    /// <summary>
    /// Takes entry i of each run's list, leaving out runs whose list is shorter. A run that gives
    /// up also records an entry for the level it stopped in, so it counts there but not in later
    /// levels. The first DefaultIfEmpty makes the result empty when there are no games; the second
    /// gives 0 for a level no run reached, where Average would otherwise throw.
    /// </summary>
    private IReadOnlyList<double> AtLevelEnds<T>(Func<RunTally, List<T>> of, Func<T, double> value) => [.. Enumerable.Range(0, Games.Select(g => g.Level).DefaultIfEmpty().Max())
        .Select(i => Runs.Where(r => of(r).Count > i).Select(r => value(of(r)[i])).DefaultIfEmpty().Average())];

    public string ToTable()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(string.Format(c, "Story campaign: player skill {0:0.##}, {1} runs from seed {2}", Request.PlayerSkill, Request.Runs, Request.Seed));
        text.AppendLine("| level | game | battles | win rate |");
        text.AppendLine("|---|---|---|---|");
        foreach (var game in Games)
        {
            // Lost games are replayed, so 20 runs that each lose once and then win show 40 battles
            // and 50.0 %.
            text.AppendLine(string.Format(c, "| {0} | {1} | {2} | {3:0.0} % |", game.Level, game.Game, game.Battles, game.WinRate * 100));
        }

        text.AppendLine();
        text.AppendLine(string.Format(c, "story finished in {0:0} % of runs; per run {1:0.0} battles and {2:0.0} hours waiting for lives", FinishedShare * 100, AverageBattles, AverageWaitingHours));
        text.AppendLine("hero level at each level's end: " + string.Join(", ", LevelEndHeroLevels.Select((v, i) => string.Format(c, "level {0}: {1:0.0}", i + 1, v))));
        return text.ToString();
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read, because disposing the writer flushes its
        // buffered text into the stream.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("playerSkill", Request.PlayerSkill);
            json.WriteNumber("seed", Request.Seed);
            json.WriteNumber("runs", Request.Runs);
            // Shares stay fractions from 0 to 1 here, while the table shows percentages.
            json.WriteNumber("finishedShare", Math.Round(FinishedShare, 4));
            json.WriteNumber("averageBattles", Math.Round(AverageBattles, 2));
            json.WriteNumber("averageWaitingHours", Math.Round(AverageWaitingHours, 2));
            json.WriteStartArray("games");
            foreach (var game in Games)
            {
                json.WriteStartObject();
                json.WriteNumber("level", game.Level);
                json.WriteNumber("game", game.Game);
                json.WriteNumber("battles", game.Battles);
                json.WriteNumber("winRate", Math.Round(game.WinRate, 4));
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteStartArray("levelEndHeroLevels");
            foreach (var level in LevelEndHeroLevels)
            {
                json.WriteNumberValue(Math.Round(level, 2));
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

/*
 * Condenses a list of battle outcomes into one immutable record and renders that record as text.
 * Of does all the calculation: it averages each measure and ranks the words and powerups by
 * frequency. ToJson and ToTable then only round and lay out the stored values, so they can be
 * called in either order or repeatedly. The JSON carries the numbers alone, while the table also
 * names the game and hero and prints the ranked lists.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillrush.AI.Simulation;

/// <summary>The sums of a simulation: win rate, rounds, damage and words per battle, and the words most often found.</summary>
public sealed record SimulationResult(
    SimulationRequest Request,
    string Game,
    string Hero,
    double PlayerWinRate,
    double AverageRounds,
    double AveragePlayerDamage,
    double AverageOpponentDamage,
    double AverageFirstComputerTurnDamage,
    double FirstComputerTurnSurvivalRate,
    double AveragePlayerWords,
    double AverageOpponentWords,
    double AverageOpponentPowerups,
    double AverageComputerTurnSeconds,
    double AverageOpponentPowerupsInPlayersTurn,
    IReadOnlyList<KeyValuePair<string, int>> CommonPlayerWords,
    IReadOnlyList<KeyValuePair<string, int>> CommonOpponentWords,
    IReadOnlyList<KeyValuePair<string, int>> CommonOpponentPowerups)
{
    /// <summary>
    /// Caps each ranked list, which keeps its line in the table short; a list with fewer distinct
    /// entries is shown whole.
    /// </summary>
    private const int CommonWordsShown = 8;

    /// <param name="game">The story game as the table names it.</param>
    /// <param name="hero">The player's hero as the table names it.</param>
    internal static SimulationResult Of(SimulationRequest request, string game, string hero, List<BattleOutcome> outcomes)
    {
        // Enumerable.Average throws on an empty sequence, so a run without battles yields 0 here.
        // Yes-or-no facts are passed in as 1 or 0, which makes their average a rate: 3 wins in 4
        // battles give 0.75.
        double Average(Func<BattleOutcome, double> of) => outcomes.Count == 0 ? 0 : outcomes.Average(of);
        // The arguments are positional and many share the type double, so a swapped pair would
        // still compile; keep them in the order of the record's parameters. The computer's turn
        // time is averaged over all turns rather than per battle: turns of 10 s in one battle and
        // 20 s and 30 s in another give 20, not 17.5. DefaultIfEmpty makes it 0 when no turn was
        // played.
        return new SimulationResult(
            request,
            game,
            hero,
            Average(o => o.PlayerWon ? 1 : 0),
            Average(o => o.Rounds),
            Average(o => o.PlayerDamage),
            Average(o => o.OpponentDamage),
            Average(o => o.FirstComputerTurnDamage),
            Average(o => o.SurvivedFirstComputerTurn ? 1 : 0),
            Average(o => o.PlayerWords.Count),
            Average(o => o.OpponentWords.Count),
            Average(o => o.OpponentPowerups.Count),
            outcomes.SelectMany(o => o.ComputerTurnSeconds).DefaultIfEmpty().Average(),
            Average(o => o.OpponentPowerupsInPlayersTurn),
            Common(outcomes.SelectMany(o => o.PlayerWords)),
            Common(outcomes.SelectMany(o => o.OpponentWords)),
            Common(outcomes.SelectMany(o => o.OpponentPowerups)));
    }

    /// <summary>
    /// Rates stay fractions of 1 with four decimals, so 2 wins in 3 battles are written as 0.6667,
    /// while the other averages get two decimals.
    /// </summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so its block must close, which flushes it, before the
        // stream is read below; otherwise the text could be cut short or empty.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("level", Request.Level);
            json.WriteNumber("game", Request.Game);
            json.WriteNumber("battles", Request.Battles);
            json.WriteNumber("playerSkill", Request.PlayerSkill);
            json.WriteNumber("playerWinRate", Math.Round(PlayerWinRate, 4));
            json.WriteNumber("averageRounds", Math.Round(AverageRounds, 2));
            json.WriteStartObject("averageDamage");
            json.WriteNumber("player", Math.Round(AveragePlayerDamage, 2));
            json.WriteNumber("opponent", Math.Round(AverageOpponentDamage, 2));
            json.WriteEndObject();
            json.WriteStartObject("firstComputerTurn");
            json.WriteNumber("averageDamage", Math.Round(AverageFirstComputerTurnDamage, 2));
            json.WriteNumber("survivalRate", Math.Round(FirstComputerTurnSurvivalRate, 4));
            json.WriteEndObject();
            json.WriteStartObject("averageWords");
            json.WriteNumber("player", Math.Round(AveragePlayerWords, 2));
            json.WriteNumber("opponent", Math.Round(AverageOpponentWords, 2));
            json.WriteEndObject();
            json.WriteStartObject("averagePowerups");
            json.WriteNumber("opponent", Math.Round(AverageOpponentPowerups, 2));
            json.WriteNumber("opponentInPlayersTurn", Math.Round(AverageOpponentPowerupsInPlayersTurn, 2));
            json.WriteEndObject();
            json.WriteNumber("averageComputerTurnSeconds", Math.Round(AverageComputerTurnSeconds, 2));
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public string ToTable()
    {
        // One fixed culture for all lines keeps the decimal point a dot whatever the machine's
        // language.
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(string.Format(c, "Level {0} game {1} ({2}): {3} battles, player skill {4:0.##}, hero {5}",
            Request.Level, Request.Game, Game, Request.Battles, Request.PlayerSkill, Hero));
        // The layout is a left-aligned label of 22 characters and two right-aligned columns of 12;
        // the rows below must keep these widths to line up.
        text.AppendLine(string.Format(c, "{0,-22}{1,12}{2,12}", string.Empty, "player", "computer"));
        // The number takes 11 characters and the percent sign the twelfth. A battle the player did
        // not win counts for the computer, so 0.75 prints as 75.0% and 25.0%.
        text.AppendLine(string.Format(c, "{0,-22}{1,11:0.0}%{2,11:0.0}%", "win rate", PlayerWinRate * 100, (1 - PlayerWinRate) * 100));
        text.AppendLine(string.Format(c, "{0,-22}{1,12:0.0}{2,12:0.0}", "damage dealt", AveragePlayerDamage, AverageOpponentDamage));
        // The empty string holds the player's column open, so that the figure lands under the
        // computer's heading.
        text.AppendLine(string.Format(c, "{0,-22}{1,12}{2,12:0.0}", "1st computer turn dmg", string.Empty, AverageFirstComputerTurnDamage));
        text.AppendLine(string.Format(c, "{0,-22}{1,11:0.0}%", "survive 1st comp. turn", FirstComputerTurnSurvivalRate * 100));
        text.AppendLine(string.Format(c, "{0,-22}{1,12:0.0}{2,12:0.0}", "words found", AveragePlayerWords, AverageOpponentWords));
        text.AppendLine(string.Format(c, "{0,-22}{1,12:0.0}{2,12:0.0}", "powerups cast", 0, AverageOpponentPowerups));
        text.AppendLine(string.Format(c, "{0,-22}{1,12}{2,12:0.0}", "  in the player's turn", string.Empty, AverageOpponentPowerupsInPlayersTurn));
        text.AppendLine(string.Format(c, "{0,-22}{1,12}{2,12:0.0}", "computer turn (s)", string.Empty, AverageComputerTurnSeconds));
        text.AppendLine(string.Format(c, "{0,-22}{1,12:0.0}", "rounds", AverageRounds));
        text.AppendLine("player's words:   " + Listed(CommonPlayerWords));
        text.AppendLine("computer's words: " + Listed(CommonOpponentWords));
        text.AppendLine("computer's powerups: " + Listed(CommonOpponentPowerups));
        return text.ToString();
    }

    /// <summary>
    /// Ties in count are broken by ordinal text order, so equal counts are listed in the same order
    /// on each run: b, a, b, c gives b 2, a 1, c 1.
    /// </summary>
    private static List<KeyValuePair<string, int>> Common(IEnumerable<string> words) =>
        [.. words.CountBy(w => w).OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(CommonWordsShown)];

    /// <summary>
    /// Joins entries in the order given, such as "tree ×3, sea ×1", and says "none" so that the
    /// line is not left blank.
    /// </summary>
    private static string Listed(IReadOnlyList<KeyValuePair<string, int>> words) =>
        words.Count == 0 ? "none" : string.Join(", ", words.Select(p => $"{p.Key} ×{p.Value}"));
}

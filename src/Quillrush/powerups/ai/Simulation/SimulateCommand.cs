using System.Globalization;

namespace Quillrush.AI.Simulation;

/// <summary>
/// "--simulate LEVEL GAME --battles N --player-skill S [--json] [--seed K] [--hero AVATAR] [--boost H,A,D]": parses the balancing
/// simulator's command line. LEVEL and GAME are 1-based positions in the story.
/// </summary>
public sealed record SimulateCommand(SimulationRequest Request, bool Json)
{
    public const string Flag = "--simulate";

    public const string Usage = "usage: --simulate LEVEL GAME --battles N --player-skill S [--json] [--seed K] [--hero AVATAR] [--boost H,A,D]";

    /// <summary>Reads the arguments after "--simulate"; a bad one raises <see cref="ArgumentException"/> saying which.</summary>
    public static SimulateCommand Parse(IReadOnlyList<string> args)
    {
        if (args.Count < 2)
        {
            throw new ArgumentException($"LEVEL and GAME are missing; {Usage}");
        }

        var level = Whole(args[0], "LEVEL");
        var game = Whole(args[1], "GAME");
        int? battles = null;
        float? skill = null;
        var json = false;
        var seed = 1;
        int? hero = null;
        var boosts = default(HeroBoosts);
        for (var i = 2; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--battles":
                    battles = Whole(Value(args, ++i, "--battles"), "--battles");
                    break;
                case "--player-skill":
                    skill = Fraction(Value(args, ++i, "--player-skill"));
                    break;
                case "--seed":
                    seed = Whole(Value(args, ++i, "--seed"), "--seed");
                    break;
                case "--hero":
                    hero = Whole(Value(args, ++i, "--hero"), "--hero");
                    break;
                case "--boost":
                    boosts = Boosts(Value(args, ++i, "--boost"));
                    break;
                case "--json":
                    json = true;
                    break;
                default:
                    throw new ArgumentException($"unknown argument \"{args[i]}\"; {Usage}");
            }
        }

        if (battles == null)
        {
            throw new ArgumentException($"--battles N is missing; {Usage}");
        }

        return new SimulateCommand(new SimulationRequest(level, game, battles.Value, skill ?? throw new ArgumentException($"--player-skill S is missing; {Usage}"), seed, hero, boosts), json);
    }

    internal static string Value(IReadOnlyList<string> args, int index, string name) =>
        index < args.Count ? args[index] : throw new ArgumentException($"{name} needs a value; {Usage}");

    internal static int Whole(string text, string name) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new ArgumentException($"{name} must be a whole number from 1, not \"{text}\"");

    private static HeroBoosts Boosts(string text)
    {
        var parts = text.Split(',');
        var values = new float[3];
        var valid = parts.Length == values.Length;
        for (var i = 0; valid && i < values.Length; i++)
        {
            valid = float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) && values[i] >= 0;
        }

        return valid
            ? new HeroBoosts(values[0], values[1], values[2])
            : throw new ArgumentException($"--boost must be three numbers of 0 or more, health,attack,defense (e.g. 20,30,10), not \"{text}\"");
    }

    internal static float Fraction(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value is >= 0 and <= 1
            ? value
            : throw new ArgumentException($"--player-skill must be a number from 0 to 1, not \"{text}\"");
}

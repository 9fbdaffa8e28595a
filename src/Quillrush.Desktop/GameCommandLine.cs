/*
 * Declares the game's options, parses the arguments and turns an error-free result into a Launch
 * record. The constructor registers the option fields on one root command and attaches CheckModes,
 * so Parse runs both the per-option parsers and the rules between options, and gathers their
 * complaints as errors in the ParseResult. A parser that refuses its text adds an error and
 * returns a filler value, so callers must look at Errors before they call Read. Read leans on the
 * same rules: it unwraps --battles without a test because CheckModes has demanded it beside
 * --simulate.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Quillrush.AI.Simulation;
using Quillrush.Art;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;

namespace Quillrush.Desktop;

/// <summary>
/// The game's one command line. Every option may stand anywhere; "--data-dir" and "--window" go with every mode.
/// Without a mode the game opens for play.
/// </summary>
public sealed class GameCommandLine
{
    /// <summary>
    /// The exit code for arguments the game refuses. It differs from the 1 that a failed run or a
    /// second game on the same data folder returns, so a script can tell a typing mistake from a
    /// failure.
    /// </summary>
    public const int BadCommandLine = 2;

    /// <summary>
    /// Serves twice: as the value when --player-skill is not given, and as the filler Skill returns
    /// after it has added an error.
    /// </summary>
    private const float DefaultPlayerSkill = 0.5f;

    /// <summary>
    /// RootCommand brings --help and --version with it, which is why neither is declared here. It
    /// gets no action of its own, so a parsed result with an action means one of those two was
    /// asked for.
    /// </summary>
    private readonly RootCommand _root = new("Quillrush, a word-battle game. Without a mode option the game opens for play.");

    private readonly Option<string> _dataDir = Text("--data-dir", "DIR", "Keep the player's data (records, preferences, log, embedded backend) in DIR instead of $XDG_DATA_HOME/quillrush.");

    private readonly Option<DesktopHostOptions> _window = new("--window")
    {
        HelpName = "WxH",
        Description = "Start with this window size, e.g. 540x960 (the game is laid out at 540 × 960 and scales to fit).",
        CustomParser = WindowSize,
    };

    /// <summary>
    /// Read stores this path inside the window options, not as a property of its own on Launch.
    /// </summary>
    private readonly Option<string> _frameLog = Text("--frame-log", "FILE", "Write every frame's cost (update, draw and present time, allocated bytes, draw calls) to FILE as CSV, with a summary line per battle.");

    /// <summary>
    /// The value type is a plain pair, so an option left out reads as (0, 0). Read has to ask for
    /// the option's result to tell whether it was given.
    /// </summary>
    private readonly Option<(int Level, int Game)> _battle = Positions("--battle", "Development: open story battle GAME of LEVEL (1-based) once start-up is done.");

    /// <summary>
    /// Nullable because absence means different things: a story battle receives null, while both
    /// simulators fall back to seed 1.
    /// </summary>
    private readonly Option<int?> _seed = Count("--seed", "N", "With --battle: repeat the board layouts and turn order. With --simulate or --simulate-story: the simulator's seed (default 1).");

    private readonly Option<string> _screen = Text("--screen", "NAME", $"Development: end start-up on one screen ({string.Join(", ", DevScreens.Names)}); use a throwaway --data-dir.");

    private readonly Option<bool> _gallery = new("--gallery") { Description = "Show every widget on one screen instead of the game." };

    private readonly Option<string> _revealWords = Text("--reveal-words", "FILE", "Development: append each board's rows and hidden words to FILE (they never go to the player's log).");

    private readonly Option<string> _writeIcon = Text("--write-icon", "FILE", "No window: write the game's icon to FILE: a PNG, or a macOS icon set when FILE ends in .icns (the installers use them).");

    private readonly Option<int?> _iconSize = new("--icon-size")
    {
        HelpName = "N",
        Description = $"With --write-icon: the PNG's side in pixels, {IconFiles.SmallestSide} to {IconFiles.LargestSide} (default {GameIcon.MenuSize}).",
        CustomParser = IconSide,
    };

    private readonly Option<(int Level, int Game)> _simulate = Positions("--simulate", "No window: simulate battles of story game GAME of LEVEL (1-based) and print the result.");

    private readonly Option<int?> _battles = Count("--battles", "N", "With --simulate (required): how many battles to simulate.");

    private readonly Option<bool> _simulateStory = new("--simulate-story")
    {
        Description = "No window: play the whole story in order with a hero that grows, as a player of --player-skill would, and print each game's win rate.",
    };

    private readonly Option<int?> _runs = Count("--runs", "N", "With --simulate-story: how many times to play the story (default 20).");

    private readonly Option<ProfileGrant> _grant = new("--grant")
    {
        HelpName = "XP,COINS,GEMS",
        Description = "Development: add this much experience, coins and gems to the profile as start-up ends; use a throwaway --data-dir.",
        CustomParser = Grant,
    };

    private readonly Option<bool> _resetWeeklyBoard = new("--reset-weekly-board")
    {
        Description = "Development: the embedded game server resets the weekly leaderboard as it starts, so its top ranks find their rewards at once; use a throwaway --data-dir.",
    };

    /// <summary>
    /// The default makes a value available even when nobody typed the option. Checks on whether the
    /// player gave it must therefore look at Implicit, not only at whether a result exists.
    /// </summary>
    private readonly Option<float> _playerSkill = new("--player-skill")
    {
        HelpName = "S",
        Description = "With --simulate or --simulate-story: the scripted player's skill from 0 to 1.",
        CustomParser = Skill,
        DefaultValueFactory = _ => DefaultPlayerSkill,
    };

    private readonly Option<int?> _hero = Count("--hero", "AVATAR", "With --simulate: play the hero of this avatar id (default the first hero).");

    private readonly Option<HeroBoosts> _boost = new("--boost")
    {
        HelpName = "H,A,D",
        Description = "With --simulate: skill boosts to health, attack and defense, e.g. 20,30,10.",
        CustomParser = Boosts,
    };

    private readonly Option<string> _chart = Text("--chart", "FILE",
        "With --simulate or --simulate-story: also play every story game (--simulate) or the whole story (--simulate-story) at --player-skill and 0.25 either side, and draw the win rates to FILE as a PNG heat map.");

    private readonly Option<LogLevel?> _logLevel = new("--log-level")
    {
        HelpName = "debug|info|warning|error",
        Description = "What the console shows, from this level up (default warning, or the setting logLevel); the log file keeps everything.",
        CustomParser = Level,
    };

    private readonly Option<bool> _json = new("--json") { Description = "With --simulate or --simulate-story: print one JSON object instead of a table." };

    public GameCommandLine()
    {
        // DevScreens.Install treats any name it does not list as a results screen, and as a lost
        // battle unless it is results-win. Refusing unknown names here keeps a typing mistake from
        // silently opening the loss screen.
        _screen.AcceptOnlyFromAmong(DevScreens.Names);
        // A new option field must be added to this array too, or the parser does not know it and
        // reports it as an unrecognized argument.
        Option[] options = [_dataDir, _window, _frameLog, _battle, _seed, _screen, _gallery, _revealWords, _writeIcon, _iconSize, _simulate, _battles, _simulateStory, _runs, _playerSkill, _hero, _boost, _json, _chart, _grant, _resetWeeklyBoard, _logLevel];
        foreach (var option in options)
        {
            _root.Options.Add(option);
        }

        // Attached to the root command, the check runs within Parse, and its errors stand in the
        // same list as those of the single options.
        _root.Validators.Add(CheckModes);
    }

    /// <summary>Parses the arguments; the result carries any errors and, for --help and --version, the action that prints them.</summary>
    public ParseResult Parse(IReadOnlyList<string> args) => _root.Parse(args);

    /// <summary>What an error-free parse asked for.</summary>
    public Launch Read(ParseResult parsed)
    {
        // Presence decides, not the value: without the option GetValue would give (0, 0), which
        // would pass for a request for level 0, game 0. Absence becomes null instead.
        var battle = parsed.GetResult(_battle) != null ? parsed.GetValue(_battle) : ((int, int)?)null;
        var simulate = parsed.GetResult(_simulate) != null ? parsed.GetValue(_simulate) : ((int, int)?)null;
        // The pattern with two names does not match null, so a mode that was not chosen leaves its
        // property null, and Program tests the properties for that. Defaults that differ by mode
        // are filled in here, such as seed 1 and CampaignRequest.DefaultRuns for the simulators.
        return new Launch
        {
            DataDir = parsed.GetValue(_dataDir),
            Window = (parsed.GetValue(_window) ?? new DesktopHostOptions()) with { FrameLog = parsed.GetValue(_frameLog) },
            Battle = battle is var (level, game) ? new QuickBattleRequest(level, game, parsed.GetValue(_seed)) : null,
            Screen = parsed.GetValue(_screen),
            Gallery = parsed.GetValue(_gallery),
            RevealWordsFile = parsed.GetValue(_revealWords),
            WriteIconFile = parsed.GetValue(_writeIcon),
            IconSize = parsed.GetValue(_iconSize) ?? GameIcon.MenuSize,
            Simulation = simulate is var (simulatedLevel, simulatedGame)
                ? new SimulateCommand(
                    new SimulationRequest(simulatedLevel, simulatedGame, parsed.GetValue(_battles)!.Value, parsed.GetValue(_playerSkill),
                        parsed.GetValue(_seed) ?? 1, parsed.GetValue(_hero), parsed.GetValue(_boost)),
                    parsed.GetValue(_json),
                    parsed.GetValue(_chart))
                : null,
            Campaign = parsed.GetValue(_simulateStory)
                ? new CampaignCommand(new CampaignRequest(parsed.GetValue(_playerSkill), parsed.GetValue(_seed) ?? 1, parsed.GetValue(_runs) ?? CampaignRequest.DefaultRuns),
                    parsed.GetValue(_json), parsed.GetValue(_chart))
                : null,
            Grant = parsed.GetValue(_grant),
            ResetWeeklyBoard = parsed.GetValue(_resetWeeklyBoard),
            LogLevel = parsed.GetValue(_logLevel),
        };
    }

    /// <summary>One mode at a time, and the simulator's options only with the simulator.</summary>
    private void CheckModes(CommandResult result)
    {
        // A new mode belongs in this list, or it could be combined with another one unnoticed.
        // Playing the game normally is the absence of all of them.
        var modes = new Option[] { _battle, _screen, _gallery, _simulate, _simulateStory, _writeIcon }.Where(option => result.GetResult(option) != null).ToList();
        if (modes.Count > 1)
        {
            // The names come in the list's order, not the typed one: "--gallery --battle 1 2"
            // gives "choose one mode, not --battle and --gallery". The return spares the player
            // follow-up errors that depend on which mode was meant.
            result.AddError($"choose one mode, not {string.Join(" and ", modes.Select(option => option.Name))}");
            return;
        }

        var simulating = result.GetResult(_simulate) != null;
        var playingStory = result.GetResult(_simulateStory) != null;
        // These three feed only the SimulationRequest, so beside --simulate-story they would be
        // ignored without a word. The Implicit test lets a value through that the parser filled in
        // itself.
        foreach (var option in new Option[] { _battles, _hero, _boost })
        {
            if (!simulating && result.GetResult(option) is { Implicit: false })
            {
                result.AddError($"{option.Name} only goes with --simulate");
            }
        }

        // Both simulators read these, so either mode permits them. Without the Implicit test, the
        // default of --player-skill could be taken for a typed option and refuse an ordinary start
        // of the game.
        foreach (var option in new Option[] { _playerSkill, _json, _chart })
        {
            if (!simulating && !playingStory && result.GetResult(option) is { Implicit: false })
            {
                result.AddError($"{option.Name} only goes with --simulate or --simulate-story");
            }
        }

        if (result.GetResult(_writeIcon) == null && result.GetResult(_iconSize) != null)
        {
            result.AddError("--icon-size only goes with --write-icon");
        }

        if (!playingStory && result.GetResult(_runs) != null)
        {
            result.AddError("--runs only goes with --simulate-story");
        }

        // Both act while the game starts up, which the simulators and the icon writer never reach.
        // --battle, --screen and --gallery open a window and are let through.
        foreach (var option in new Option[] { _grant, _resetWeeklyBoard })
        {
            if ((simulating || playingStory || result.GetResult(_writeIcon) != null) && result.GetResult(option) is { Implicit: false })
            {
                result.AddError($"{option.Name} only goes with a mode that opens the game");
            }
        }

        // The seed is the one option here shared by a windowed mode and the simulators, so it
        // needs its own test against all three.
        if (result.GetResult(_seed) != null && !simulating && !playingStory && result.GetResult(_battle) == null)
        {
            result.AddError("--seed only goes with --battle, --simulate or --simulate-story");
        }

        // Read takes the value of --battles without a null test, so this rule must stay as long as
        // Read does that.
        if (simulating && result.GetResult(_battles) == null)
        {
            result.AddError("--simulate needs --battles N");
        }
    }

    private static Option<string> Text(string name, string helpName, string description) => new(name) { HelpName = helpName, Description = description };

    private static Option<int?> Count(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = result => Whole(result, name),
    };

    /// <summary>
    /// Both numbers follow a single option name, as in "--battle 3 2" for level 3, game 2. Whole
    /// accepts only numbers from 1, so the 0 filler appears only together with an error.
    /// </summary>
    private static Option<(int Level, int Game)> Positions(string name, string description) => new(name)
    {
        HelpName = "LEVEL GAME",
        Description = description,
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
        CustomParser = result => (Whole(result, "LEVEL", 0) ?? 0, Whole(result, "GAME", 1) ?? 0),
    };

    /// <summary>
    /// Reads the token at the given index as a whole number from 1, or adds an error and returns
    /// null. Count uses the first token, Positions the first and second.
    /// </summary>
    private static int? Whole(ArgumentResult result, string name, int token = 0)
    {
        if (token >= result.Tokens.Count)
        {
            result.AddError($"{name} is missing");
            return null;
        }

        var text = result.Tokens[token].Value;
        // A plus sign is accepted, so "+5" gives 5. "0" and "-3" parse but fail the range, and a
        // number too large for an int fails to parse; all three end in the same message.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0)
        {
            return value;
        }

        result.AddError($"{name} must be a whole number from 1, not \"{text}\"");
        return null;
    }

    private static float Skill(ArgumentResult result)
    {
        var text = result.Tokens.Single().Value;
        // The invariant culture makes "0.5" valid whatever the machine's language, and "0,5" is
        // refused. "NaN" parses as a float but fails both comparisons.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value is >= 0 and <= 1)
        {
            return value;
        }

        result.AddError($"--player-skill must be a number from 0 to 1, not \"{text}\"");
        return DefaultPlayerSkill;
    }

    private static int? IconSide(ArgumentResult result)
    {
        var text = result.Tokens.Single().Value;
        // NumberStyles.None takes digits only, so a sign or a space around the number is refused
        // before the range is tested.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var side) && side is >= IconFiles.SmallestSide and <= IconFiles.LargestSide)
        {
            return side;
        }

        result.AddError($"--icon-size must be a whole number from {IconFiles.SmallestSide} to {IconFiles.LargestSide}, not \"{text}\"");
        return null;
    }

    private static LogLevel? Level(ArgumentResult result)
    {
        var text = result.Tokens.Single().Value;
        if (Logger.TryParseLevel(text, out var level))
        {
            return level;
        }

        result.AddError($"--log-level must be debug, info, warning or error, not \"{text}\"");
        return null;
    }

    private static HeroBoosts Boosts(ArgumentResult result)
    {
        var text = result.Tokens.Single().Value;
        var parts = text.Split(',');
        var values = new float[3];
        // A wrong number of parts keeps the loop from starting, so parts is never indexed past its
        // end. "20,30" stops here, while "20,30,10" becomes health 20, attack 30 and defense 10.
        var valid = parts.Length == values.Length;
        for (var i = 0; valid && i < values.Length; i++)
        {
            valid = float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) && values[i] >= 0;
        }

        if (valid)
        {
            return new HeroBoosts(values[0], values[1], values[2]);
        }

        result.AddError($"--boost must be three numbers of 0 or more, health,attack,defense (e.g. 20,30,10), not \"{text}\"");
        return default;
    }

    private static ProfileGrant? Grant(ArgumentResult result)
    {
        var text = result.Tokens.Single().Value;
        // -1 marks a part that is not a number. It cannot come from the text itself, because
        // NumberStyles.None refuses a minus sign: "120,,20" becomes 120, -1, 20 and fails the test
        // below.
        var amounts = text.Split(',').Select(part => int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1).ToArray();
        if (amounts.Length == 3 && amounts.All(n => n >= 0))
        {
            return new ProfileGrant(amounts[0], amounts[1], amounts[2]);
        }

        result.AddError($"--grant must be three whole numbers of 0 or more, XP,COINS,GEMS (e.g. 120,200,20), not \"{text}\"");
        return null;
    }

    private static DesktopHostOptions? WindowSize(ArgumentResult result)
    {
        // ForWindowSize reports a bad size by throwing. Turning that into a parse error lets it be
        // printed with the others instead of ending the game with an exception.
        try
        {
            return DesktopHostOptions.ForWindowSize(result.Tokens.Single().Value);
        }
        catch (ArgumentException e)
        {
            result.AddError(e.Message);
            return null;
        }
    }
}

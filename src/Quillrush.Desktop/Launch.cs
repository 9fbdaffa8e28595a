using Quillrush.AI.Simulation;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;

namespace Quillrush.Desktop;

/// <summary>What the command line asked for: where the data lives, the window, and which mode to start in.</summary>
public sealed record Launch
{
    public string? DataDir { get; init; }

    public DesktopHostOptions Window { get; init; } = new();

    /// <summary>"--simulate": no window, the balancing simulator runs and prints its result.</summary>
    public SimulateCommand? Simulation { get; init; }

    /// <summary>"--simulate-story": no window, the campaign simulator plays the whole story and prints its result.</summary>
    public CampaignCommand? Campaign { get; init; }

    /// <summary>"--grant XP,COINS,GEMS": the loaded profile gets that much more as start-up ends (development).</summary>
    public ProfileGrant? Grant { get; init; }

    /// <summary>"--reset-weekly-board": the embedded game server rewards the weekly board's top ranks as it starts (development).</summary>
    public bool ResetWeeklyBoard { get; init; }

    /// <summary>"--write-icon FILE": no window, the game's icon is written as a PNG.</summary>
    public string? WriteIconFile { get; init; }

    /// <summary>"--icon-size N": the written PNG's side.</summary>
    public int IconSize { get; init; } = Quillrush.Art.GameIcon.MenuSize;

    /// <summary>"--battle LEVEL GAME [--seed N]": start-up ends in that story battle.</summary>
    public QuickBattleRequest? Battle { get; init; }

    /// <summary>"--screen NAME": start-up ends on one screen (development).</summary>
    public string? Screen { get; init; }

    /// <summary>"--gallery": every widget on one screen instead of the game.</summary>
    public bool Gallery { get; init; }

    /// <summary>"--reveal-words FILE": each board's hidden words go to this file, never to the player's log (development).</summary>
    public string? RevealWordsFile { get; init; }

    /// <summary>"--log-level": what the console shows (null: the setting's, else warnings and errors).</summary>
    public LogLevel? LogLevel { get; init; }
}

/// <summary>A story battle to open at start: 1-based positions in the story and an optional board seed.</summary>
public sealed record QuickBattleRequest(int Level, int Game, int? Seed);

/// <summary>What "--grant" adds to the profile.</summary>
public sealed record ProfileGrant(int Xp, int Coins, int Gems);

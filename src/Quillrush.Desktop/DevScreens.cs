using Quillrush.Model;
using Quillrush.State;

namespace Quillrush.Desktop;

/// <summary>
/// Development only ("--screen NAME"): the start-up ends on one screen instead of the usual first one, to look
/// at screens whose route through the game is not built yet. Use a throwaway data folder: the screen changes it.
/// </summary>
public static class DevScreens
{
    public const string CharacterSelect = "character-select";
    public const string ResultsWin = "results-win";
    public const string ResultsLoss = "results-loss";
    public const string MainMenu = "main-menu";

    public static string[] Names => [CharacterSelect, ResultsWin, ResultsLoss, MainMenu];

    /// <summary>Makes the start-up end on that screen, with the profile it loaded (a new one in a fresh data folder).</summary>
    public static void Install(string name) => Startup.FirstScreen = _ => name switch
    {
        CharacterSelect => new State.CharacterSelect(),
        MainMenu => new State.MainMenu(),
        _ => Results(name == ResultsWin),
    };

    private static GameResults Results(bool won)
    {
        var levels = StoryContent.Load(CommonData.itemDatabase!);
        var level = levels[0];
        var info = Story.StoryLevels.GetGameInfo(level, level.games[2], CommonData.currentUser!.data);
        info.Opponent.Health = won ? 0 : 12;
        info.UserScore = 71;
        info.WordStats =
        [
            new WordStat("QUILL", "12", "15"),
            new WordStat("INK", "7", "8"),
            new WordStat("MEADOW", "25", "31"),
            new WordStat("SIGN", "9", "11"),
            new WordStat("POST", "8", "10"),
            new WordStat("BLOT", "10", "12"),
            new WordStat("REGION", "6", "7"),
            new WordStat("NIB", "5", "6"),
        ];
        return new GameResults(info, levels, Inventory.Instance, new Random(7));
    }
}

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
    public const string ResultsOnline = "results-online";
    public const string MainMenu = "main-menu";
    public const string Hero = "hero";
    public const string Skills = "skills";
    public const string Advert = "advert";
    public const string SettingsScreen = "settings";

    public static string[] Names => [CharacterSelect, ResultsWin, ResultsLoss, ResultsOnline, MainMenu, Hero, Skills, Advert, SettingsScreen];

    /// <summary>Adds the grant to the profile as the start-up ends, before whichever first screen comes.</summary>
    public static void InstallGrant(ProfileGrant grant)
    {
        var next = Startup.FirstScreen;
        Startup.FirstScreen = profile =>
        {
            if (profile != null && CommonData.currentUser is { } record)
            {
                profile.xp += grant.Xp;
                profile.SetCoins(profile.coins + grant.Coins);
                profile.SetGems(profile.gems + grant.Gems);
                record.SaveData();
            }

            return next(profile);
        };
    }

    /// <summary>Makes the start-up end on that screen, with the profile it loaded (a new one in a fresh data folder).</summary>
    public static void Install(string name) => Startup.FirstScreen = _ => name switch
    {
        CharacterSelect => new State.CharacterSelect(),
        MainMenu => new State.MainMenu(),
        Hero => HeroScreen(),
        Skills => SkillsScreen(),
        ResultsOnline => OnlineResults(),
        Advert => AdvertOverMenu(),
        SettingsScreen => new State.MainMenu { OpensFirst = new Settings() },
        _ => Results(name == ResultsWin),
    };

    /// <summary>The main menu with a rewarded advert for a life running over it.</summary>
    private static State.MainMenu AdvertOverMenu()
    {
        CommonData.advertisementManager?.ShowRewardAd(Extras.RewardAdContext.RewardAdContextGainLife);
        return new State.MainMenu();
    }

    /// <summary>The hero screen alone (its back button leads nowhere), for a hero with enough experience and coins for a level-up.</summary>
    private static CharacterMenu HeroScreen()
    {
        var hero = CommonData.currentUser!.data;
        hero.xp = Math.Max(hero.xp, 160);
        hero.SetCoins(Math.Max(hero.coins, 500));
        hero.SetGems(Math.Max(hero.gems, 12));
        CommonData.currentUser.SaveData();
        return new CharacterMenu();
    }

    /// <summary>The skill screen for a hero with points and coins to spend and the first health skill owned.</summary>
    private static SkillTreeMenu SkillsScreen()
    {
        var hero = CommonData.currentUser!.data;
        hero.SetSkillPoints(Math.Max(hero.skillPoints, 3));
        hero.SetCoins(Math.Max(hero.coins, 600));
        hero.SetGems(Math.Max(hero.gems, 12));
        if (CommonData.skillTrees?.Roots[0].skill is { } first && !hero.skills.Contains(first))
        {
            hero.skills.Add(first.Clone());
        }

        CommonData.currentUser.SaveData();
        return new SkillTreeMenu();
    }

    /// <summary>An online battle won: the rating change and the server's coins, no story rewards.</summary>
    private static GameResults OnlineResults()
    {
        var levels = StoryContent.Load(CommonData.itemDatabase!);
        var info = MatchMakeMenu.OnlineGameInfo(
            new Quillrush.Referee.ClientData { UserId = "opponent", Hero = new Quillrush.Referee.Hero { AvatarId = 102, DisplayName = "Bob", Health = 40 } },
            CommonData.currentUser!.data, "me", levels[0]);
        info.Opponent.Health = 0;
        info.UserScore = 34;
        info.WordStats = [new WordStat("QUILL", "12", "15"), new WordStat("INK", "7", "8"), new WordStat("BLOT", "10", "12")];
        info.OnlineOutcome = new OnlineOutcome(true, 16, 25, 0, 1016, "Online battle won");
        return new GameResults(info, levels, Inventory.Instance, new Random(7));
    }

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

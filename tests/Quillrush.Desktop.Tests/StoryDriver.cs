namespace Quillrush.Desktop.Tests;

/// <summary>Plays the parts of the story a new player meets before the first battle.</summary>
public static class StoryDriver
{
    private static readonly (int X, int Y) DialogueBox = ScreenLayout.DialogueBox;
    private static readonly (int X, int Y) NameField = ScreenLayout.NameField;
    private static readonly (int X, int Y) SignButton = ScreenLayout.SignName;
    private static readonly TimeSpan IntroductionTime = TimeSpan.FromSeconds(60);

    /// <summary>A new player's way into the first story battle and through it: hero, introduction, Play, the battle to its results.</summary>
    public static void PlayTheFirstBattle(GameWindow game, TimeSpan screen)
    {
        StartAsANewPlayer(game, screen);
        game.Click(ScreenLayout.Play.X, ScreenLayout.Play.Y);
        Assert.True(game.WaitForLog("Screen viewed: GameBattleMenu", screen), $"the battle opened\n{game.LogText}");
        BattleDriver.PlayUntilResults(game, TimeSpan.FromMinutes(5));
    }

    /// <summary>A new player's start: the first hero chosen and the introduction read, the map in view.</summary>
    public static void StartAsANewPlayer(GameWindow game, TimeSpan screen)
    {
        Assert.True(game.WaitForLog("Screen viewed: CharacterSelectMenu", screen), $"hero selection opened\n{game.LogText}\n{game.Output}");
        game.Click(ScreenLayout.ChooseHero.X, ScreenLayout.ChooseHero.Y);
        Assert.True(game.WaitForLog("Screen viewed: SpeechDialogueWindow", screen), $"the introduction began\n{game.LogText}");
        ReadTheIntroduction(game);
    }

    /// <summary>Taps (or, <paramref name="byKeyboard"/>, presses Enter) through the introduction and signs the register with a name when it asks for one.</summary>
    public static void ReadTheIntroduction(GameWindow game, bool byKeyboard = false)
    {
        var deadline = DateTime.UtcNow + IntroductionTime;
        while (!IntroductionOver(game.LogText))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the introduction ended\n{game.LogText}");
            Advance(game, byKeyboard);
        }

        // The level's greeting follows the introduction once the name is signed.
        DismissDialogues(game, byKeyboard);
    }

    /// <summary>One step through an open dialogue: signs the register when it asks for a name, else taps (or presses Enter) on.</summary>
    public static void Advance(GameWindow game, bool byKeyboard = false)
    {
        var log = game.LogText;
        if (Count(log, "Dialogue asks for text") > Count(log, "Dialogue text entered"))
        {
            if (byKeyboard)
            {
                // The name field takes typing at once, and Enter signs.
                game.Type("Wren");
                game.Key("Return");
            }
            else
            {
                game.Click(NameField.X, NameField.Y);
                game.Type("Wren");
                game.Click(SignButton.X, SignButton.Y);
            }

            game.WaitForLog("Dialogue text entered", TimeSpan.FromSeconds(5));
            return;
        }

        if (byKeyboard)
        {
            game.Key("Return");
        }
        else
        {
            game.Click(DialogueBox.X, DialogueBox.Y);
        }

        Thread.Sleep(500);
    }

    /// <summary>Moves the keyboard's focus with Tab until it stands on the named button, then presses it with Enter.</summary>
    public static void PressByKeyboard(GameWindow game, string button)
    {
        for (var tabs = 0; tabs < 30; tabs++)
        {
            var focused = Count(game.LogText, "Keyboard focus: ");
            game.Key("Tab");
            WaitForCount(game, "Keyboard focus: ", focused + 1, TimeSpan.FromSeconds(3));
            var last = game.LogText.Split('\n').LastOrDefault(l => l.Contains("Keyboard focus: ", StringComparison.Ordinal));
            if (last?.TrimEnd().EndsWith("Keyboard focus: " + button, StringComparison.Ordinal) == true)
            {
                game.Key("Return");
                return;
            }
        }

        Assert.Fail($"Tab never reached {button}\n{game.LogText}");
    }

    /// <summary>
    /// Closes the results, tapping through the dialogue a first win opens over them (a card unlocked), until the
    /// main menu is viewed once more; false when it was not within the time.
    /// </summary>
    public static bool CloseTheResults(GameWindow game, TimeSpan within)
    {
        var menuViews = Count(game.LogText, "Screen viewed: MainMenu") + 1;
        var deadline = DateTime.UtcNow + within;
        while (Count(game.LogText, "Screen viewed: MainMenu") < menuViews)
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            var log = game.LogText;
            if (log.LastIndexOf("Screen viewed: SpeechDialogueWindow", StringComparison.Ordinal) > log.LastIndexOf("Screen viewed: GameResultsMenu", StringComparison.Ordinal))
            {
                Advance(game);
                continue;
            }

            game.Click(ScreenLayout.ContinueFromResults.X, ScreenLayout.ContinueFromResults.Y);
            Thread.Sleep(1000);
        }

        return true;
    }

    // The dialogue closes back onto the main menu, or straight into a battle already waiting above it.
    private static bool IntroductionOver(string log) =>
        (Count(log, "Dialogue text entered") > 0 && LastScreen(log) == "MainMenu") || log.Contains("Screen viewed: GameBattleMenu", StringComparison.Ordinal);

    public static int Count(string log, string text)
    {
        var seen = 0;
        for (var at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + 1, StringComparison.Ordinal))
        {
            seen++;
        }

        return seen;
    }

    /// <summary>Taps (or presses Enter) through any dialogue the tutorial opens over the screen (a moment is given for one to appear).</summary>
    public static void DismissDialogues(GameWindow game, bool byKeyboard = false)
    {
        Thread.Sleep(1500);
        var deadline = DateTime.UtcNow + IntroductionTime;
        while (LastScreen(game.LogText) == "SpeechDialogueWindow")
        {
            Assert.True(DateTime.UtcNow < deadline, $"the dialogue ended\n{game.LogText}");
            Advance(game, byKeyboard);
        }
    }

    /// <summary>
    /// Taps through the dialogues (the introduction's too) until the tutorial points at the hero button, as it does for a hero who can level
    /// up, then visits the hero screen and comes back to the main menu.
    /// </summary>
    public static void FollowTheLevelUpTutorial(GameWindow game)
    {
        var deadline = DateTime.UtcNow + IntroductionTime;
        while (!game.LogText.Contains("highlighting::: CharacterGUIButton", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the tutorial pointed at the hero button\n{game.LogText}");
            Advance(game);
        }

        var menuViews = Count(game.LogText, "Screen viewed: MainMenu");
        game.Click(ScreenLayout.HeroButton.X, ScreenLayout.HeroButton.Y);
        Assert.True(game.WaitForLog("Frame drawn: CharacterMenu", IntroductionTime), $"the hero screen opened\n{game.LogText}");
        Thread.Sleep(800);
        game.Click(ScreenLayout.HeroScreenBack.X, ScreenLayout.HeroScreenBack.Y);
        Assert.True(WaitForCount(game, "Screen viewed: MainMenu", menuViews + 1, IntroductionTime), $"back on the main menu\n{game.LogText}");
        Thread.Sleep(500);
    }

    public static bool WaitForCount(GameWindow game, string text, int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (Count(game.LogText, text) >= count)
            {
                return true;
            }

            Thread.Sleep(200);
        }

        return false;
    }

    private static string LastScreen(string log)
    {
        const string marker = "Screen viewed: ";
        var at = log.LastIndexOf(marker, StringComparison.Ordinal);
        if (at < 0)
        {
            return string.Empty;
        }

        var end = log.IndexOf('\n', at);
        return (end < 0 ? log[(at + marker.Length)..] : log[(at + marker.Length)..end]).Trim();
    }
}

namespace Quillrush.Desktop.Tests;

/// <summary>Plays the parts of the story a new player meets before the first battle.</summary>
public static class StoryDriver
{
    // Canvas positions of the dialogue box and of the name box the introduction opens.
    private static readonly (int X, int Y) DialogueBox = (270, 820);
    private static readonly (int X, int Y) NameField = (270, 436);
    private static readonly (int X, int Y) SignButton = (270, 532);
    private static readonly TimeSpan IntroductionTime = TimeSpan.FromSeconds(60);

    // Canvas positions: hero selection's choose button, the main menu's play button, the results' continue button.
    public static readonly (int X, int Y) Choose = (270, 878);
    public static readonly (int X, int Y) Play = (365, 750);
    public static readonly (int X, int Y) Continue = (270, 882);

    /// <summary>Taps through the introduction and signs the register with a name when it asks for one.</summary>
    public static void ReadTheIntroduction(GameWindow game)
    {
        var deadline = DateTime.UtcNow + IntroductionTime;
        while (!IntroductionOver(game.LogText))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the introduction ended\n{game.LogText}");
            Advance(game);
        }
    }

    /// <summary>One step through an open dialogue: signs the register when it asks for a name, else taps on.</summary>
    public static void Advance(GameWindow game)
    {
        var log = game.LogText;
        if (Count(log, "Dialogue asks for text") > Count(log, "Dialogue text entered"))
        {
            game.Click(NameField.X, NameField.Y);
            game.Type("Wren");
            game.Click(SignButton.X, SignButton.Y);
            game.WaitForLog("Dialogue text entered", TimeSpan.FromSeconds(5));
            return;
        }

        game.Click(DialogueBox.X, DialogueBox.Y);
        Thread.Sleep(500);
    }

    // The dialogue closes back onto the main menu, or straight into a battle already waiting above it.
    private static bool IntroductionOver(string log) =>
        Count(log, "Screen viewed: MainMenu") >= 2 || log.Contains("Screen viewed: GameBattleMenu", StringComparison.Ordinal);

    public static int Count(string log, string text)
    {
        var seen = 0;
        for (var at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + 1, StringComparison.Ordinal))
        {
            seen++;
        }

        return seen;
    }
}

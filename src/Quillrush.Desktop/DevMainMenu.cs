using Quillrush.Model;
using Quillrush.State;
using Quillrush.Story;

namespace Quillrush.Desktop;

/// <summary>
/// Development only ("--dev-main-menu"): start-up ends in the main menu instead of the welcome screen, with the
/// records start-up loaded (a fresh data folder gives a fresh profile), so the hub can be looked at before
/// hero selection leads there.
/// </summary>
internal static class DevMainMenu
{
    public const string Switch = "--dev-main-menu";

    public static bool Requested(string[] args) => args.Contains(Switch);

    public static void Attach(IReadOnlyList<Level> levels) => Startup.FirstScreen = _ =>
    {
        CommonData.storyLevels ??= new StoryLevels(levels, LevelManager.Instance, () => CommonData.configuration?.GetLevelGameConfigurations(),
            () => CommonData.currentUser?.data, null);
        return new MainMenu();
    };
}

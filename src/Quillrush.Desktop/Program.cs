using Quillrush;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Storage;
using Quillrush.State;

DesktopHostOptions options;
(int Level, int Game, int? Seed)? quickBattle;
try
{
    options = DesktopHostOptions.FromArguments(args);
    quickBattle = QuickBattle.FromArguments(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

var dataDir = DataFolder.FromArguments(args);
if (dataDir != null)
{
    DataFolder.Use(dataDir);
}

Logger.OpenFile(Path.Combine(DataFolder.PersistentDataPath, "quillrush.log"));
Preferences.Current = new Preferences(Path.Combine(DataFolder.PersistentDataPath, "preferences.json"));
Logger.Debug($"Quillrush starting, data folder {DataFolder.PersistentDataPath}");

try
{
    Gameplay? battle;
    try
    {
        battle = quickBattle is { } position ? QuickBattle.Create(position.Level, position.Game, position.Seed) : null;
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }

    using var host = new DesktopHost(scene => StartScene(scene, battle), options);
    if (!options.WindowSizeGiven)
    {
        // The start routine sizes the display; a window size from the command line wins over it.
        Display.ResolutionChanged += (width, height, _) => host.ResizeWindow(width, height);
    }

    host.Run();
    return 0;
}
catch (Exception e)
{
    Logger.Error($"Quillrush stopped: {e}");
    return 1;
}
finally
{
    Logger.CloseFile();
}

// "--battle LEVEL GAME" opens that story battle over the start screens as soon as the game has started.
static void StartScene(Quillrush.Engine.Scene.Scene scene, Gameplay? battle)
{
    var game = GameScene.Build(scene);
    if (battle != null)
    {
        game.GameStarted += () => game.stateManager.PushState(battle);
    }
}

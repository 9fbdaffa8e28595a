using Quillrush;
using Quillrush.AI.Simulation;
using Quillrush.Art;
using Quillrush.Data;
using Quillrush.Desktop;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Storage;
using Quillrush.State;

if (args.Length > 0 && args[0] == SimulateCommand.Flag)
{
    return SimulationProgram.Run(args[1..], Console.Out, Console.Error);
}

DesktopHostOptions options;
string? devScreen;
try
{
    options = DesktopHostOptions.FromArguments(args);
    devScreen = DevScreens.FromArguments(args);
    if (QuickBattle.FromArguments(args) is { } battle)
    {
        QuickBattle.Check(battle.Level, battle.Game);
        Startup.FirstScreen = hero => QuickBattle.FirstScreen(battle.Level, battle.Game, battle.Seed, hero);
    }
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

// Art, sound and the embedded backend start on worker threads while the window opens.
ArtWarmUp.Start();
Logger.Debug($"Quillrush starting, data folder {DataFolder.PersistentDataPath}");
GameSettings.WriteDefaultsIfMissing(DataFolder.PersistentDataPath);
GameSettings.Current = GameSettings.Load(DataFolder.PersistentDataPath);
GameSettings.Current.Apply();

var backend = GameSettings.Current.UsesEmbeddedBackend ? EmbeddedBackend.StartInBackground(DataFolder.PersistentDataPath, GameSettings.Current) : null;
try
{

    if (devScreen != null)
    {
        DevScreens.Install(devScreen);
    }

    Action<Quillrush.Engine.Scene.Scene> bootstrap = args.Contains("--gallery") ? GalleryScene.Build : scene => GameScene.Build(scene);
    var preferences = new Preferences(Path.Combine(DataFolder.PersistentDataPath, "preferences.json"));
    using var host = new DesktopHost(bootstrap, preferences, options with { Title = "Quillrush" });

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
    CommonData.app?.Dispose();
    // Off the main thread: its context is no longer pumped once the window has closed.
    backend?.Stop(TimeSpan.FromSeconds(5));

    Logger.CloseFile();
}

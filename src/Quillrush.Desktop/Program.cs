using Quillrush;
using Quillrush.AI.Simulation;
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

if (args.Length > 0 && args[0] == CampaignCommand.Flag)
{
    return SimulationProgram.RunCampaign(args[1..], Console.Out, Console.Error);
}

DesktopHostOptions options;
string? devScreen;
(int Xp, int Coins, int Gems)? grant;
try
{
    options = DesktopHostOptions.FromArguments(args);
    devScreen = DevScreens.FromArguments(args);
    grant = DevScreens.GrantFromArguments(args);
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
Logger.Debug($"Quillrush starting, data folder {DataFolder.PersistentDataPath}");
GameSettings.WriteDefaultsIfMissing(DataFolder.PersistentDataPath);
GameSettings.Current = GameSettings.Load(DataFolder.PersistentDataPath);
GameSettings.Current.Apply();

Quillrush.Server.BackendHost? backend = null;
try
{
    if (GameSettings.Current.UsesEmbeddedBackend)
    {
        backend = EmbeddedBackend.Start(DataFolder.PersistentDataPath, GameSettings.Current);
    }

    if (devScreen != null)
    {
        DevScreens.Install(devScreen);
    }

    if (grant is { } amounts)
    {
        DevScreens.InstallGrant(amounts);
    }

    Action<Quillrush.Engine.Scene.Scene> bootstrap = args.Contains("--gallery") ? GalleryScene.Build
        : scene => GameScene.Build(scene).localNotifications = Quillrush.Services.Notifications.FreedesktopNotifications.Connect();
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
    if (backend != null)
    {
        // Off the main thread: its context is no longer pumped once the window has closed.
        Task.Run(() => backend.DisposeAsync().AsTask()).Wait(TimeSpan.FromSeconds(5));
    }

    Logger.CloseFile();
}

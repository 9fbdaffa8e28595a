/*
 * Runs the game from its arguments to its exit code. Refused arguments and paths end it with 2,
 * and the modes without a window return before the data folder is locked, so they can run beside
 * an open game. Otherwise the steps build on each other: choose the data folder, lock it, move old
 * files, open the log, load the settings, start the backend, then run the window until it closes.
 */
using Quillrush;
using Quillrush.AI.Simulation;
using Quillrush.Art;
using Quillrush.Board;
using Quillrush.Data;
using Quillrush.Desktop;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Storage;
using Quillrush.State;

var commandLine = new GameCommandLine();
var parsed = commandLine.Parse(args);
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors)
    {
        Console.Error.WriteLine(error.Message);
    }

    Console.Error.WriteLine("See --help for every option.");
    return GameCommandLine.BadCommandLine;
}

if (parsed.Action != null)
{
    // --help or --version.
    return parsed.Invoke();
}

var launch = commandLine.Read(parsed);
if (WritablePaths.Check(launch) is { Count: > 0 } unwritable)
{
    foreach (var problem in unwritable)
    {
        Console.Error.WriteLine(problem);
    }

    return GameCommandLine.BadCommandLine;
}

if (launch.LogLevel is { } consoleLevel)
{
    Logger.ConsoleLevel = consoleLevel;
}

if (launch.WriteIconFile != null)
{
    return IconFiles.Write(launch.WriteIconFile, launch.IconSize) ? 0 : 1;
}

if (launch.Simulation != null)
{
    return SimulationProgram.Run(launch.Simulation, Console.Out, Console.Error, showProgress: !Console.IsErrorRedirected);
}

if (launch.Campaign != null)
{
    return SimulationProgram.RunCampaign(launch.Campaign, Console.Out, Console.Error, showProgress: !Console.IsErrorRedirected);
}

// The parser has only made sure that both numbers are at least 1. A position QuickBattle refuses
// with an ArgumentException counts as a bad command line.
try
{
    if (launch.Battle is { } battle)
    {
        QuickBattle.Check(battle.Level, battle.Game);
        Startup.FirstScreen = hero => QuickBattle.FirstScreen(battle.Level, battle.Game, battle.Seed, hero);
    }
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return GameCommandLine.BadCommandLine;
}

if (launch.DataDir != null)
{
    DataFolder.Use(launch.DataDir);
}

// The folder must be chosen before this line, and the lock taken before any file is moved or
// opened. It is held until the program ends.
using var instance = DataFolderLock.TryTake(DataFolder.PersistentDataPath);
if (instance == null)
{
    Console.Error.WriteLine($"Quillrush is already running with the data folder {DataFolder.PersistentDataPath}");
    return DataFolderLock.AlreadyRunning;
}

// Only the default folders are sorted. A failed move switches DataFolder back to the old folder,
// so the log is opened afterwards and the moves are written to it then.
var layoutMoves = FileLayout.Sort(launch.DataDir == null);
RevealedWords.FilePath = launch.RevealWordsFile;
Logger.OpenFile(Path.Combine(DataFolder.StatePath, "quillrush.log"));
foreach (var move in layoutMoves)
{
    Logger.Info("Moved " + move);
}

// Art, sound and the embedded backend start on worker threads while the window opens.
ArtWarmUp.Start();
Logger.Debug($"Quillrush {GameVersion.Text} starting, data folder {DataFolder.PersistentDataPath}");
GameSettings.WriteDefaultsIfMissing(DataFolder.ConfigPath);
GameSettings.Current = GameSettings.Load(DataFolder.ConfigPath);
GameSettings.Current.Apply();
// A level from the command line wins over the setting.
if (launch.LogLevel == null && Logger.TryParseLevel(GameSettings.Current.logLevel, out var settingLevel))
{
    Logger.ConsoleLevel = settingLevel;
}

var backend = GameSettings.Current.UsesEmbeddedBackend ? EmbeddedBackend.StartInBackground(DataFolder.PersistentDataPath, GameSettings.Current, launch.ResetWeeklyBoard) : null;
try
{

    if (launch.Screen != null)
    {
        DevScreens.Install(launch.Screen);
    }

    // InstallGrant wraps whichever first screen is set by now, so it must follow --battle and
    // --screen; the other way round, Install would replace the wrapper and the grant would be
    // lost.
    if (launch.Grant != null)
    {
        DevScreens.InstallGrant(launch.Grant);
    }

    Action<Quillrush.Engine.Scene.Scene> bootstrap = launch.Gallery ? GalleryScene.Build
        : scene => GameScene.Build(scene).localNotifications = Quillrush.Services.Notifications.FreedesktopNotifications.Connect();
    var preferences = new Preferences(Path.Combine(DataFolder.ConfigPath, "preferences.json"));
    using var host = new DesktopHost(bootstrap, preferences, launch.Window with { Title = "Quillrush", Icon = GameIcon.Paint(GameIcon.WindowSize) });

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
    // The host is already disposed here, as its scope is the try block. The log closes last so
    // that messages from the shutdown still reach it.
    CommonData.app?.Dispose();
    // Off the main thread: its context is no longer pumped once the window has closed.
    backend?.Stop(TimeSpan.FromSeconds(5));

    Logger.CloseFile();
}

using Quillrush;
using Quillrush.Desktop;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Storage;

DesktopHostOptions options;
try
{
    options = DesktopHostOptions.FromArguments(args);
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
AudioSystem.Current = new AudioSystem(AudioMode.Device);

try
{
    Action<Quillrush.Engine.Scene.Scene> bootstrap = args.Contains("--gallery") ? GalleryScene.Build
        : args.Contains("--demo") ? DemoScene.Build
        : scene => GameScene.Build(scene);
    using var host = new DesktopHost(bootstrap, options);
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

using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Storage;
using Quillrush.UI;

namespace Quillrush.Tests.App;

/// <summary>
/// A headless scene with a camera, a template list and preferences in a temporary folder,
/// registered in <see cref="CommonData"/> the way the start sequence does it.
/// </summary>
internal sealed class TestGame : IDisposable
{
    private readonly IDisposable _logSink;

    public TestGame(params (string Key, ScreenTemplate Template)[] screens)
    {
        Folder = Directory.CreateTempSubdirectory("quillrush-test-").FullName;
        Host = new HeadlessHost(preferences: new Preferences(Path.Combine(Folder, "preferences.json")));
        var camera = new SceneObject("Main Camera", Host.Scene);
        CommonData.mainCamera = camera.AddComponent<CameraController>();
        var services = new SceneObject("Services", Host.Scene);
        CommonData.templates = services.AddComponent(new TemplateList
        {
            menuScreens = screens.Select(s => new MenuEntry { name = s.Key, template = s.Template }).ToArray(),
        });
        _logSink = Logger.AddSink((level, message) => Log.Add((level, message)));

        // Nothing listens on the discard port: the records client fails fast and the game goes on offline.
        MainGame.CreateRemoteServices = () => new Quillrush.Services.Firebase.FirebaseApp(
            Quillrush.Services.Firebase.FirebaseSettings.ForBackend(new Uri("http://127.0.0.1:9/")), Path.Combine(Folder, "records"));
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public List<(LogLevel Level, string Message)> Log { get; } = [];

    public void Dispose()
    {
        _logSink.Dispose();
        CommonData.Reset();
        Directory.Delete(Folder, recursive: true);
    }
}

/*
 * Sets up what a battle screen needs to run without a window and offers pointer gestures to drive
 * it. The constructor fills CommonData with the camera, sprites, templates and cards, and Dispose
 * clears it again, so only one world may be in use at a time. Each gesture runs a frame after
 * every pointer change, so game time also moves on a little.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Input;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Storage;
using Quillrush.Tests.Model;
using Quillrush.UI;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.Battle;

/// <summary>A headless scene with input, the generated sprites, the battle templates and preferences in a temporary folder.</summary>
internal sealed class BattleWorld : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-battle-").FullName;

    public BattleWorld()
    {
        Host = new HeadlessHost(preferences: new Preferences(Path.Combine(_folder, "preferences.json")));
        var camera = new SceneObject("Main Camera", Host.Scene);
        camera.Rect.Stretch();
        CommonData.mainCamera = camera.AddComponent<CameraController>();
        var services = new SceneObject("Services", Host.Scene);
        CommonData.sprites = services.AddComponent(new SpriteList
        {
            sprites = GeneratedSprites.All.Values.Select(s => new SpriteEntry { name = s.Name, sprite = s }).ToArray(),
        });
        CommonData.templates = services.AddComponent(new TemplateList { menuScreens = GameScreens.All() });
        ShippedCards.Install();
    }

    public HeadlessHost Host { get; }

    public string Folder => _folder;

    public InputSystem Input => Host.Input;

    public void Drag(Vector2 from, Vector2 to, Action? whileHeld = null)
    {
        Input.PointerDown(from);
        Host.RunFrame();
        // Ten small steps keep the pointer from jumping over cells: a drag across five cells moves
        // half a cell per frame.
        for (var i = 1; i <= 10; i++)
        {
            Move(Vector2.Lerp(from, to, i / 10f));
        }

        // Runs after the last move and before the release, so the callback sees the complete
        // selection.
        whileHeld?.Invoke();
        Input.PointerUp(to);
        Host.RunFrame();
    }

    public void Move(Vector2 to)
    {
        Input.PointerMove(to);
        Host.RunFrame();
    }

    public void Click(Vector2 at)
    {
        Input.PointerDown(at);
        Host.RunFrame();
        Input.PointerUp(at);
        Host.RunFrame();
    }

    public void Dispose()
    {
        // CommonData outlives the test, so leftovers would leak into the next one.
        CommonData.Reset();
        Directory.Delete(_folder, recursive: true);
    }
}

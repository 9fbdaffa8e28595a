/*
 * Assembles the objects a game needs before its first frame and returns the MainGame component.
 * Build works in dependency order: camera and audio, then the services, then the installed
 * content, and last MainGame with its tutorial wiring. Values that may change or arrive later are
 * passed as delegates that read CommonData when called. Button clicks are routed from the engine
 * to the state manager, with a sound on the way.
 */
using Quillrush.Art;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Extras;
using Quillrush.Model;
using Quillrush.Story;
using Quillrush.UI;
using Quillrush.UI.Screens;

namespace Quillrush;

/// <summary>
/// The game's scene as the engine starts it: the camera with the music source, the scene services
/// (templates, sprites, adverts, tutorial) and <see cref="MainGame"/>, whose start routine does the rest.
/// </summary>
public static class GameScene
{
    public const float ButtonClickVolume = 0.3f;

    public static MainGame Build(Scene scene)
    {
        scene.Context.Theme = Palette.Widgets;
        var camera = new SceneObject("Main Camera", scene) { Persistent = true };
        camera.Rect.Stretch();
        camera.AddComponent<CameraController>();
        new SceneObject("Music", camera).AddComponent<AudioSource>();
        // Kept in a local because RouteButtons plays clicks on it; having its own source keeps
        // them apart from the music.
        var effects = new SceneObject("Effects", camera).AddComponent<AudioSource>();

        var services = new SceneObject("Services", scene) { Persistent = true };
        services.AddComponent(new TemplateList
        {
            menuScreens = GameScreens.All(),
            templateEntries = GameScreens.Items(),
            DefaultClickAudio = SoundCatalog.Get(SoundEffects.ButtonClick),
            DefaultIntermissionTickAudio = SoundCatalog.Get(SoundEffects.IntermissionTick),
            IntermissionGoAudio = SoundCatalog.Get(SoundEffects.IntermissionGo),
            ClockTickAudio = SoundCatalog.Get(SoundEffects.ClockTick),
            menuMusic = [SoundCatalog.Get(MusicLoops.Menu)],
            gameMusic = [SoundCatalog.Get(MusicLoops.Battle)],
            winMusic = [SoundCatalog.Get(MusicLoops.Win)],
            loseMusic = [SoundCatalog.Get(MusicLoops.Lose)],
        });
        services.AddComponent(new SpriteList { sprites = SpriteEntries(GeneratedSprites.All.Values) });
        // Both are kept in locals: StoryLevels takes the speech method below, and FtueWiring needs
        // the pair once MainGame exists.
        var ftue = services.AddComponent(new FTUEManager(FtueTriggerContent.Load()));
        var speeches = services.AddComponent(new SpeechManager(SpeechContent.Load()));
        CommonData.avatarManager = services.AddComponent(AvatarManager.FromFolder(AvatarFiles.DefaultFolder));

        RouteButtons(scene.Context.Buttons, effects);
        var content = GameContent.Load().Install();
        CommonData.skillTrees = SkillTreeContent.Load();
        // Configuration and user are read at each call, so either may still be null while the
        // scene is built.
        CommonData.storyLevels = services.AddComponent(new StoryLevels(content.Levels, null,
            () => CommonData.configuration?.GetLevelGameConfigurations(), () => CommonData.currentUser?.data, speeches.ShowSpeech));
        // The lengths are copied from the settings here, as is the pacing below, so the settings
        // must be in place before Build; assigning others later does not reach these adverts.
        var adverts = services.AddComponent(new HouseAdverts(
            () => HouseAdvertCatalogue.FromGame(CommonData.itemDatabase, CommonData.avatarManager), GameSettings.Current.AdvertLengths,
            advert => HouseAdvertCatalogue.IsOwned(advert, Inventory.Instance.inventoryState)));
        services.AddComponent(new AdvertisementManager(adverts, null, scene.Context.Preferences, pacing: GameSettings.Current.AdvertPacing));
        var main = new SceneObject("MainGame", scene) { Persistent = true }.AddComponent<MainGame>();
        // Filled in after the component is attached, so code that runs during attachment cannot
        // rely on these two fields.
        main.playerXpManager = content.HeroCurves;
        main.topMessageBar = HudWidgets.MessageBar(scene);
        FtueWiring.Connect(main, ftue, speeches);
        return main;
    }

    /// <summary>Every button click becomes a UI event for the current state, with its click sound.</summary>
    private static void RouteButtons(ButtonEvents buttons, AudioSource effects)
    {
        // Clicked is added to while PlayClickSound is replaced, so routing the same ButtonEvents
        // twice would deliver each click twice but still play one sound.
        buttons.Clicked += SendToStates;
        buttons.PlayClickSound = button =>
        {
            // The button's own sound wins over the default, which is looked up at click time; with
            // neither, the click is silent.
            var clip = button.ClickSound ?? CommonData.templates?.DefaultClickAudio;
            if (clip != null)
            {
                effects.PlayOneShot(clip, ButtonClickVolume);
            }
        };
    }

    /// <summary>
    /// The event data is null, so a state recognises the press by its source object; BaseState
    /// returns false for null data unless a pending highlight blocks the press.
    /// </summary>
    private static void SendToStates(Button button) =>
        CommonData.mainGame?.stateManager.HandleUIEvent(button.SceneObject, null);

    private static SpriteEntry[] SpriteEntries(IEnumerable<Engine.Graphics.Sprite> sprites) =>
        sprites.Select(s => new SpriteEntry { name = s.Name, sprite = s }).ToArray();
}

/*
 * Carries the game from launch to quit. Awake builds the state stack, and Start runs a routine
 * that waits until the remote services are ready and then calls StartGame, which fills CommonData,
 * restores the volumes, pushes the Startup state and starts the unlock timer. Frame and
 * application callbacks go to the stack, where the top state handles them. Both volumes are cached
 * in fields and written through to the stored preferences, and the music methods act on a player
 * that StartGame looks up.
 */
using System.Collections;
using System.Globalization;
using Quillrush.Data;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Events;
using Quillrush.Extras;
using Quillrush.Model;
using Quillrush.Services;
using Quillrush.Services.Firebase;
using Quillrush.Services.Notifications;
using Quillrush.State;
using Quillrush.Story;
using Quillrush.UI;
using Quillrush.Utilities;

namespace Quillrush;

/// <summary>
/// The game object the scene starts with: owns the state stack, runs the start sequence, forwards
/// every engine callback to the stack and plays the music.
/// </summary>
public sealed class MainGame : Component
{

    /// <summary>
    /// Copied from the settings when this component is constructed, so a later change to the
    /// settings does not reach it.
    /// </summary>
    public bool NakamaServicesEnabled = GameSettings.Current.gameServerEnabled;
    /// <summary>
    /// Assigned in Awake; the engine callbacks use it without a null check, so none of them may run
    /// earlier.
    /// </summary>
    public StateManager stateManager = null!;
    public float currentFrameTime;
    public float lastFrameTime;
    /// <summary>
    /// Looked up under the main camera in StartGame. It stays null if there is no camera or no
    /// audio source there, and the music methods then do nothing.
    /// </summary>
    public AudioSource? musicPlayer;
    public LevelCurveTable? playerXpManager;
    public TopMessageBar? topMessageBar;
    public readonly HeroSkillAddedEvent heroSkillAddedEvent = new();

    /// <summary>The platform's local notifications; none on a host that has no such service.</summary>
    public ILocalNotifications? localNotifications;

    /// <summary>
    /// One wait object serves each pass of UnlockTimerRoutine instead of a new one per second.
    /// </summary>
    private readonly Wait.RealTimeSeconds _unlockTimerWait = new(1f);
    private UnlockTimer? _unlockTimer;
    /// <summary>
    /// Starts at -1 rather than 0 because 0 is a real setting, the muted one.
    /// </summary>
    private float _musicVolume = -1f;
    private float _soundFxVolume = -1f;
    /// <summary>
    /// Volatile because FixRemoteServicesAsync may set it on a pool thread while the start routine
    /// polls it on its own; the polling loop has to see that write.
    /// </summary>
    private volatile bool _firebaseInitialized;

    public event Action<bool>? SpeechDialogueDidAppearEvent;

    /// <summary>The cards' per-level curves ("SkillModifier"), installed with the game's content.</summary>
    public LevelCurveTable? commonCardManager
    {
        // Nothing is held here: reads and writes go straight to PowerupLookup, so the two cannot
        // drift apart.
        get => PowerupLookup.CardCurves;
        set => PowerupLookup.CardCurves = value;
    }

    /// <summary>
    /// The outer lambda supplies the default and the inner one is the default action: it ends the
    /// process with code 1, which tells the launcher that the run failed.
    /// </summary>
    private static readonly HostSlot<Action> QuitSlot = new(() => () => Environment.Exit(1));

    /// <summary>Called when the remote services can never be made ready; the desktop host exits.</summary>
    public static Action Quit
    {
        get => QuitSlot.Value;
        set => QuitSlot.Value = value;
    }

    public bool IsCutScenesEnabled
    {
        get => Context.Preferences.CutScenesEnabled();
        set => Context.Preferences.SetCutScenesEnabled(value);
    }

    /// <summary>The current UTC time in Unix seconds, which the hero's timed states are compared with.</summary>
    public Func<long> UnixNow { get; set; } = UnixTime.Now;

    /// <summary>The level-up rules over the hero's curves; none before the curves are installed.</summary>
    public HeroLevelling? HeroLevelling => playerXpManager == null ? null : new HeroLevelling(playerXpManager);

    /// <summary>
    /// With updates at 12.50 and 12.52 this gives 0.02. After the first update lastFrameTime is
    /// still 0, so the result is the whole clock reading.
    /// </summary>
    public float TimeSinceLastUpdate => currentFrameTime - lastFrameTime;

    public float MusicVolume
    {
        get => CachedPreference(ref _musicVolume, StringConstants.MusicVolume, 0.3f);
        set
        {
            // Cache and preference are written before the player is checked, so a volume chosen
            // while there is no player is still kept.
            _musicVolume = value;
            Context.Preferences.SetFloat(StringConstants.MusicVolume, value);
            if (musicPlayer == null)
            {
                return;
            }

            musicPlayer.Volume = value;
            // Zero stops the player instead of letting it run silently. Going from 0 to 0.4 starts
            // the current clip again; going from 0.3 to 0.4 only changes the loudness, as
            // PlayMusic ignores a player that is already running.
            if (value <= 0)
            {
                StopMusic();
            }
            else
            {
                PlayMusic();
            }
        }
    }

    public float SoundFxVolume
    {
        get => CachedPreference(ref _soundFxVolume, StringConstants.SoundFxVolume, 0.5f);
        set
        {
            _soundFxVolume = value;
            Context.Preferences.SetFloat(StringConstants.SoundFxVolume, value);
            // Acts on the listener, through which sounds are heard; the music escapes it because
            // StartGame sets IgnoreListenerVolume on its player.
            Context.Audio.ListenerVolume = value;
        }
    }

    public void PlayMusic()
    {
        if (musicPlayer is { IsPlaying: false, Clip: not null })
        {
            musicPlayer.Play();
        }
    }

    public void StopMusic()
    {
        if (musicPlayer is { IsPlaying: true })
        {
            musicPlayer.Stop();
        }
    }

    public void PlayMusic(AudioClip music, bool shouldLoop)
    {
        // Asking for the clip that is already playing leaves it running, so the track does not
        // restart; its loop setting then stays as it was too.
        if (musicPlayer == null || (musicPlayer.Clip == music && musicPlayer.IsPlaying))
        {
            return;
        }

        musicPlayer.Stop();
        musicPlayer.Clip = music;
        musicPlayer.Volume = MusicVolume;
        musicPlayer.Play();
        musicPlayer.Loop = shouldLoop;
    }

    public void SelectAndPlayMusic(AudioClip[] musicArray, bool shouldLoop)
    {
        // The length check keeps an empty array from being indexed at 0. While muted no clip is
        // chosen, so raising the volume later resumes whichever clip was set before, if there is
        // one.
        if (musicArray.Length > 0 && MusicVolume > 0)
        {
            PlayMusic(musicArray[Random.Shared.Next(musicArray.Length)], shouldLoop);
        }
    }

    public void HighlightUiElement(string element) => stateManager.CurrentState().HighlightUiElement(element);

    public void ScrollToElement(string element) => stateManager.CurrentState().ScrollToElement(element);

    public void SpeechDialogueDidAppearTrigger(bool didAppear) => SpeechDialogueDidAppearEvent?.Invoke(didAppear);

    public void IntroductionStoryDisplayNameInputCompleted(string displayName) => FtueSpeeches.DisplayNameEntered(displayName);

    public void ScreenViewedFtueEventHandler(string screenIdentifier) => FtueSpeeches.ScreenViewed(Context.Preferences, screenIdentifier);

    public void FtueEventHandler(FtueGameEventType eventType) => FtueSpeeches.GameEvent(eventType);

    /// <summary>
    /// Built here and not in StartGame because updates can arrive while the start routine is still
    /// waiting; the root state at the bottom of the stack receives them.
    /// </summary>
    protected override void Awake() => stateManager = new StateManager(Context);

    protected override void Start() => StartRoutine(StartRoutineBody());

    protected override void Update()
    {
        // The old reading must be moved before the clock is read again, or TimeSinceLastUpdate
        // would be 0.
        lastFrameTime = currentFrameTime;
        currentFrameTime = Context.Clock.RealtimeNow;
        stateManager.Update();
    }

    protected override void FixedUpdate() => stateManager.FixedStep();

    protected override void OnGui() => stateManager.DrawGui();

    /// <summary>Tells the player, while the game is away, when each running activity of the hero finishes.</summary>
    public static void ScheduleLocalNotifications() =>
        NotificationSchedule.ScheduleFor(CommonData.currentUser?.data, CommonData.mainGame?.localNotifications, Random.Shared.NextDouble);

    protected override void OnApplicationPause(bool paused)
    {
        Logger.Debug("Application pausing after " + SecondsSinceStart() + " seconds");
        stateManager.ApplicationPaused();
        if (paused)
        {
            ScheduleLocalNotifications();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        Logger.Debug(string.Format(CultureInfo.InvariantCulture, "Application has focus: {0} after {1} seconds", hasFocus, SecondsSinceStart()));
        stateManager.ApplicationFocusChanged(hasFocus);
        if (!hasFocus)
        {
            return;
        }

        // Undoes what OnApplicationPause scheduled: once the player is back, reminders about
        // finished activities are no longer needed.
        if (localNotifications is { IsInitialized: true })
        {
            localNotifications.CancelAll();
        }
        else
        {
            Logger.Warning("Notifications not initialized");
        }
    }

    protected override void OnApplicationQuit()
    {
        Logger.Debug("Application ending after " + SecondsSinceStart() + " seconds");
        stateManager.ApplicationQuitting();
        // Saved after the stack has been told, so preferences that the top state sets while
        // quitting are included.
        Context.Preferences.Save();
    }

    private string SecondsSinceStart() => Context.Clock.Time.ToString(CultureInfo.InvariantCulture);

    /// <summary>Once a second of real time, for the whole run: completes what the profile is waiting for.</summary>
    private IEnumerator UnlockTimerRoutine()
    {
        // The user and the message bar are read through lambdas at each use, so a later sign-in or
        // a bar assigned afterwards is picked up. UnixNow is handed over as it stands now, so a
        // replacement clock must be set before this routine first runs.
        _unlockTimer ??= new UnlockTimer(() => CommonData.currentUser, UnixNow,
            (title, detail) => topMessageBar?.DisplayMessage(title, detail), heroSkillAddedEvent);
        while (true)
        {
            _unlockTimer.Tick();
            yield return _unlockTimerWait;
        }
    }

    /// <summary>A volume read from the stored preferences the first time it is asked for (a negative cache means unread).</summary>
    private float CachedPreference(ref float cache, string key, float defaultValue)
    {
        // With nothing stored, the first music read finds -1, fetches the default 0.3 and writes
        // it through the ref into the caller's field; later reads return that field.
        if (cache < 0)
        {
            cache = Context.Preferences.GetFloat(key, defaultValue);
        }

        return cache;
    }

    private IEnumerator StartRoutineBody()
    {
        // Half of each side is a quarter of the pixels: 2560 by 1440 becomes 1280 by 720.
        Context.Display.SetResolution(Context.Display.Width / 2, Context.Display.Height / 2, fullScreen: true);
        GooglePlayServicesSignIn.InitializeGooglePlayGames();
        if (RemoteServices.CheckDependencies() == DependencyStatus.Available)
        {
            _firebaseInitialized = true;
        }
        else
        {
            // An iterator cannot await, so the task is left running and reports back through
            // _firebaseInitialized, which the loop below checks once a frame.
            _ = FixRemoteServicesAsync();
        }

        while (!_firebaseInitialized)
        {
            yield return null;
        }

        yield return Wait.Seconds(0.5f);
        StartGame();
    }

    private async Task FixRemoteServicesAsync()
    {
        // What follows may run off the main thread, so it touches only the volatile flag, the log
        // and Quit, not the scene. The status is checked afresh rather than taken from the result
        // of the fix.
        await RemoteServices.FixDependenciesAsync().ConfigureAwait(false);
        var status = RemoteServices.CheckDependencies();
        if (status == DependencyStatus.Available)
        {
            _firebaseInitialized = true;
        }
        else
        {
            Logger.Error("Could not resolve all Firebase dependencies: " + status);
            Quit();
        }
    }

    private static readonly HostSlot<Func<FirebaseApp>> CreateRemoteServicesSlot = new(() => () =>
    {
        // The data folder is prepared first because the records folder lies inside it. Each call
        // builds a new client; StartGame calls it once and shares the result through
        // CommonData.app.
        PrivateFolder.Ensure(DataFolder.PersistentDataPath);
        return new FirebaseApp(GameSettings.Current.ToFirebaseSettings(), RecordsFolder(DataFolder.PersistentDataPath));
    });

    /// <summary>
    /// The records client for this run; its session, offline cache and write queue live in the data folder,
    /// which is kept owner-only.
    /// </summary>
    public static Func<FirebaseApp> CreateRemoteServices
    {
        get => CreateRemoteServicesSlot.Value;
        set => CreateRemoteServicesSlot.Value = value;
    }

    /// <summary>Where the records client of a data folder keeps its session, offline cache and write queue.</summary>
    public static string RecordsFolder(string dataFolder) => Path.Combine(dataFolder, "records");

    private void StartGame()
    {
        var scene = SceneObject.Scene;
        CommonData.templates = scene.FindFirst<TemplateList>();
        CommonData.sprites = scene.FindFirst<SpriteList>();
        CommonData.mainCamera = scene.FindFirst<CameraController>();
        CommonData.advertisementManager = scene.FindFirst<AdvertisementManager>();
        CommonData.ftueManager = scene.FindFirst<FTUEManager>();
        CommonData.speechManager = scene.FindFirst<SpeechManager>();
        CommonData.localization = new Localization((Language)Context.Preferences.GetInt(StringConstants.LanguagePrefsKey, 0));
        CommonData.localization.LoadLanguage();
        CommonData.mainGame = this;
        CommonData.app = CreateRemoteServices();
        CommonData.leaderBoardService = new LeaderBoardService(CommonData.app);
        // Both hooks look their service up when called, so a score submitted while a service is
        // null completes quietly instead of failing.
        GameResultsHooks.IncrementScore = (board, user, score) => CommonData.leaderBoardService?.IncrementScore(board, user, score) ?? Task.CompletedTask;
        GameResultsHooks.SubmitScoreToWeeklyLeaderBoard = score => CommonData.nakamaService?.SubmitScoreToWeeklyLeaderBoard(score) ?? Task.CompletedTask;
        _ = Inventory.Instance;

        musicPlayer = CommonData.mainCamera?.SceneObject.GetComponentInChildren<AudioSource>();
        // Assigning through the property also sets the player's volume and starts or stops it,
        // which is why the player is looked up first. It writes the value back too, so an absent
        // preference becomes a stored 0.3.
        MusicVolume = Context.Preferences.GetFloat(StringConstants.MusicVolume, 0.3f);
        if (musicPlayer != null)
        {
            musicPlayer.IgnoreListenerVolume = true;
        }

        SoundFxVolume = Context.Preferences.GetFloat(StringConstants.SoundFxVolume, 0.5f);
        if (Context.Input != null)
        {
            Context.Input.Back += () => stateManager.Back(SceneObject.Scene);
            Context.Input.Confirm += () => stateManager.Confirm(SceneObject.Scene);
        }

        // PushState runs Startup's Initialize before it returns, so whatever that state may read
        // from CommonData has to be set above this line.
        stateManager.PushState(new Startup());
        StartRoutine(UnlockTimerRoutine());
    }
}

using System.Collections;
using System.Globalization;
using Quillrush.Engine.Core;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Story;
using R3;

namespace Quillrush.UI.Menus;

/// <summary>
/// The hub screen: the level's name and map, the game in view with its enemy, and the buttons that start a
/// battle or lead to the other screens.
/// </summary>
public sealed class MainMenuGUI : ShownComponent
{
    public const string StatsFormat = "{0} health / {1} attack / {2} defense / {3} spells";
    public const string GameNameFormat = "Battle {0}";
    private const float FadeSeconds = 0.35f;

    public Image? backgroundImage;
    public Text? levelNameText;
    public Text? enemyNameText;
    public Text? gameNameText;
    public SceneObject? PlayGUIButton;
    public SceneObject? PlayPVPGUIButton;
    public SceneObject? LeftMapSeekButton;
    public SceneObject? RightMapSeekButton;
    public SceneObject? GoToNextGameButton;
    public SceneObject? DailyBoardButton;
    public SceneObject? FriendsButton;
    public Text? dailyStreakText;
    public SceneObject? CharacterGUIButton;
    public SceneObject? LeaderBoardGUIBUtton;
    public SceneObject? ShopGUIButton;
    public SceneObject? CharacterNotification;
    public SceneObject? ShopNotification;
    public ResourceBar? topBar;
    public CanvasGroup? fadeIn;
    public RenderTargetView? mapView;
    public MainMenuEnemyContainer? enemyContainer;
    public QRToolTip? toolTip;

    /// <summary>Where the enemy's stats show: the strip between the enemy and the buttons, which they must not cover.</summary>
    public SceneObject? enemyTipSlot;
    public MiniMap? miniMap;

    public UserLevelStory? userLevelStory;
    public Level? level;
    public int currentMapGameIndexViewed;

    private IDisposable? _wheelSpins;
    private IDisposable? _gameInView;
    private Routine? _mapInit;
    private Routine? _mapLoad;

    public string LevelName => levelNameText?.Value ?? string.Empty;

    public string GameName => gameNameText?.Value ?? string.Empty;

    public string EnemyName => enemyNameText?.Value ?? string.Empty;

    private static StoryLevels? Story => CommonData.storyLevels;

    /// <summary>The daily board's streak under its button: days in a row played, nothing before the first.</summary>
    public void ShowStreak(int days) => dailyStreakText?.Value = days == 0 ? string.Empty : days == 1 ? "1 day streak" : days + " day streak";

    public void Init(UserLevelStory stay, bool isNewMap)
    {
        userLevelStory = stay;
        level = Story?.GetLevelConfigurationForLevelId(stay.levelId);
        if (level == null)
        {
            return;
        }

        if (backgroundImage != null)
        {
            backgroundImage.Sprite = MenuBackgrounds.For(level.menuBackgroundImage);
        }

        if (levelNameText != null)
        {
            levelNameText.Value = level.displayName;
        }

        if (miniMap != null && !isNewMap)
        {
            return;
        }

        // A new map starts on its first game until the map says which one is in view (a finished level never does).
        enemyContainer?.avatarId = -1;
        ShowGameInView(0);
        StopRoutine(_mapLoad);
        _mapLoad = StartRoutine(LoadMap(level));
    }

    /// <summary>Shows the enemy's strength in the game in view, after the game's difficulty override.</summary>
    public void EnemyTapped()
    {
        var game = Story?.GetLevelGameConfigAtIndex(level, currentMapGameIndexViewed);
        if (level == null || game == null || toolTip == null || enemyTipSlot == null)
        {
            return;
        }

        toolTip.ShowIn(EnemyStats(level.EnemyOf(game), game), enemyTipSlot);
    }

    /// <summary>Whole numbers, as the battle's health bar shows them (rounded down).</summary>
    public static string EnemyStats(LevelEnemy enemy, LevelGame game) => string.Format(CultureInfo.InvariantCulture, StatsFormat,
        (int)MathF.Floor(enemy.baseHealth * game.healthMultiplier),
        (int)MathF.Floor(enemy.baseAttack * game.attackMultiplier),
        (int)MathF.Floor(enemy.baseDefense * game.defenseMultiplier),
        enemy.cards.Count + game.cards.Count);

    public void SetCharacterNotification(bool show) => CharacterNotification?.SetActive(show);

    /// <summary>A dialogue over the hub dims it; the lit "!" marks would still call for a tap, so they hide meanwhile.</summary>
    public void DimNotifications(bool dimmed)
    {
        foreach (var mark in new[] { CharacterNotification, ShopNotification })
        {
            if (mark != null)
            {
                (mark.GetComponent<CanvasGroup>() ?? mark.AddComponent<CanvasGroup>()).Alpha = dimmed ? 0 : 1;
            }
        }
    }

    protected override void Start()
    {
        if (CommonData.DidSplashAnimationsPlay && fadeIn != null)
        {
            fadeIn.Alpha = 0f;
            fadeIn.FadeTo(1f, FadeSeconds);
        }

        CommonData.DidSplashAnimationsPlay = true;
        base.Start();
    }

    protected override void OnShown()
    {
        var profile = CommonData.currentUser?.data;
        if (profile != null)
        {
            _wheelSpins = profile.wheelOfFortuneSpinsRx.Subscribe(spins => ShopNotification?.SetActive(spins > 0));
        }

        if (miniMap != null && !miniMap.isFinishedInit)
        {
            StartMapInit();
        }
        else if (miniMap == null && level != null && _mapLoad is not { IsDone: false })
        {
            // Hiding the screen stops its routines: a map still loading then is loaded again (its pictures are kept).
            _mapLoad = StartRoutine(LoadMap(level));
        }
    }

    protected override void OnHidden()
    {
        _wheelSpins?.Dispose();
        _wheelSpins = null;
    }

    protected override void OnDestroy()
    {
        _gameInView?.Dispose();
        if (mapView != null)
        {
            mapView.Source = null;
        }
    }

    private IEnumerator LoadMap(Level mapLevel)
    {
        var load = MiniMapTemplates.LoadAsync(mapLevel.miniMap, mapLevel.games.Count);
        yield return Wait.Until(() => load.IsCompleted);
        if (load.IsFaulted)
        {
            MiniMapTemplates.LogLoadFailure(load);
            yield break;
        }

        if (load.Result == null)
        {
            Logger.Error("MINI MAP LOAD RESULTIS NULL!");
            yield break;
        }

        InstallMap(load.Result);
    }

    private void InstallMap(MapArt art)
    {
        if (mapView == null || level == null || userLevelStory == null)
        {
            return;
        }

        _gameInView?.Dispose();
        miniMap = MiniMapTemplates.Build(Context, art);
        mapView.Source = miniMap.SceneObject.Scene;
        mapView.ViewOffset = System.Numerics.Vector2.Zero;
        StartMapInit();
        _gameInView = miniMap.currentGameIndexRx.Subscribe(GameInViewChanged);
        TellTutorialMapLevelInView();
    }

    /// <summary>Tells the tutorial that the level's map is on screen, once there is a map.</summary>
    public void TellTutorialMapLevelInView()
    {
        if (miniMap != null)
        {
            CommonData.ftueManager?.MapLevelLoaded();
        }
    }

    private void StartMapInit()
    {
        if (miniMap == null || mapView == null || level == null || userLevelStory == null)
        {
            return;
        }

        _mapInit?.Stop();
        _mapInit = miniMap.StartRoutine(miniMap.Init(level, userLevelStory, mapView));
    }

    private void GameInViewChanged(int index)
    {
        if (level == null || index < 0 || index >= level.games.Count)
        {
            return;
        }

        ShowGameInView(index);
        gameNameText?.SceneObject.PressPunch(0.25f);
        toolTip?.Hide();
    }

    /// <summary>The game in view and who it is fought against: the figure changes when a game has an enemy of its own.</summary>
    private void ShowGameInView(int index)
    {
        currentMapGameIndexViewed = index;
        if (gameNameText != null)
        {
            gameNameText.Value = string.Format(CultureInfo.InvariantCulture, GameNameFormat, index + 1);
        }

        var enemy = level?.EnemyOf(level.games.ElementAtOrDefault(index));
        if (enemy == null)
        {
            return;
        }

        enemyNameText?.Value = enemy.enemyName;
        if (enemyContainer != null && enemyContainer.avatarId != enemy.avatarId)
        {
            enemyContainer.LevelEnemyAvatar = enemy.avatarId;
            enemyContainer.SetupAvatarId(AvatarManager.CURRENT_LEVEL_ENEMY_AVATAR_ID);
        }
    }
}

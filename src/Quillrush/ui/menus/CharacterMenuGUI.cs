/*
 * Drives the hero screen from the current user and main game in CommonData. Start writes the name,
 * requests the figure and hooks up the buttons and the skill event, while OnShown refreshes what
 * may have changed each time the screen appears. SetupLevelUpState picks one of three displays:
 * the level-up button, the hint on XP still needed, or the timer button with Countdown running.
 * Countdown ends by showing the new level and waiting for the hero's data to reach it. _countdown
 * holds the routine, so that hiding the screen or setting up again can stop it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillrush.Engine.Core;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Services.Online;
using Quillrush.Utilities;
using R3;

namespace Quillrush.UI.Menus;

/// <summary>
/// The hero screen: name, level, figure, experience and stats, the way to the skills and the power-ups,
/// and the level-up (its button while one is possible, its countdown while one runs).
/// </summary>
public sealed class CharacterMenuGUI : ShownComponent, IEventListener<Unit>
{
    public Text displayNameText = null!;
    public Text levelText = null!;
    public SceneObject heroParent = null!;
    public Vector2 heroPosition = new(0, -1);
    public float heroScale = 0.8f;
    public Text healthText = null!;
    public Text attackText = null!;
    public Text defenseText = null!;
    public Button skillsButton = null!;
    public Button powerUpsButton = null!;
    public Button closeButton = null!;
    public SceneObject powerUpsNotification = null!;
    public Button levelUpButtonMainUI = null!;
    public Button levelUpTimerButton = null!;
    public Text timerNextLevelText = null!;
    public Text timerRemainingText = null!;

    /// <summary>Where the level-up button would be: how far the next level is, while none can start.</summary>
    public Text nextLevelHintText = null!;
    public LevelUpUI levelUpUi = null!;
    public XpBar xpBar = null!;

    /// <summary>The hero's tier on the ranked ladder, from the rating the game last had from the server.</summary>
    public TierBar tierBar = null!;

    /// <summary>The player's friend code (from the game server) on its Copy pill.</summary>
    public Text? friendCodeText;

    private readonly Wait.RealTimeSeconds _second = new(1f);
    private Routine? _countdown;

    /// <summary>The level-up panel's own button: the level-up request.</summary>
    public Button levelUpButton => levelUpUi.levelUpButton;

    /// <summary>
    /// Called at Start and whenever heroSkillAddedEvent is raised, so the boosted stats are read
    /// anew after a skill is added. The notification is set before the hero check and so does not
    /// depend on a hero.
    /// </summary>
    public void UpdateStats()
    {
        // The mark goes once the cards were seen, when the screen comes back from them.
        powerUpsNotification.SetActive(Inventory.Instance.inventoryState.cardsFound.Any(c => c.isNew));
        var hero = CommonData.currentUser?.data;
        if (hero == null)
        {
            return;
        }

        var stats = hero.BoostedStats();
        healthText.Value = Number(stats.Health);
        attackText.Value = Number(stats.Attack);
        defenseText.Value = Number(stats.Defense);
    }

    public void SetupLevelUpState()
    {
        // Stopping first keeps repeated calls from leaving two countdowns writing to the same
        // texts.
        StopRoutine(_countdown);
        var hero = CommonData.currentUser?.data;
        var rules = CommonData.mainGame?.HeroLevelling;
        if (hero == null || rules == null)
        {
            return;
        }

        // With no level-up under way, exactly one of the button and the hint is active, as
        // CanLevelUp decides.
        if (!hero.levellingUp.IsUnderWay)
        {
            var canLevelUp = rules.CanLevelUp(hero);
            levelUpTimerButton.SceneObject.SetActive(false);
            levelUpButtonMainUI.SceneObject.SetActive(canLevelUp);
            nextLevelHintText.SceneObject.SetActive(!canLevelUp);
            ShowNextLevelHint(hero, rules);
            return;
        }

        nextLevelHintText.SceneObject.SetActive(false);
        levelUpButtonMainUI.SceneObject.SetActive(false);
        levelUpTimerButton.SceneObject.SetActive(true);
        _countdown = StartRoutine(Countdown());
    }

    public void DidTapLevelUpButton() => levelUpUi.Init();

    void IEventListener<Unit>.OnEventRaised(Unit payload) => UpdateStats();

    protected override void Start()
    {
        var hero = CommonData.currentUser?.data;
        if (hero != null)
        {
            displayNameText.Value = hero.name;
            levelText.Value = Level(hero.level);
            RequestFigure(AvatarManager.CURRENT_USER_AVATAR_ID);
        }

        UpdateStats();
        levelUpButtonMainUI.OnClick += DidTapLevelUpButton;
        levelUpTimerButton.OnClick += DidTapLevelUpButton;
        // Registered here and removed in OnDestroy, not in OnHidden, so the stats follow added
        // skills while the screen is hidden too.
        CommonData.mainGame?.heroSkillAddedEvent.RegisterListener(this);
        base.Start();
    }

    protected override void OnShown()
    {
        if (CommonData.currentUser?.data is { } hero)
        {
            levelText.Value = Level(hero.level);
            tierBar.Show(hero.eloRank);
        }

        // Starts the countdown stopped by OnHidden again if the level-up still runs. It works from
        // the stored finish time, so time spent hidden is counted.
        SetupLevelUpState();
        xpBar.UpdateXp();
        // Not awaited: the screen opens without waiting for the friend code, which fills in when
        // it arrives.
        _ = ShowFriendCode();
    }

    private async Task ShowFriendCode()
    {
        if (friendCodeText == null || CommonData.socialHub?.Service is not { } friends)
        {
            return;
        }

        var code = await friends.OwnCode();
        friendCodeText.Value = code == null ? "offline" : FriendCode.Display(code);
        Logger.Info("Friend code shown: " + friendCodeText.Value);
    }

    protected override void OnHidden() => StopRoutine(_countdown);

    protected override void OnDestroy() => CommonData.mainGame?.heroSkillAddedEvent.UnregisterListener(this);

    private IEnumerator Countdown()
    {
        var levelUp = CommonData.currentUser!.data.levellingUp;
        var nextLevel = levelUp.nextLevel;
        timerNextLevelText.Value = Level(nextLevel);
        // previous holds the time last shown, so the pass that reaches the finish still draws its
        // text and waits a second before the loop ends. With finish 100 and now 98, passes about a
        // second apart show 2, 1 and 0 seconds left. A finish already past skips the loop.
        var previous = UnixTime.GameNow();
        while (previous < levelUp.finishUnixTimeStampInSeconds)
        {
            var now = UnixTime.GameNow();
            timerRemainingText.Value = TimeStrings.GetFormattedTimeStringForSeconds(levelUp.finishUnixTimeStampInSeconds - now);
            previous = now;
            yield return _second;
        }

        levelText.Value = Level(nextLevel);
        levelText.SceneObject.PressPunch(0.3f);
        levelUpTimerButton.SceneObject.SetActive(false);
        levelUpButtonMainUI.SceneObject.SetActive(false);

        // The unlock timer raises the level within a second; then the bar and the hint measure the next one.
        var hero = CommonData.currentUser?.data;
        // A missing hero ends the wait at once, and the check below then leaves the bar and the
        // hint alone.
        yield return Wait.Until(() => hero == null || hero.level >= nextLevel);
        if (hero != null && CommonData.mainGame?.HeroLevelling is { } rules)
        {
            xpBar.UpdateXp();
            nextLevelHintText.SceneObject.SetActive(true);
            ShowNextLevelHint(hero, rules);
        }
    }

    /// <summary>
    /// At level 4 with 420 XP and a threshold of 500 the hint reads "Win 80 more XP to reach Level
    /// 5". Math.Max holds the number at 0 when the XP is already past the threshold. The highest
    /// level is tested first because it has no next one.
    /// </summary>
    private void ShowNextLevelHint(UserData hero, HeroLevelling rules) =>
        nextLevelHintText.Value = hero.level >= rules.HighestLevel
            ? "Your hero has reached the highest level"
            : string.Format(CultureInfo.InvariantCulture, "Win {0} more XP to reach Level {1}", Math.Max(0, rules.Threshold(hero.level) - hero.xp), hero.level + 1);

    private void RequestFigure(int avatarId)
    {
        CommonData.avatarManager?.LoadAvatarBundleWithId(AvatarManager.ResolveAvatarId(avatarId), (avatar, error) =>
        {
            // The load may answer after the screen is gone, when no figure must be built under
            // heroParent. An avatar without sprites is logged; a destroyed screen alone leaves
            // quietly.
            if (IsDestroyed || avatar?.Sprites == null)
            {
                if (avatar?.Sprites == null)
                {
                    Logger.Error($"The hero's figure cannot be shown: {error ?? "the avatar describes none"}");
                }

                return;
            }

            var holder = new SceneObject("Hero", heroParent);
            holder.Rect.Place(UiKit.Centre, heroPosition, heroParent.Rect.Size);
            AvatarFigureView.Create(holder, "Figure", avatar.Sprites, mirrored: false);
            // Starts at zero so that the tween grows the figure from nothing up to heroScale.
            holder.Rect.LocalScale = Vector2.Zero;
            holder.ScaleTo(heroScale, 0.25f).SetEase(Ease.OutBack);
        });
    }

    private static string Level(int level) => string.Format(CultureInfo.InvariantCulture, LevelUpUI.LevelFormat, level);

    private static string Number(float value) => string.Format(CultureInfo.InvariantCulture, "{0}", value);
}

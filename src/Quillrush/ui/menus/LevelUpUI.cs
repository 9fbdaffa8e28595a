/*
 * Fills the level-up panel from the current user's hero data and the levelling rules, in one of
 * two views: cost or time left. Init picks the view by comparing the stored finish time with game
 * time, and starts Countdown only while a level-up runs. Countdown refreshes the time and gem
 * price about once a second, then calls Init again to redraw from the hero's data as it then
 * stands. Both Init and Hide stop the held countdown first, so one at most drives the texts.
 */
using System.Collections;
using System.Globalization;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.UI.Menus;

/// <summary>
/// The level-up panel: what the next level costs and grants, or, while a level-up runs, how long it has
/// left and the gems that finish it now.
/// </summary>
public sealed class LevelUpUI : Component
{
    public const string LevelFormat = "Level {0}";
    public const string FinishNowFormat = "{0} Finish Now";
    public const float ReinitSeconds = 0.55f;

    public Button cancelButton = null!;
    public Button levelUpButton = null!;
    public Text levelUpCaption = null!;
    public Text finishNowText = null!;
    public Image finishNowImage = null!;
    public SceneObject costPanel = null!;
    public Text costTitleText = null!;
    public Text coinCostText = null!;
    public Text timeCostText = null!;
    public SceneObject levellingUpPanel = null!;
    public Text currentLevelText = null!;
    public Text nextLevelText = null!;
    public Text remainingTimeText = null!;
    public Text skillPointsGainedText = null!;

    private readonly Wait.RealTimeSeconds _second = new(1f);
    private Routine? _countdown;

    /// <summary>
    /// Set only by Init, so it keeps its last value after Hide and until a running countdown ends
    /// in Init.
    /// </summary>
    public bool IsUnderWay { get; private set; }

    public void Init()
    {
        StopRoutine(_countdown);
        var hero = CommonData.currentUser?.data;
        var rules = CommonData.mainGame?.HeroLevelling;
        // Without a hero or rules, the texts, the view and IsUnderWay stay as they were, but the
        // countdown has already been stopped.
        if (hero == null || rules == null)
        {
            return;
        }

        var level = hero.level;
        var now = UnixTime.GameNow();
        var finish = hero.levellingUp.finishUnixTimeStampInSeconds;
        // A finish of 0 means no level-up; with finish 100, it is under way at 99 but not at 100.
        IsUnderWay = finish > 0 && finish > now;
        var c = CultureInfo.InvariantCulture;
        // The rules take the current level while the title names the next: a level 4 hero sees
        // Charge(4) under "Level 5".
        skillPointsGainedText.Value = string.Format(c, "+{0}", rules.SkillPointsShown(level));
        costTitleText.Value = string.Format(c, LevelFormat, level + 1);
        coinCostText.Value = string.Format(c, "{0:n0}", rules.Charge(level));
        timeCostText.Value = TimeStrings.GetFormattedTimeStringForSeconds(rules.Duration(level));
        currentLevelText.Value = string.Format(c, LevelFormat, level);
        nextLevelText.Value = string.Format(c, LevelFormat, level + 1);
        finishNowText.Value = string.Format(c, FinishNowFormat, HeroLevelling.FinishNowPrice(finish, now));

        finishNowText.SceneObject.SetActive(IsUnderWay);
        finishNowImage.SceneObject.SetActive(IsUnderWay);
        levellingUpPanel.SetActive(IsUnderWay);
        levelUpCaption.SceneObject.SetActive(!IsUnderWay);
        costPanel.SetActive(!IsUnderWay);
        // Only a hidden panel pops in, so the redraw after a countdown does not replay the
        // animation.
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
            SceneObject.FindRequired("Panel").PopIn();
        }

        if (IsUnderWay)
        {
            _countdown = StartRoutine(Countdown());
        }
    }

    public void Hide()
    {
        // Stopped before hiding, because the countdown ends in Init, which would activate the
        // panel again.
        StopRoutine(_countdown);
        SceneObject.SetActive(false);
    }

    private IEnumerator Countdown()
    {
        var previous = UnixTime.GameNow();
        // Testing the previous pass's time gives one last pass at or past the finish: with finish
        // 100, passes at 98, 99 and 100 show 2, 1 and 0 seconds. The level-up is read anew on each
        // pass, so a changed finish time takes effect.
        while (CommonData.currentUser?.data.levellingUp is { } levelUp && previous < levelUp.finishUnixTimeStampInSeconds)
        {
            var now = UnixTime.GameNow();
            remainingTimeText.Value = TimeStrings.GetFormattedTimeStringForSeconds(levelUp.finishUnixTimeStampInSeconds - now);
            finishNowText.Value = string.Format(CultureInfo.InvariantCulture, FinishNowFormat, HeroLevelling.FinishNowPrice(levelUp.finishUnixTimeStampInSeconds, now));
            previous = now;
            yield return _second;
        }

        yield return Wait.RealSeconds(ReinitSeconds);
        // Kept last, since Init stops the routine in _countdown, which is this one.
        Init();
    }
}

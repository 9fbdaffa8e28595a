/*
 * Runs the hero screen as a state: Initialize spawns the menu, Suspend hides it, Resume refreshes
 * its stats and shows it again, and Cleanup destroys it. Clicks enter through HandleUIEvent, which
 * asks the base state first and then compares the source with the menu's buttons. A level-up click
 * passes the current profile to HeroLevelling, which changes it in memory; this state then saves a
 * start, shows the notice and redraws the panel.
 */
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.UI.Menus;
using Quillrush.Utilities;

namespace Quillrush.State;

/// <summary>The hero screen: stats, the level-up, and the way to the skill tree and the power-ups.</summary>
public sealed class CharacterMenu : BaseState
{
    private CharacterMenuGUI? _menu;

    /// <summary>
    /// The slot holds a factory, not a state: the outer lambda supplies the default, the inner one
    /// builds a new InventoryMenu at each press.
    /// </summary>
    private static readonly HostSlot<Func<BaseState>> PowerUpsStateSlot = new(() => () => new InventoryMenu());

    /// <summary>Where the power-ups button leads; the card inventory's state once it is part of the game.</summary>
    public static Func<BaseState> PowerUpsState
    {
        get => PowerUpsStateSlot.Value;
        set => PowerUpsStateSlot.Value = value;
    }

    public CharacterMenuGUI? Menu => _menu;

    public override void Initialize()
    {
        if (gui == null)
        {
            _menu = SpawnUI<CharacterMenuGUI>(StringConstants.TemplateCharacterMenu);
        }

        ShowUI();
    }

    public override void Resume(StateExitValue? results)
    {
        _menu?.UpdateStats();
        ShowUI();
    }

    public override void Suspend() => HideUI();

    public override StateExitValue? Cleanup()
    {
        DestroyUI();
        _menu = null;
        return new StateExitValue(typeof(CharacterMenu), null);
    }

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        // Exceptions from the button handlers are logged and the event counts as unhandled; the
        // base call above is outside this guard.
        try
        {
            return HandleButton(source);
        }
        catch (Exception e)
        {
            Logger.Error("Failed to handle UI event in the character menu: " + e.Message);
            return false;
        }
    }

    private bool HandleButton(SceneObject? source)
    {
        var menu = _menu;
        if (menu == null || source == null)
        {
            return false;
        }

        if (source == menu.closeButton.SceneObject)
        {
            manager.PopState();
        }
        else if (source == menu.skillsButton.SceneObject)
        {
            manager.PushState(new SkillTreeMenu());
        }
        else if (source == menu.powerUpsButton.SceneObject)
        {
            manager.PushState(PowerUpsState());
        }
        else if (source == menu.levelUpButton.SceneObject)
        {
            RequestLevelUp(menu);
        }
        else
        {
            return false;
        }

        // True means a button matched, even if the level-up was refused.
        return true;
    }

    private static void RequestLevelUp(CharacterMenuGUI menu)
    {
        var profile = CommonData.currentUser;
        var rules = CommonData.mainGame?.HeroLevelling;
        if (profile?.data == null || rules == null)
        {
            return;
        }

        var outcome = rules.Request(profile.data, UnixTime.GameNow());
        Logger.Debug($"Level-up requested at level {profile.data.level}: {outcome}");
        // Request has already taken the coins and filled levellingUp, so a start must be saved
        // here.
        if (outcome == LevelUpOutcome.Started)
        {
            profile.SaveData();
        }

        // FinishedNow has no entry in Messages, so MessageFor returns null, the pattern fails and
        // no notice appears.
        if (HeroLevelling.MessageFor(outcome, profile.data) is var (title, detail))
        {
            CommonData.mainGame?.topMessageBar?.DisplayMessage(title, detail);
        }

        if (outcome is LevelUpOutcome.Started or LevelUpOutcome.FinishedNow)
        {
            menu.SetupLevelUpState();
            menu.levelUpUi.Init();
        }
    }
}

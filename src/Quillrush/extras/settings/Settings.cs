/*
 * Turns a tap on the settings screen into a changed setting. HandleMenuEvent compares the tapped
 * object with the menu's buttons in turn: game and display toggles first, then the battle options
 * in ToggleBattleOption, then the links in HandleLink. A toggle ends with a save and a call to the
 * menu's Init, which reads the stored values back, so the screen shows what was really set. A link
 * changes no setting and skips both steps.
 */
using System.Globalization;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>The settings screen's state: each toggle flips what <see cref="MainGame"/> stores and the screen is refreshed.</summary>
public sealed class Settings : MenuState<SettingsGUI>
{
    protected override string TemplateKey => StringConstants.TemplateSettingsMenu;

    protected override SceneObject? CloseButton => Menu?.closeButton;

    protected override void Shown(SettingsGUI menu) => menu.Init();

    protected override bool HandleMenuEvent(SceneObject? source, object? eventData)
    {
        var menu = Menu;
        var game = CommonData.mainGame;
        // The source check also matters for the comparisons below: a null source would equal any
        // button field that was left unset.
        if (menu == null || source == null || game == null)
        {
            return false;
        }

        if (source == menu.musicButton)
        {
            // Any volume above zero counts as on, so a level between the two is not remembered:
            // 0.3 goes to 0, and the next tap gives the maximum.
            game.MusicVolume = game.MusicVolume > 0 ? 0f : MainGame.MaxMusicVolumeValue;
            if (game.MusicVolume > 0 && CommonData.templates?.menuMusic is { } music)
            {
                game.SelectAndPlayMusic(music, true);
            }
        }
        else if (source == menu.soundEffectsButton)
        {
            game.SoundFxVolume = game.SoundFxVolume > 0 ? 0f : MainGame.MaxSFXVolumeValue;
        }
        else if (source == menu.cutScenesButton)
        {
            game.IsCutScenesEnabled = !game.IsCutScenesEnabled;
        }
        else if (source == menu.fullScreenButton)
        {
            Context.Display.SetWindowFullScreen(!Context.Display.WindowFullScreen);
        }
        else if (!ToggleBattleOption(menu, source))
        {
            // Reached only when no toggle matched; returning here leaves out the save and the
            // refresh.
            return HandleLink(menu, source);
        }

        // Stored at once: a game that is killed later keeps the choice.
        Context.Preferences.Save();
        Logger.Debug(string.Format(CultureInfo.InvariantCulture, "Settings: music {0}, sound effects {1}, cut scenes {2}", game.MusicVolume, game.SoundFxVolume, game.IsCutScenesEnabled));
        menu.Init();
        return true;
    }

    /// <summary>The options battles read when they start; each is stored as it changes.</summary>
    private bool ToggleBattleOption(SettingsGUI menu, SceneObject source)
    {
        // The wrapper is built over the same Context.Preferences that the caller saves, so these
        // changes must come before that Save.
        var choices = new PlayerPreferences(Context.Preferences);
        if (source == menu.colourBlindBoardButton)
        {
            choices.ColourBlindBoard = !choices.ColourBlindBoard;
        }
        else if (source == menu.relaxedTimerButton)
        {
            choices.RelaxedTimer = !choices.RelaxedTimer;
        }
        else if (source == menu.reducedMotionButton)
        {
            choices.ReducedMotion = !choices.ReducedMotion;
        }
        else
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// True means the tap belonged to a link, even if the link did not open; OpenLink tells the
    /// player about that itself.
    /// </summary>
    private static bool HandleLink(SettingsGUI menu, SceneObject source)
    {
        if (source == menu.feedbackButton)
        {
            menu.SendEmail();
        }
        else if (source == menu.privacyPolicyButton)
        {
            menu.OpenLink(StringConstants.PrivacyPolicyURL);
        }
        else if (source == menu.termsButton)
        {
            menu.OpenLink(StringConstants.TermsAndServicesURL);
        }
        else
        {
            return false;
        }

        return true;
    }
}

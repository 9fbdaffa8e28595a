/*
 * Turns slider moves and button taps on the settings screen into changes of the game, the window
 * and the stored preferences. Shown fills the screen and then listens to its sliders; from there
 * the volume handlers run on slider changes, while HandleMenuEvent takes taps and tries the cut
 * scene and full-screen switches, then the battle options, then the links. A changed value goes
 * through Stored, which saves the preferences, and a switch is followed by a refill of the screen.
 * Link taps change no setting and skip both steps.
 */
using System.Globalization;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>
/// The settings screen's state: the volume sliders and each toggle change what <see cref="MainGame"/> stores, at
/// once, and the screen is refreshed.
/// </summary>
public sealed class Settings : MenuState<SettingsGUI>
{
    /// <summary>A slider pressed at its very left end is silent, not almost silent.</summary>
    public const float SilentBelow = 0.03f;

    /// <summary>
    /// The screen whose sliders already call the handlers here, so showing the same one again does
    /// not subscribe twice.
    /// </summary>
    private SettingsGUI? _wired;

    protected override string TemplateKey => StringConstants.TemplateSettingsMenu;

    protected override SceneObject? CloseButton => Menu?.closeButton;

    protected override void Shown(SettingsGUI menu)
    {
        // The sliders take the current volumes before the first subscription, so this first fill
        // does not come back as a change made by the player.
        menu.Init();
        if (_wired != menu)
        {
            _wired = menu;
            menu.musicSlider?.OnValueChanged += MusicVolumeChanged;
            menu.soundEffectsSlider?.OnValueChanged += SoundEffectsVolumeChanged;
        }
    }

    /// <summary>
    /// The comparison is strict: 0.02 becomes 0, while 0.03 stays 0.03.
    /// </summary>
    private static float Volume(float slider) => slider < SilentBelow ? 0f : slider;

    private void MusicVolumeChanged(float slider)
    {
        var volume = Volume(slider);
        // Once the volume is 0, further moves within the silent range end here, so they neither
        // save nor log.
        if (CommonData.mainGame is not { } game || game.MusicVolume == volume)
        {
            return;
        }

        // Read before the assignment below, which would otherwise hide that music is coming back
        // from silence and has to be started again.
        var wasSilent = game.MusicVolume <= 0;
        game.MusicVolume = volume;
        if (wasSilent && volume > 0 && CommonData.templates?.menuMusic is { } music)
        {
            game.SelectAndPlayMusic(music, true);
        }

        Stored(game);
    }

    private void SoundEffectsVolumeChanged(float slider)
    {
        var volume = Volume(slider);
        if (CommonData.mainGame is { } game && game.SoundFxVolume != volume)
        {
            game.SoundFxVolume = volume;
            Stored(game);
        }
    }

    /// <summary>Stored at once: a game that is killed later keeps the choice.</summary>
    private void Stored(MainGame game)
    {
        Context.Preferences.Save();
        Logger.Debug(string.Format(CultureInfo.InvariantCulture, "Settings: music {0:0.##}, sound effects {1:0.##}, cut scenes {2}", game.MusicVolume, game.SoundFxVolume, game.IsCutScenesEnabled));
    }

    protected override bool HandleMenuEvent(SceneObject? source, object? eventData)
    {
        var menu = Menu;
        var game = CommonData.mainGame;
        if (menu == null || source == null || game == null)
        {
            return false;
        }

        if (source == menu.cutScenesButton)
        {
            game.IsCutScenesEnabled = !game.IsCutScenesEnabled;
        }
        else if (source == menu.fullScreenButton)
        {
            Context.Display.SetWindowFullScreen(!Context.Display.WindowFullScreen);
        }
        else if (!ToggleBattleOption(menu, source))
        {
            return HandleLink(menu, source);
        }

        Stored(game);
        menu.Init();
        return true;
    }

    /// <summary>The options battles read when they start; each is stored as it changes.</summary>
    private bool ToggleBattleOption(SettingsGUI menu, SceneObject source)
    {
        // Wraps the same store that Stored saves and the menu's Init reads, so the refreshed
        // toggle shows the flipped value.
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
        else if (source == menu.muteEmotesButton)
        {
            choices.EmotesMuted = !choices.EmotesMuted;
        }
        else
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// True means the tap was on a link, not that the link opened; a failed opening is reported by
    /// the menu's banner.
    /// </summary>
    private static bool HandleLink(SettingsGUI menu, SceneObject source)
    {
        if (source == menu.feedbackButton)
        {
            menu.SendEmail();
        }
        else if (source == menu.privacyPolicyButton)
        {
            menu.OpenPage(StringConstants.PrivacyPolicyURL);
        }
        else if (source == menu.termsButton)
        {
            menu.OpenPage(StringConstants.TermsAndServicesURL);
        }
        else
        {
            return false;
        }

        return true;
    }
}

/*
 * Exercises the settings screen: its switches, the stored preferences behind them, the links and
 * the copy button. Most tests open Settings in a ShopWorld, press a button through the state
 * manager, then compare the switch image with the value it stands for. Persistence is checked by
 * building a second Preferences over the same file, so a value held only in memory would fail.
 * Links and the clipboard are replaced on the opened menu by recorders that report success or
 * failure as the test chooses. The mail address and link rules are tested as plain functions
 * without a world.
 */
using Quillrush.Engine.Storage;
using Quillrush.Extras;
using Quillrush.State;
using Quillrush.UI.Events;
using Quillrush.UI.Menus;

namespace Quillrush.Tests.Rewards;

public class SettingsTests
{
    [Fact]
    public void The_settings_event_opens_the_screen_with_the_stored_switches_the_player_id_and_the_version()
    {
        using var world = new ShopWorld();
        // Turned off before the screen opens, so one switch differs from the other two and a
        // screen that ignored the stored values would be caught.
        world.Main.IsCutScenesEnabled = false;

        world.States.HandleUIEvent(null, new DisplaySettingsEvent());
        // The event is followed by an update and two frames, which lets the new state take over
        // and its screen start before the menu is read.
        world.States.Update();
        world.Frames(2);

        var menu = Assert.IsType<Settings>(world.States.CurrentState()).Menu!;
        Assert.Equal((true, true, false), (menu.IsShownOn(menu.musicToggleState), menu.IsShownOn(menu.soundEffectToggleState), menu.IsShownOn(menu.cutScenesToggleState)));
        Assert.Equal("hero-id", menu.UserId);
        Assert.Equal(GameVersion.Text, menu.Version);
        Assert.NotEmpty(menu.Version);
    }

    [Fact]
    public void Music_goes_off_and_back_on_at_its_full_volume_with_its_switch_following_each_press()
    {
        using var world = new ShopWorld();
        var settings = world.Open(new Settings());
        var menu = settings.Menu!;
        // The starting volume is written as a literal, while the value after switching back on is
        // compared with the constant, so off and on must end at the maximum and not merely above
        // zero.
        Assert.Equal(0.3f, world.Main.MusicVolume);

        world.Press(menu.musicButton);
        Assert.Equal((0f, false), (world.Main.MusicVolume, menu.IsShownOn(menu.musicToggleState)));
        world.Press(menu.musicButton);
        Assert.Equal((MainGame.MaxMusicVolumeValue, true), (world.Main.MusicVolume, menu.IsShownOn(menu.musicToggleState)));
    }

    [Fact]
    public void Sound_effects_and_cut_scenes_switch_and_every_choice_is_stored_at_once()
    {
        using var world = new ShopWorld();
        var menu = world.Open(new Settings()).Menu!;

        world.Press(menu.soundEffectsButton);
        // Muting has to reach both the game's own setting and the audio listener that scales what
        // is heard.
        Assert.Equal((0f, 0f, false), (world.Main.SoundFxVolume, world.Game.Host.Context.Audio.ListenerVolume, menu.IsShownOn(menu.soundEffectToggleState)));
        world.Press(menu.musicButton);
        world.Press(menu.cutScenesButton);

        // A later run reads the file the presses wrote.
        var stored = new Preferences(Path.Combine(world.Game.Folder, "preferences.json"));
        // The fallback of -1 tells a missing key apart from a stored 0, which is the very value
        // that "off" writes.
        Assert.Equal(0f, stored.GetFloat(StringConstants.MusicVolume, -1f));
        Assert.Equal(0f, stored.GetFloat(StringConstants.SoundFxVolume, -1f));
        Assert.False(stored.CutScenesEnabled());

        world.Press(menu.soundEffectsButton);
        Assert.Equal(MainGame.MaxSFXVolumeValue, world.Main.SoundFxVolume);
    }

    /// <summary>
    /// Each row names a button and the preference key it must flip. The buttons are found by object
    /// name, so renaming one in the screen breaks its row here.
    /// </summary>
    [Theory]
    [InlineData("ColourBlindBoardButton", PlayerPreferences.ColourBlindBoardKey)]
    [InlineData("RelaxedTimerButton", PlayerPreferences.RelaxedTimerKey)]
    [InlineData("ReducedMotionButton", PlayerPreferences.ReducedMotionKey)]
    public void A_battle_option_switches_on_and_off_stored_at_once_for_the_next_battle(string button, string key)
    {
        using var world = new ShopWorld();
        var menu = world.Open(new Settings()).Menu!;
        var row = menu.SceneObject.FindRequired(button);
        var toggle = row.FindRequired("ToggleState").GetComponent<Quillrush.Engine.UI.Image>();
        Assert.False(menu.IsShownOn(toggle));

        world.Press(row);
        Assert.True(menu.IsShownOn(toggle));
        // A new Preferences is built after each press because it has to read the file again: 1
        // after the first press, 0 after the second.
        Assert.Equal(1, new Preferences(Path.Combine(world.Game.Folder, "preferences.json")).GetInt(key));

        world.Press(row);
        Assert.False(menu.IsShownOn(toggle));
        Assert.Equal(0, new Preferences(Path.Combine(world.Game.Folder, "preferences.json")).GetInt(key));
    }

    [Fact]
    public void The_full_screen_switch_asks_the_display_and_follows_it()
    {
        using var world = new ShopWorld();
        var menu = world.Open(new Settings()).Menu!;
        var display = world.Game.Host.Context.Display;
        var asked = new List<bool>();
        // Subscribed before the first press, so the list holds each request in order, and two
        // presses must give exactly true then false.
        display.WindowFullScreenChanged += asked.Add;

        world.Press(menu.fullScreenButton);
        Assert.True(menu.IsShownOn(menu.fullScreenToggleState));
        world.Press(menu.fullScreenButton);

        Assert.Equal([true, false], asked);
        Assert.False(menu.IsShownOn(menu.fullScreenToggleState));
    }

    /// <summary>
    /// Hash marks around the id are trimmed, and a null id leaves the subject ending after the
    /// dash. In the last row "&amp;" becomes %26 and "=" becomes %3D, so the id stays inside the
    /// subject and does not start a second mail field.
    /// </summary>
    [Theory]
    [InlineData("abc", "mailto:feedback@quillrush.example?subject=Quillrush%20Feedback%20-%20abc")]
    [InlineData("##abc#", "mailto:feedback@quillrush.example?subject=Quillrush%20Feedback%20-%20abc")]
    [InlineData(null, "mailto:feedback@quillrush.example?subject=Quillrush%20Feedback%20-%20")]
    [InlineData("a&cc=x", "mailto:feedback@quillrush.example?subject=Quillrush%20Feedback%20-%20a%26cc%3Dx")]
    public void The_feedback_mail_names_the_player_in_its_subject(string? userId, string address) =>
        Assert.Equal(address, FeedbackMail.Address("feedback@quillrush.example", userId));

    /// <summary>
    /// A web address and a mail address pass, while a file URI, a bare path and an empty string are
    /// turned down.
    /// </summary>
    [Theory]
    [InlineData("https://quillrush.example/privacy", true)]
    [InlineData("mailto:feedback@quillrush.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_handed_to_the_desktop(string address, bool openable) =>
        Assert.Equal(openable, DesktopLinkOpener.IsOpenable(address));

    [Fact]
    public void The_links_open_their_addresses_and_one_that_fails_is_told_with_its_address()
    {
        using var world = new ShopWorld();
        var menu = world.Open(new Settings()).Menu!;
        // With Opens false each press fails, so one run shows both which address was asked for and
        // that the player is told: three presses, three messages.
        var links = new RecordingLinks { Opens = false };
        // The recorder must be in place before the first press, or the presses would go to the
        // menu's own opener.
        menu.links = links;

        world.Press(menu.feedbackButton);
        world.Press(menu.privacyPolicyButton);
        world.Press(menu.termsButton);

        Assert.Equal([FeedbackMail.Address(GameSettings.Current.feedbackEmail, "hero-id"), StringConstants.PrivacyPolicyURL, StringConstants.TermsAndServicesURL], links.Opened);
        Assert.Equal(3, world.Messages.Count(m => m.Title == SettingsGUI.LinkFailedTitle));
    }

    [Theory]
    [InlineData(true, ClipBoardButton.CopiedTitle, "Copied \"hero-id\" to your clip board")]
    [InlineData(false, ClipBoardButton.NotCopiedTitle, ClipBoardButton.NoClipboardDetail)]
    public void The_copy_button_puts_the_player_id_on_the_clipboard_or_says_there_is_none(bool hasClipboard, string title, string detail)
    {
        using var world = new ShopWorld();
        var menu = world.Open(new Settings()).Menu!;
        var copy = menu.SceneObject.FindRequired("ClipBoardButton").GetComponent<ClipBoardButton>()!;
        var clipboard = new RecordingClipboard { Works = hasClipboard };
        copy.clipboard = clipboard;

        // Copy is called directly on the component, so no button event is involved.
        copy.Copy();

        // The text is offered to the clipboard in both rows. Only the returned bool decides which
        // message appears.
        Assert.Equal(["hero-id"], clipboard.Texts);
        Assert.Equal((title, detail), Assert.Single(world.Messages));
    }

    /// <summary>
    /// Stores the address before returning the chosen result, so a link that fails to open still
    /// appears in the list.
    /// </summary>
    private sealed class RecordingLinks : ILinkOpener
    {
        public List<string> Opened { get; } = [];

        public bool Opens { get; init; } = true;

        public bool Open(string address)
        {
            Opened.Add(address);
            return Opens;
        }
    }

    private sealed class RecordingClipboard : IClipboard
    {
        public List<string> Texts { get; } = [];

        /// <summary>
        /// False unless set, so a test has to ask for a working clipboard.
        /// </summary>
        public bool Works { get; init; }

        public bool SetText(string text)
        {
            Texts.Add(text);
            return Works;
        }
    }
}

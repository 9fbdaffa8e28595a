/*
 * Opens the settings screen in a ShopWorld, works it with simulated presses and drags, and checks
 * the effect on the running game. Stored choices are confirmed by creating a new Preferences on
 * the same file, as the next start of the game would, without closing the screen first. The full
 * screen switch is the exception: its truth lies in the display, and the switch follows that.
 * Mail, links and the clipboard are tested through address rules and through recording doubles put
 * in place before a button is pressed, so nothing is opened on the real desktop.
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
        // Cut scenes start switched on, so turning them off beforehand shows that the screen reads
        // the stored value and not a default.
        world.Main.IsCutScenesEnabled = false;

        world.States.HandleUIEvent(null, new DisplaySettingsEvent());
        world.States.Update();
        world.Frames(2);

        var menu = Assert.IsType<Settings>(world.States.CurrentState()).Menu!;
        // The test sets neither volume, so 0.3 and 0.5 are the values ShopWorld starts with.
        Assert.Equal((0.3f, 0.5f, false), (menu.musicSlider!.Value, menu.soundEffectsSlider!.Value, menu.IsShownOn(menu.cutScenesToggleState)));
        Assert.Equal("hero-id", menu.UserId);
        Assert.Equal(GameVersion.Text, menu.Version);
        Assert.NotEmpty(menu.Version);
    }

    /// <summary>A press or a drag along a volume slider, from its left end (0) to its right end (1).</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.02f, 0f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1f, 1f)]
    public void The_volume_sliders_set_the_stored_volumes_from_0_to_1_as_the_pointer_moves(float along, float volume)
    {
        using var world = new ShopWorld();
        var menu = world.Open(new Settings()).Menu!;
        world.Frames(1);

        // Both drags start from the middle, so every row has to move the handle away from 0.5 to
        // reach its value.
        Drag(world, menu.musicSlider!, 0.5f, along);
        Drag(world, menu.soundEffectsSlider!, 0.5f, along);

        Assert.Equal(volume, world.Main.MusicVolume, 0.02f);
        Assert.Equal(volume, world.Main.SoundFxVolume, 0.02f);
        // The music and effects sliders were dragged to the same point, and the audio listener has
        // to end up there too.
        Assert.Equal(volume, world.Game.Host.Context.Audio.ListenerVolume, 0.02f);

        // A later run reads the file the sliders wrote.
        var stored = new Preferences(Path.Combine(world.Game.Folder, "preferences.json"));
        // The fallback of -1 lies outside the range, so a key missing from the file cannot pass
        // for a volume of 0.
        Assert.Equal(volume, stored.GetFloat(StringConstants.MusicVolume, -1f), 0.02f);
        Assert.Equal(volume, stored.GetFloat(StringConstants.SoundFxVolume, -1f), 0.02f);
    }

    [Fact]
    public void Cut_scenes_switch_and_the_choice_is_stored_at_once()
    {
        using var world = new ShopWorld();
        var menu = world.Open(new Settings()).Menu!;

        world.Press(menu.cutScenesButton);

        // The screen is still open here, so the press itself must have written the file.
        Assert.False(new Preferences(Path.Combine(world.Game.Folder, "preferences.json")).CutScenesEnabled());
    }

    [Fact]
    public void The_full_screen_switch_follows_the_window_however_it_changes()
    {
        using var world = new ShopWorld();
        var menu = world.Open(new Settings()).Menu!;
        Assert.False(menu.IsShownOn(menu.fullScreenToggleState));

        // F11 changes the window while the screen is open.
        world.Game.Host.Context.Display.SetWindowFullScreen(true);
        Assert.True(menu.IsShownOn(menu.fullScreenToggleState));
        world.Press(menu.fullScreenButton);
        Assert.False(world.Game.Host.Context.Display.WindowFullScreen);
        Assert.False(menu.IsShownOn(menu.fullScreenToggleState));
        // Changed from outside a second time, after a press, to show that using the switch does
        // not stop it from following the window.
        world.Game.Host.Context.Display.SetWindowFullScreen(true);
        Assert.True(menu.IsShownOn(menu.fullScreenToggleState));
    }

    /// <summary>
    /// Plays a whole drag through the input system, running a frame after each event so that the
    /// slider can react before the next one comes. Positions run from 0 at the left end to 1 at the
    /// right.
    /// </summary>
    private static void Drag(ShopWorld world, Quillrush.Engine.UI.Slider slider, float from, float to)
    {
        var bounds = slider.Rect.CanvasBounds();
        // Turns a fraction into a canvas point at half the slider's height: with a left edge at
        // 100 and a width of 200, 0.75 gives x = 250.
        System.Numerics.Vector2 At(float t) => new(bounds.Min.X + (t * bounds.Width), bounds.Center.Y);
        var input = world.Game.Host.Context.Input;
        input.PointerDown(At(from));
        world.Frames(1);
        // Five equal moves; from 0.5 to 1 they stop at 0.6, 0.7, 0.8, 0.9 and 1, so the last move
        // already lies where the pointer is released.
        for (var step = 1; step <= 5; step++)
        {
            input.PointerMove(At(from + ((to - from) * step / 5f)));
            world.Frames(1);
        }

        input.PointerUp(At(to));
        world.Frames(1);
    }

    [Theory]
    [InlineData("ColourBlindBoardButton", PlayerPreferences.ColourBlindBoardKey)]
    [InlineData("RelaxedTimerButton", PlayerPreferences.RelaxedTimerKey)]
    [InlineData("ReducedMotionButton", PlayerPreferences.ReducedMotionKey)]
    public void A_battle_option_switches_on_and_off_stored_at_once_for_the_next_battle(string button, string key)
    {
        using var world = new ShopWorld();
        var menu = world.Open(new Settings()).Menu!;
        // Row and toggle are looked up by object name, which lets one test serve all three
        // options; renaming those objects breaks the lookup.
        var row = menu.SceneObject.FindRequired(button);
        var toggle = row.FindRequired("ToggleState").GetComponent<Quillrush.Engine.UI.Image>();
        Assert.False(menu.IsShownOn(toggle));

        world.Press(row);
        Assert.True(menu.IsShownOn(toggle));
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
        // Records each change the display reports. Two presses must give exactly two entries, so a
        // switch that answered the display by asking again would show up as extra ones.
        display.WindowFullScreenChanged += asked.Add;

        world.Press(menu.fullScreenButton);
        Assert.True(menu.IsShownOn(menu.fullScreenToggleState));
        world.Press(menu.fullScreenButton);

        Assert.Equal([true, false], asked);
        Assert.False(menu.IsShownOn(menu.fullScreenToggleState));
    }

    /// <summary>
    /// Hash signs around the id are dropped, and a null id leaves the subject ending after its
    /// dash. The last row shows why the id is escaped: a bare &amp; or = would start a new mail
    /// field, so they become %26 and %3D.
    /// </summary>
    [Theory]
    [InlineData("abc", "mailto:feedback@quillrush.example?subject=Quillrush%20Feedback%20-%20abc")]
    [InlineData("##abc#", "mailto:feedback@quillrush.example?subject=Quillrush%20Feedback%20-%20abc")]
    [InlineData(null, "mailto:feedback@quillrush.example?subject=Quillrush%20Feedback%20-%20")]
    [InlineData("a&cc=x", "mailto:feedback@quillrush.example?subject=Quillrush%20Feedback%20-%20a%26cc%3Dx")]
    public void The_feedback_mail_names_the_player_in_its_subject(string? userId, string address) =>
        Assert.Equal(address, FeedbackMail.Address("feedback@quillrush.example", userId));

    [Fact]
    public void Out_of_the_box_no_address_a_player_sees_is_an_example_one_and_the_policies_are_the_shipped_pages()
    {
        var settings = new GameSettings();
        settings.Apply();

        // The shipped settings name no mailbox, so the address has nothing between "mailto:" and
        // the subject.
        Assert.Equal("mailto:?subject=Quillrush%20Feedback%20-%20abc", FeedbackMail.Address(settings.feedbackEmail, "abc"));
        foreach (var (page, says) in new[] { (StringConstants.PrivacyPolicyURL, "data folder"), (StringConstants.TermsAndServicesURL, "Terms of play") })
        {
            Assert.DoesNotContain("example", page, StringComparison.Ordinal);
            Assert.True(DesktopLinkOpener.IsOpenable(page), page);
            // The policy address is a file URI, so LocalPath gives the page on disk. Looking for a
            // phrase from its text proves that the right page is there, not merely that some file
            // exists.
            Assert.Contains(says, File.ReadAllText(new Uri(page).LocalPath), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A file address passes only when it names an existing page in the policy folder: the missing
    /// page, the file one folder up and the system file are refused, as are a bare path and an
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData("https://quillrush.example/privacy", true)]
    [InlineData("mailto:feedback@quillrush.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("shipped:privacy.html", true)]
    [InlineData("shipped:missing.html", false)]
    [InlineData("shipped:../README.md", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_and_the_shipped_pages_are_handed_to_the_desktop(string address, bool openable)
    {
        if (address.StartsWith("shipped:", StringComparison.Ordinal))
        {
            // "shipped:" is shorthand of this test, since the folder's place differs between
            // machines. Building the Uri also resolves "..", so the README row becomes an ordinary
            // file address outside the policy folder.
            address = new Uri(Path.Combine(PolicyPages.Folder, address["shipped:".Length..])).AbsoluteUri;
        }

        Assert.Equal(openable, DesktopLinkOpener.IsOpenable(address));
    }

    [Fact]
    public void The_links_open_their_addresses_and_one_that_fails_says_what_to_do_in_a_banner_it_fits()
    {
        using var world = new ShopWorld();
        var menu = world.Open(new Settings()).Menu!;
        // Every link reports failure, so each press has to record its address and also raise a
        // message.
        var links = new RecordingLinks { Opens = false };
        menu.links = links;

        world.Press(menu.feedbackButton);
        world.Press(menu.privacyPolicyButton);
        world.Press(menu.termsButton);

        Assert.Equal([FeedbackMail.Address(GameSettings.Current.feedbackEmail, "hero-id"), StringConstants.PrivacyPolicyURL, StringConstants.TermsAndServicesURL], links.Opened);
        var told = world.Messages.Where(m => m.Title == SettingsGUI.LinkFailedTitle).Select(m => m.Detail).ToList();
        Assert.Equal(3, told.Count);
        // The upper bound of 90 characters keeps the text within the banner, and the lower one of
        // 20 rules out an empty or bare message.
        Assert.All(told, detail => Assert.InRange(detail.Length, 20, 90));
        // Messages come in the order of the presses, so index 1 belongs to the privacy page; its
        // file name tells the player what to look for by hand.
        Assert.Contains("privacy.html", told[1], StringComparison.Ordinal);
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

        copy.Copy();

        // The copy is attempted in both rows; what SetText returns decides between the two
        // messages.
        Assert.Equal(["hero-id"], clipboard.Texts);
        Assert.Equal((title, detail), Assert.Single(world.Messages));
    }

    /// <summary>
    /// Notes the address even when it reports failure, so a test can check both what was asked for
    /// and how the screen reacts to a refusal.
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
        /// False unless a test sets it, unlike Opens in RecordingLinks, which starts as true.
        /// </summary>
        public bool Works { get; init; }

        public bool SetText(string text)
        {
            Texts.Add(text);
            return Works;
        }
    }
}

/*
 * Shows the current settings on the screen's controls and opens its mail and policy links. Init
 * copies the game's volumes and cut scene switch, the window mode, the battle options, the user id
 * and the version into the controls; it has to run again after a switch changes, since only the
 * full-screen toggle is kept current by an event. SendEmail and OpenPage each pair an address with
 * a message for the player and meet in OpenLink, which shows that message when the link opener
 * reports failure. Controls left null are skipped.
 */
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Extras;

namespace Quillrush.UI.Menus;

/// <summary>
/// The settings screen: music and sound effect volumes, cut scenes and the other switches, the player's id, the
/// version, feedback and the policies. The full-screen switch follows the window however it changes (F11 too).
/// </summary>
public sealed class SettingsGUI : Component
{
    public const string LinkFailedTitle = "Link Not Opened";

    public Slider? musicSlider;
    public Slider? soundEffectsSlider;
    public SceneObject? cutScenesButton;
    public SceneObject? fullScreenButton;
    public SceneObject? colourBlindBoardButton;
    public SceneObject? relaxedTimerButton;
    public SceneObject? reducedMotionButton;
    public SceneObject? muteEmotesButton;
    public SceneObject? closeButton;
    public SceneObject? feedbackButton;
    public SceneObject? privacyPolicyButton;
    public SceneObject? termsButton;
    public Image? cutScenesToggleState;
    public Image? fullScreenToggleState;
    public Image? colourBlindBoardToggleState;
    public Image? relaxedTimerToggleState;
    public Image? reducedMotionToggleState;
    public Image? muteEmotesToggleState;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Text? userIdText;
    public Text? versionText;

    public ILinkOpener links = DesktopLinkOpener.Instance;

    public string UserId => userIdText?.Value ?? string.Empty;

    public string Version => versionText?.Value ?? string.Empty;

    /// <summary>Whether a toggle's image shows the on mark.</summary>
    public bool IsShownOn(Image? toggle) => toggle != null && toggle.Sprite == onSprite;

    public void Init()
    {
        var game = CommonData.mainGame;
        // Without a game the sliders and the cut scene toggle keep what they show; everything
        // below is still filled.
        if (game != null)
        {
            musicSlider?.Value = game.MusicVolume;
            soundEffectsSlider?.Value = game.SoundFxVolume;
            Show(cutScenesToggleState, game.IsCutScenesEnabled);
        }

        Show(fullScreenToggleState, Context.Display.WindowFullScreen);
        var choices = new PlayerPreferences(Context.Preferences);
        Show(colourBlindBoardToggleState, choices.ColourBlindBoard);
        Show(relaxedTimerToggleState, choices.RelaxedTimer);
        Show(reducedMotionToggleState, choices.ReducedMotion);
        Show(muteEmotesToggleState, choices.EmotesMuted);

        userIdText?.Value = CommonData.currentUser?.data?.id ?? string.Empty;
        versionText?.Value = GameVersion.Text;
    }

    public void SendEmail()
    {
        // An empty address still gives a mail link, only without a recipient. A user id of #42
        // ends the subject with 42, as hash signs at either end are trimmed.
        var address = GameSettings.Current.feedbackEmail;
        OpenLink(FeedbackMail.Address(address, CommonData.currentUser?.data?.id), FeedbackMail.NotOpenedDetail(address));
    }

    /// <summary>Opens a policy page; when no browser opens, the banner names what to read instead, short enough for its box.</summary>
    public void OpenPage(string address) => OpenLink(address, PolicyPages.NotOpenedDetail(address));

    private void OpenLink(string address, string notOpened)
    {
        if (!links.Open(address))
        {
            CommonData.mainGame?.topMessageBar?.DisplayMessage(LinkFailedTitle, notOpened);
        }
    }

    /// <summary>
    /// Paired with OnDisable: the display's event would otherwise go on calling a disabled screen,
    /// and each new enabling would add one more call.
    /// </summary>
    protected override void OnEnable() => Context.Display.WindowFullScreenChanged += FullScreenChanged;

    protected override void OnDisable() => Context.Display.WindowFullScreenChanged -= FullScreenChanged;

    private void FullScreenChanged(bool fullScreen) => Show(fullScreenToggleState, fullScreen);

    private void Show(Image? toggle, bool on) => toggle?.Sprite = on ? onSprite : offSprite;
}

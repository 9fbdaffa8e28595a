/*
 * Shows the current settings and opens the screen's links. Init copies values from the game, the
 * display, the preferences and the user record into the toggle images and texts; it changes no
 * setting. The Settings state calls it when the screen is shown and again after a toggle. Links go
 * through the replaceable opener, and a failed one ends as a notice in the message bar.
 */
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Extras;

namespace Quillrush.UI.Menus;

/// <summary>The settings screen: music, sound effects and cut scenes on or off, the player's id, the version, feedback and the policies.</summary>
public sealed class SettingsGUI : Component
{
    public const string LinkFailedTitle = "Link Not Opened";

    public SceneObject? musicButton;
    public SceneObject? soundEffectsButton;
    public SceneObject? cutScenesButton;
    public SceneObject? fullScreenButton;
    public SceneObject? colourBlindBoardButton;
    public SceneObject? relaxedTimerButton;
    public SceneObject? reducedMotionButton;
    public SceneObject? closeButton;
    public SceneObject? feedbackButton;
    public SceneObject? privacyPolicyButton;
    public SceneObject? termsButton;
    public Image? musicToggleState;
    public Image? soundEffectToggleState;
    public Image? cutScenesToggleState;
    public Image? fullScreenToggleState;
    public Image? colourBlindBoardToggleState;
    public Image? relaxedTimerToggleState;
    public Image? reducedMotionToggleState;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Text? userIdText;
    public Text? versionText;

    /// <summary>
    /// Held as the interface, so another opener can be set in place of the desktop's.
    /// </summary>
    public ILinkOpener links = DesktopLinkOpener.Instance;

    public string UserId => userIdText?.Value ?? string.Empty;

    public string Version => versionText?.Value ?? string.Empty;

    /// <summary>Whether a toggle's image shows the on mark.</summary>
    public bool IsShownOn(Image? toggle) => toggle != null && toggle.Sprite == onSprite;

    /// <summary>
    /// Only assigns values and attaches no handlers, so it can be repeated after every toggle.
    /// </summary>
    public void Init()
    {
        var game = CommonData.mainGame;
        // Without a game these three toggles keep their present sprites, while the rest is still
        // filled in.
        if (game != null)
        {
            Show(musicToggleState, game.MusicVolume > 0);
            Show(soundEffectToggleState, game.SoundFxVolume > 0);
            Show(cutScenesToggleState, game.IsCutScenesEnabled);
        }

        Show(fullScreenToggleState, Context.Display.WindowFullScreen);
        var choices = new PlayerPreferences(Context.Preferences);
        Show(colourBlindBoardToggleState, choices.ColourBlindBoard);
        Show(relaxedTimerToggleState, choices.RelaxedTimer);
        Show(reducedMotionToggleState, choices.ReducedMotion);

        userIdText?.Value = CommonData.currentUser?.data?.id ?? string.Empty;
        versionText?.Value = GameVersion.Text;
    }

    /// <summary>
    /// A missing user gives a null id, which FeedbackMail turns into an empty one, so the mail can
    /// still be written.
    /// </summary>
    public void SendEmail() => OpenLink(FeedbackMail.Address(GameSettings.Current.feedbackEmail, CommonData.currentUser?.data?.id));

    public void OpenLink(string address)
    {
        // The notice repeats the address so that the player can open it by hand.
        if (!links.Open(address))
        {
            CommonData.mainGame?.topMessageBar?.DisplayMessage(LinkFailedTitle, "Open " + address + " in your browser or mail program.");
        }
    }

    /// <summary>
    /// Toggles missing from the template are skipped. IsShownOn compares with the same onSprite, so
    /// the two sprites must differ for it to tell on from off.
    /// </summary>
    private void Show(Image? toggle, bool on) => toggle?.Sprite = on ? onSprite : offSprite;
}

/*
 * Announces a turn: Init writes whose turn it is, returns the glow to its waiting colour and pops
 * the panel in, and Hide deactivates it. UpdateCountDownTimer takes the countdown as ready-made
 * text and reacts only when that text differs from what the label shows. Hide empties the label,
 * so the first text of the next countdown counts as a change.
 */
using Quillrush.Art;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>The pop-up before each turn: whose turn it is and the countdown, with a tick per number and a "GO!".</summary>
public sealed class IntermissionPanel : Component
{
    public Text? displayNameText;
    public Text? countDownText;
    public Color waitColor = Palette.Elixir;
    public Color goColor = Palette.HealthGreen;
    public Image? glowImage;
    public AudioSource? audioSource;

    public void Init(string name)
    {
        if (displayNameText != null)
        {
            // "your" in any casing gives "It's Your Turn!"; a name such as "Mira" gives "It's
            // Mira's Turn!".
            displayNameText.Value = name.ToUpperInvariant() == "YOUR" ? "It's " + name + " Turn!" : "It's " + name + "'s Turn!";
        }

        if (glowImage != null)
        {
            glowImage.Color = waitColor;
        }

        SceneObject.SetActive(true);
        SceneObject.KillTweens();
        SceneObject.PopIn();
    }

    public void UpdateCountDownTimer(string text)
    {
        // The label is the only memory of the last step, so a repeated "3" neither ticks nor pops
        // again.
        if (countDownText == null || countDownText.Value == text)
        {
            return;
        }

        var isGo = text.Contains("go", StringComparison.OrdinalIgnoreCase);
        var clip = isGo ? CommonData.templates?.IntermissionGoAudio : CommonData.templates?.DefaultIntermissionTickAudio;
        if (clip != null)
        {
            audioSource?.PlayOneShot(clip);
        }

        if (isGo && glowImage != null)
        {
            glowImage.Color = goColor;
        }

        countDownText.Value = text;
        // Ends the previous number's pop first, so two pops never run on the label together.
        countDownText.SceneObject.KillTweens(complete: true);
        countDownText.SceneObject.PopIn(0.18f);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        if (displayNameText != null)
        {
            displayNameText.Value = string.Empty;
        }

        if (countDownText != null)
        {
            countDownText.Value = string.Empty;
        }
    }
}

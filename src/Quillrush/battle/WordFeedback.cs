using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Menus;

/// <summary>A named sound of a battle screen.</summary>
public sealed record SoundEffect(string name, AudioClip clip);

/// <summary>
/// What the player feels when a word is judged: a screen pulse standing in for vibration, a shake, the
/// verdict's colour flashing around the board, a sound, and for a rejected word the reason, where the word was.
/// </summary>
public sealed class WordFeedback(SceneObject? content, Image? status, AudioSource? audio, IReadOnlyList<SoundEffect> sounds, Text? reason)
{
    public const string PuzzleFail = "PUZZLE_Fail";
    public const string PuzzleSuccess = "PUZZLE_Success";

    private const float ShakeSeconds = 0.5f;
    private const float ShakeStrength = 8f;
    private const float WrongVolume = 0.3f;
    private const float ReasonSeconds = 2.2f;

    public void AlreadyFound(IEnumerable<SceneObject> cells)
    {
        Vibrate();
        Shake();
        Flash(Palette.Gold);
        foreach (var cell in cells)
        {
            cell.Shake(0.35f, 4f);
        }

        Play(PuzzleFail, 1f);
    }

    public void Wrong()
    {
        Vibrate();
        Shake();
        Flash(Palette.HealthRed);
        Play(PuzzleFail, WrongVolume);
    }

    public void Correct()
    {
        Flash(Palette.HealthGreen);
        Play(PuzzleSuccess, 1f);
    }

    /// <summary>Shows why a word was turned down until the next word is traced or a while has passed.</summary>
    public void ShowReason(string text)
    {
        if (reason == null)
        {
            return;
        }

        reason.SceneObject.KillTweens();
        reason.Value = text;
        reason.Color = Palette.HealthRed;
        reason.SceneObject.SetActive(true);
        reason.SceneObject.PopIn(0.15f);
        reason.FadeTo(0, 0.3f).SetDelay(ReasonSeconds).OnComplete(HideReason);
    }

    public void HideReason()
    {
        if (reason is { SceneObject.ActiveSelf: true })
        {
            reason.SceneObject.KillTweens();
            reason.SceneObject.SetActive(false);
        }
    }

    /// <summary>The desktop has no vibration motor: a short pulse of the whole screen stands in for it.</summary>
    private void Vibrate()
    {
        if (audio is not { Volume: > 0 } || content == null)
        {
            return;
        }

        content.KillTweens(complete: true);
        content.Rect.LocalScale = new Vector2(1.025f);
        content.ScaleTo(Vector2.One, 0.18f).SetEase(Ease.OutQuad);
    }

    private void Shake() => content?.Shake(ShakeSeconds, ShakeStrength);

    private void Flash(Color color)
    {
        if (status == null)
        {
            return;
        }

        status.SceneObject.KillTweens();
        status.Color = color;
        status.FadeTo(0, 0.6f).SetEase(Ease.InQuad);
    }

    private void Play(string name, float volume)
    {
        var effect = sounds.FirstOrDefault(e => e.name == name);
        if (effect != null)
        {
            audio?.PlayOneShot(effect.clip, volume);
        }
    }
}

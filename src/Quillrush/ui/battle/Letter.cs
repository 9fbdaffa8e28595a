using System.Collections;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.UI;

/// <summary>One cell of the board: its letter, the tile sprite showing it, and a fade-in whenever it changes.</summary>
public sealed class Letter : Component
{
    public Image? image;

    /// <summary>The colour-blind board's sign of the confuse spell on this tile (a swirl), hidden otherwise.</summary>
    public Image? mark;
    public string letter = string.Empty;
    public float changeTimeSeconds = 5f;
    public float startAlpha;
    public float endAlpha = 1f;

    private float _changeRate;
    private float _timeSoFar;
    private bool _fading;
    private CanvasGroup? _canvasGroup;

    public float Alpha => Group.Alpha;

    private CanvasGroup Group => _canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    public void SetLetter(string value, Sprite? sprite)
    {
        letter = value;
        if (image != null)
        {
            image.Sprite = sprite;
        }

        FadeIn();
    }

    /// <summary>
    /// Tells the board's states apart by shape and contrast, not colour alone: a swirl while words read
    /// backwards, a paler tile while it is the other side's turn.
    /// </summary>
    public void ShowState(bool confused, bool dimmed)
    {
        mark?.SceneObject.SetActive(confused);
        image?.Color = dimmed ? DimmedTile : Microsoft.Xna.Framework.Color.White;
    }

    private static readonly Microsoft.Xna.Framework.Color DimmedTile = new(255, 255, 255, 120);

    public void FadeIn() => StartFade(0f, 1f);

    public float FadeOut()
    {
        StartFade(1f, 0f);
        return changeTimeSeconds;
    }

    public void SetAlpha(float alpha) => Group.Alpha = Math.Clamp(alpha, 0f, 1f);

    private void StartFade(float from, float to)
    {
        startAlpha = from;
        endAlpha = to;
        _timeSoFar = 0;
        _fading = true;
        StopAllRoutines();
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(Fade());
        }
        else
        {
            SetAlpha(endAlpha);
        }
    }

    private IEnumerator Fade()
    {
        _changeRate = (endAlpha - startAlpha) / changeTimeSeconds;
        SetAlpha(startAlpha);
        while (_fading)
        {
            yield return null;
            _timeSoFar += Context.Clock.DeltaTime;
            if (_timeSoFar > changeTimeSeconds)
            {
                SetAlpha(endAlpha);
                _fading = false;
            }
            else
            {
                SetAlpha(Group.Alpha + (_changeRate * Context.Clock.DeltaTime));
            }
        }
    }
}

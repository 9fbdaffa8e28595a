using System.Numerics;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.UI;

/// <summary>
/// A ghost finger that presses on a word's first letter, slides to its last and lifts, over and over, so a new
/// player sees how a word is traced. It lets every touch through to the board; a drag or Escape dismisses it.
/// </summary>
public sealed class DragHint : Component
{
    public const float PressSeconds = 0.5f;
    public const float SlideSeconds = 1.4f;
    public const float LiftSeconds = 0.6f;
    public const float LoopSeconds = PressSeconds + SlideSeconds + LiftSeconds;

    public RectTransform? finger;
    public CanvasGroup? fingerGroup;
    public Text? caption;

    private Vector2 _from;
    private Vector2 _to;
    private float _elapsed;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Traces from one canvas point to another, naming the word being traced.</summary>
    public void Show(string word, Vector2 fromCanvas, Vector2 toCanvas)
    {
        // The finger is anchored at this layer's top left corner.
        var corner = SceneObject.Rect.LocalRect.Min;
        _from = SceneObject.Rect.CanvasToLocal(fromCanvas) - corner;
        _to = SceneObject.Rect.CanvasToLocal(toCanvas) - corner;
        _elapsed = 0;
        caption?.Value = $"Drag across the letters: try {word.ToUpperInvariant()}";
        SceneObject.SetActive(true);
        Place(0);
    }

    public void Dismiss()
    {
        if (IsShown)
        {
            Logger.Debug("Drag hint dismissed");
            SceneObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        _elapsed += Context.Clock.DeltaTime;
        Place(_elapsed % LoopSeconds);
    }

    /// <summary>The finger fades in on the first letter, slides with an ease in and out, and fades out on the last.</summary>
    private void Place(float t)
    {
        if (finger == null)
        {
            return;
        }

        var slide = Math.Clamp((t - PressSeconds) / SlideSeconds, 0f, 1f);
        var eased = slide * slide * (3 - (2 * slide));
        finger.AnchoredPosition = Vector2.Lerp(_from, _to, eased);
        fingerGroup?.Alpha = t < PressSeconds ? t / PressSeconds
            : t < PressSeconds + SlideSeconds ? 1f
            : 1f - ((t - PressSeconds - SlideSeconds) / LiftSeconds);
    }
}

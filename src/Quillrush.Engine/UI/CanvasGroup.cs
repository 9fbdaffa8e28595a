using Quillrush.Engine.Scene;

namespace Quillrush.Engine.UI;

/// <summary>Fades and blocks a whole subtree: its alpha multiplies every Graphic below it.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False lets pointers pass through the whole subtree (for fading-out or decorative layers).</summary>
    public bool BlocksInput { get; set; } = true;
}

using Quillrush.Engine.Scene;

namespace Quillrush.Engine.UI;

/// <summary>Fades (multiplies the alpha of) every graphic below its object, and can block input to them.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool BlocksInput { get; set; } = true;
}

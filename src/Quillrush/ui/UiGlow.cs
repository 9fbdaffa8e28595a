using Quillrush.Engine.Scene;
using Quillrush.UI.Events;

namespace Quillrush.UI;

/// <summary>
/// Marks a widget the tutorial points at: on start it asks the current state to highlight it,
/// and it goes away when the player taps the widget.
/// </summary>
public sealed class UiGlow : Component
{
    public bool IsGlowing { get; private set; }

    public void RemoveGlow()
    {
        IsGlowing = false;
        SceneObject.Destroy(this);
    }

    protected override void Start()
    {
        IsGlowing = true;
        CommonData.mainGame?.stateManager.HandleUIEvent(SceneObject, new UiHighlightEvent(SceneObject));
    }
}

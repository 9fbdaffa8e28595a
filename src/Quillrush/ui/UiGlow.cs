using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.UI.Events;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>
/// Marks a widget the tutorial points at: a pulsing gold halo behind it, and on start a request to the
/// current state to highlight it. The halo goes away when the player taps the widget.
/// </summary>
public sealed class UiGlow : Component
{
    public const float Spread = 18f;
    public static readonly Color GlowColor = new(255, 200, 87, 235);

    private SceneObject? _halo;

    public bool IsGlowing { get; private set; }

    public SceneObject? Halo => _halo;

    public void RemoveGlow()
    {
        IsGlowing = false;
        SceneObject.Destroy(_halo);
        _halo = null;
        SceneObject.Destroy(this);
    }

    protected override void Start()
    {
        IsGlowing = true;
        _halo = CreateHalo();
        // A state already waiting for this control (the tutorial asked for it) keeps its own request.
        if (CommonData.mainGame?.stateManager is { } states && states.CurrentState().HighlightedObject != SceneObject)
        {
            states.HandleUIEvent(SceneObject, new UiHighlightEvent(SceneObject));
        }
    }

    protected override void OnDestroy()
    {
        SceneObject.Destroy(_halo);
        _halo = null;
    }

    // The halo is a sibling drawn just before the widget, covering the same rectangle and a little more.
    private SceneObject? CreateHalo()
    {
        var parent = SceneObject.Parent;
        if (parent == null)
        {
            return null;
        }

        var halo = new SceneObject(SceneObject.Name + "Glow", parent);
        var rect = halo.Rect;
        rect.AnchorMin = Rect.AnchorMin;
        rect.AnchorMax = Rect.AnchorMax;
        rect.Pivot = Rect.Pivot;
        rect.OffsetMin = Rect.OffsetMin - new Vector2(Spread);
        rect.OffsetMax = Rect.OffsetMax + new Vector2(Spread);
        var image = halo.AddComponent<Image>();
        image.Sprite = GeneratedSprites.Get(SpriteNames.Glow);
        image.Color = GlowColor;
        image.RaycastTarget = false;
        SceneObject.SetAsLastSibling();
        halo.ScaleTo(1.08f, 0.6f).SetLoops(-1, yoyo: true).SetEase(Ease.InOutQuad).SetAmbient();
        image.FadeTo(0.55f, 0.6f).SetLoops(-1, yoyo: true).SetEase(Ease.InOutQuad).SetAmbient();
        return halo;
    }
}

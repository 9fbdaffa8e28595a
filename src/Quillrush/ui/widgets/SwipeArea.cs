using Quillrush.Engine.Input;
using Quillrush.Engine.Scene;

namespace Quillrush.UI;

/// <summary>A horizontal swipe over this area: −1 for a swipe to the left (next), +1 to the right (previous).</summary>
public sealed class SwipeArea : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Shortest horizontal travel, in reference pixels, that counts as a swipe.</summary>
    public const float MinimumTravel = 60f;

    public event Action<int>? Swiped;

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var travel = eventData.Position - eventData.PressPosition;
        if (Math.Abs(travel.X) >= MinimumTravel && Math.Abs(travel.X) > Math.Abs(travel.Y))
        {
            Swiped?.Invoke(Math.Sign(travel.X));
        }
    }
}

using Quillrush.Engine.Scene;
using Quillrush.Extras;

namespace Quillrush.UI.Menus;

/// <summary>One segment of the prize wheel; the wheel calls <see cref="onSpinSelectedPrize"/> when it comes under the pointer.</summary>
public sealed class WheelOfFortunePrize : Component
{
    public WheelOfFortunePrizeType prizeType;
    public int amount;
    public Action<WheelOfFortunePrize>? onSpinSelectedPrize;

    public void MetPointer() => onSpinSelectedPrize?.Invoke(this);
}

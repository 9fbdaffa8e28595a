using System.Collections;
using System.Globalization;
using Quillrush.Engine.Core;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.UI;

/// <summary>A number label that counts from the value it shows to a new one; bigger values count longer.</summary>
public sealed class AnimatedTextValue : Component
{
    public Text? amountLabel;
    public int[] animationAmountThresholds = [100, 1000];
    public float baseAnimationTime = 1.0f;
    public int expectedAmount;

    /// <summary>Finishes the running animation at once.</summary>
    public Action? OnInterrupt;

    private int amount;
    private Routine? _animation;

    /// <summary>Where the count-down start of a 0 → 0 change comes from.</summary>
    public Random Random { get; set; } = Random.Shared;

    public int Amount
    {
        get => amount;
        set
        {
            amount = value;
            if (amountLabel != null)
            {
                amountLabel.Value = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private bool IsAnimating => _animation is { IsDone: false };

    /// <param name="maxAmount">A cap above 0 on the target; -1 for none.</param>
    /// <param name="animationDuration">Seconds; negative picks the time from the size of the value.</param>
    public void SetValue(int value, Action? onSet = null, int maxAmount = -1, float delay = 0f, float animationDuration = -1f)
    {
        if (value < 0)
        {
            Logger.Error("AddValue method recieved a negative value! Probably something went wrong!");
        }

        expectedAmount = maxAmount > 0 && maxAmount < value ? maxAmount : value;
        if (IsAnimating)
        {
            OnInterrupt?.Invoke();
            _animation!.Stop();
        }

        // The target is captured so an interrupted count lands on its own target, not on a later one.
        var target = expectedAmount;
        OnInterrupt = () => Amount = target;
        var duration = animationDuration >= 0 ? animationDuration : DurationFor(value);
        _animation = StartRoutine(Animate(Amount, target, duration, delay, onSet));
    }

    /// <summary>The counting time follows the size of the new value, not of the change.</summary>
    private float DurationFor(int value)
    {
        var size = Math.Abs((long)value);
        if (size < animationAmountThresholds[0])
        {
            return 0.5f * baseAnimationTime;
        }

        return size < animationAmountThresholds[1] ? baseAnimationTime : 1.5f * baseAnimationTime;
    }

    private IEnumerator Animate(int start, int target, float duration, float delay, Action? onSet)
    {
        if (delay > 0)
        {
            yield return Wait.Seconds(delay);
        }

        var t = 0f;
        if (target == 0 && start == 0)
        {
            start = Random.Next(10, 100);
        }

        while (t <= duration)
        {
            t += Context.Clock.DeltaTime;
            var progress = duration > 0 ? Math.Min(t / duration, 1f) : 1f;
            Amount = (int)(start + ((target - start) * progress));
            yield return Wait.EndOfFrame();
        }

        onSet?.Invoke();
        Amount = target;
    }
}

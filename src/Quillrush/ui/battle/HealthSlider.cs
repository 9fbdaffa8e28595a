using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;

namespace Quillrush.UI;

/// <summary>
/// A participant's health as a bar with the number beside it. It keeps its own count: the battle moves
/// it by each change and it never reads the participant again.
/// </summary>
public sealed class HealthSlider : Component
{
    public StatusBar? HealthBar;
    public Text? HealthValueText;

    /// <summary>Shown instead of the normal fill when little health is left.</summary>
    public Sprite? LowHealthFill;

    private const float LowHealth = 0.3f;
    private Sprite? _normalFill;

    public int MaxHealth { get; private set; }

    public int CurrentHealth { get; private set; }

    public void Init(int maxHealth)
    {
        MaxHealth = maxHealth;
        CurrentHealth = maxHealth;
        if (HealthBar != null)
        {
            HealthBar.MaxValue = 1;
            HealthBar.Value = 1;
            HealthBar.Snap();
        }

        Show();
    }

    /// <summary>A negative number lowers the health, a positive one raises it.</summary>
    public void TakeDamage(int damage)
    {
        CurrentHealth = Math.Clamp(CurrentHealth + damage, 0, MaxHealth);
        if (HealthBar != null)
        {
            HealthBar.Value = MaxHealth > 0 ? (float)CurrentHealth / MaxHealth : 0f;
            if (HealthBar.FillImage is { } fill && LowHealthFill != null)
            {
                _normalFill ??= fill.Sprite;
                fill.Sprite = HealthBar.Value <= LowHealth ? LowHealthFill : _normalFill;
            }
        }

        Show();
        if (damage != 0 && HealthValueText != null)
        {
            HealthValueText.SceneObject.KillTweens(complete: true);
            HealthValueText.SceneObject.PopIn(0.25f);
        }
    }

    private void Show()
    {
        if (HealthValueText != null)
        {
            HealthValueText.Value = string.Format("{0}", CurrentHealth);
        }
    }
}

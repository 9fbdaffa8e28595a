namespace Quillrush.Engine.UI;

/// <summary>What every button of one game reports: the game routes clicks to its states and plays its click sound.</summary>
public sealed class ButtonEvents
{
    /// <summary>Every click of every button, after its own <see cref="Button.OnClick"/>.</summary>
    public event Action<Button>? Clicked;

    /// <summary>Plays the click sound; the game sets it (its own sound or the default one), the engine stays silent without it.</summary>
    public Action<Button>? PlayClickSound { get; set; }

    internal void RaiseClicked(Button button) => Clicked?.Invoke(button);
}

using Quillrush.Engine.Scene;

namespace Quillrush.Engine.UI;

/// <summary>
/// Types a text into the <see cref="Text"/> on the same object letter by letter, in unscaled time so a paused
/// game still talks. <see cref="Skip"/> shows the rest at once; <see cref="TextFinished"/> fires once per text.
/// </summary>
public sealed class Typewriter : Component
{
    public const float DefaultCharactersPerSecond = 45f;

    private string _full = string.Empty;
    private float _shown;

    public event Action? TextFinished;

    public float CharactersPerSecond { get; set; } = DefaultCharactersPerSecond;

    public bool IsTyping { get; private set; }

    public string FullText => _full;

    private Text Target => GetComponent<Text>() ?? throw new InvalidOperationException($"'{Name}' has no Text to type into");

    public void Type(string text)
    {
        _full = text;
        _shown = 0;
        Target.Value = string.Empty;
        IsTyping = true;
        if (text.Length == 0)
        {
            Finish();
        }
    }

    public void Skip()
    {
        if (IsTyping)
        {
            Finish();
        }
    }

    /// <summary>Empties the text without reporting an end, for a line that has not started yet.</summary>
    public void Clear()
    {
        IsTyping = false;
        _full = string.Empty;
        Target.Value = string.Empty;
    }

    protected internal override void Update()
    {
        if (!IsTyping)
        {
            return;
        }

        _shown += CharactersPerSecond * Context.Clock.UnscaledDeltaTime;
        if (_shown >= _full.Length)
        {
            Finish();
            return;
        }

        Target.Value = _full[..(int)_shown];
    }

    private void Finish()
    {
        IsTyping = false;
        Target.Value = _full;
        TextFinished?.Invoke();
    }
}

using Quillrush.Engine.Core;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;

namespace Quillrush;

public sealed class SpriteEntry
{
    public string name = string.Empty;
    public Sprite sprite = null!;
}

/// <summary>Sprites by name; a later entry with the same name replaces an earlier one.</summary>
public sealed class SpriteList : Component
{
    public SpriteEntry[] sprites = [];
    public SpriteEntry[] blueLetters = [];
    public SpriteEntry[] marbleLetters = [];
    public SpriteEntry[] greyLetters = [];
    public SpriteEntry[] purpleLetters = [];

    public Dictionary<string, SpriteEntry> lookup { get; } = new();

    /// <summary>The sprite by name; a missing one is logged by name (a typo or art that was never made), and the caller keeps its own.</summary>
    public Sprite? SpriteNamed(string name)
    {
        if (lookup.TryGetValue(name, out var entry))
        {
            return entry.sprite;
        }

        Logger.Error($"no sprite named '{name}'");
        return null;
    }

    protected override void Awake()
    {
        foreach (var entry in sprites.Concat(blueLetters).Concat(marbleLetters).Concat(greyLetters).Concat(purpleLetters))
        {
            lookup[entry.name] = entry;
        }
    }
}

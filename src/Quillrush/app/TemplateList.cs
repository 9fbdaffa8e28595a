/*
 * Turns arrays of named templates into dictionaries when the component awakes, so that screens and
 * items can be found by name. Both dictionaries are empty until Awake has run, and entries added
 * to the arrays afterwards do not reach them.
 */
using Quillrush.Engine.Audio;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;

namespace Quillrush;

public sealed class TemplateEntry
{
    public string name = string.Empty;
    public ScreenTemplate template = null!;
}

public sealed class MenuEntry
{
    public string name = string.Empty;
    public ScreenTemplate template = null!;
}

/// <summary>Screen and item templates by key, the default sounds and the music lists.</summary>
public sealed class TemplateList : Component
{
    public TemplateEntry[] templateEntries = [];
    public TemplateEntry[] desktopOnlyProps = [];
    public MenuEntry[] menuScreens = [];
    public AudioClip? DefaultClickAudio;
    public AudioClip? DefaultIntermissionTickAudio;
    public AudioClip? IntermissionGoAudio;
    public AudioClip? ClockTickAudio;
    public AudioClip[] menuMusic = [];
    public AudioClip[] gameMusic = [];
    public AudioClip[] winMusic = [];
    public AudioClip[] loseMusic = [];

    public Dictionary<string, TemplateEntry> lookup { get; } = new();

    public Dictionary<string, ScreenTemplate> menuLookup { get; } = new();

    protected override void Awake()
    {
        // Desktop entries come second and the indexer overwrites, so a desktop entry replaces a
        // general one of the same name.
        foreach (var entry in templateEntries.Concat(desktopOnlyProps))
        {
            lookup[entry.name] = entry;
        }

        foreach (var entry in menuScreens)
        {
            Logger.Debug("Adding menuScreen to lookup with key: " + entry.name);
            // Keeps just the template, where lookup keeps the whole entry; of repeated names the
            // last wins.
            menuLookup[entry.name] = entry.template;
        }
    }
}

namespace Quillrush.Data;

/// <summary>
/// User-facing texts by key for the chosen language. No translations ship yet, so every lookup answers
/// with the caller's default (or the key, which is the English text) and remembers it.
/// </summary>
public sealed class Localization(Language language)
{
    private readonly Language _language = language;
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);

    public Language Language => _language;

    public void LoadLanguage()
    {
        // Nothing to load until translation tables exist; the keys are the English texts.
    }

    public string GetLocalizedString(string key, string? defaultValue = null, bool addEntryIfNotFound = true)
    {
        if (_entries.TryGetValue(key, out var text))
        {
            return text;
        }

        var answer = defaultValue ?? key;
        if (addEntryIfNotFound)
        {
            _entries[key] = answer;
        }

        return answer;
    }
}

using System.Text.Json;
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.Data;

/// <summary>
/// The content of the installed configuration bundle (data folder/Config/v/): word lists, dictionary and
/// story difficulties. Each file is read on first use and cached for the run.
/// </summary>
public sealed class ConfigurationManager(int version, FileFolder? dataFolder = null)
{
    public const string AdjectivesFile = "adjective";
    public const string AdverbFile = "adverb";
    public const string NounFile = "noun";
    public const string PrepositionFile = "preposition";
    public const string VerbFile = "verb";
    public const string DictionaryFile = "words_alpha";
    public const string LevelGameDifficulties = "levelgame-difficulties";

    /// <summary>Every file the game reads from a bundle; a bundle without all of them is not installed.</summary>
    public static readonly IReadOnlyList<string> BundleFiles =
    [
        AdjectivesFile + ".txt", AdverbFile + ".txt", NounFile + ".txt", PrepositionFile + ".txt", VerbFile + ".txt",
        DictionaryFile + ".txt", LevelGameDifficulties + ".json",
    ];

    private readonly int _version = version;
    private readonly FileFolder _data = dataFolder ?? FileSystemHelper.Data;
    private List<string>? _adjectives;
    private List<string>? _adverbs;
    private List<string>? _nouns;
    private List<string>? _prepositions;
    private List<string>? _verbs;
    private List<string>? _dictionary;
    private LevelGameConfigurations? _levelGameConfigurations;

    public string GetRootPath() => string.Format("{0}/{1}/", ConfigurationPaths.ConfigRoot, _version);

    public List<string> GetAdjectives() => _adjectives ??= ReadList(AdjectivesFile);

    public List<string> GetAdverbs() => _adverbs ??= ReadList(AdverbFile);

    public List<string> GetNouns() => _nouns ??= ReadList(NounFile);

    public List<string> GetPrepositions() => _prepositions ??= ReadList(PrepositionFile);

    public List<string> GetVerbs() => _verbs ??= ReadList(VerbFile);

    public List<string> GetDictionary() => _dictionary ??= ReadList(DictionaryFile);

    public List<string> LoadAllWords() =>
        [.. GetAdjectives(), .. GetAdverbs(), .. GetNouns(), .. GetPrepositions(), .. GetVerbs()];

    /// <summary>The story difficulty overrides; an unreadable file gives no overrides, so games keep their own.</summary>
    public LevelGameConfigurations GetLevelGameConfigurations() => _levelGameConfigurations ??= ReadLevelGames();

    /// <summary>A missing list is logged and read as empty, so the game still runs on whatever else it has.</summary>
    private List<string> ReadList(string name)
    {
        var text = _data.Read(GetRootPath() + name, ".txt");
        if (text == null)
        {
            Logger.Error($"Configuration {_version} has no readable {name}.txt");
            return [];
        }

        return text.StringToList();
    }

    private LevelGameConfigurations ReadLevelGames()
    {
        var text = _data.Read(GetRootPath() + LevelGameDifficulties, ".json");
        if (text == null)
        {
            Logger.Error($"Configuration {_version} has no readable {LevelGameDifficulties}.json");
            return new LevelGameConfigurations();
        }

        try
        {
            var parsed = JsonSerializer.Deserialize<LevelGameConfigurations>(text, JsonUtility.Options);
            return parsed?.games == null ? new LevelGameConfigurations() : parsed;
        }
        catch (JsonException e)
        {
            Logger.Error($"{LevelGameDifficulties}.json of configuration {_version} is damaged: {e.Message}");
            return new LevelGameConfigurations();
        }
    }
}

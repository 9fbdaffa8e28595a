using System.Text.Json;
using Quillrush.Data;
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Storage;
using Quillrush.Utilities;

namespace Quillrush.Model;

/// <summary>
/// Holds the story progress for the run; keeps it in "levelmanager.json" and, when asked, pushes it to the
/// remote game-context record.
/// </summary>
public sealed class LevelManager
{
    public const string FileName = "levelmanager.json";

    private static readonly JsonSerializerOptions Indented = new(JsonUtility.Options) { WriteIndented = true };
    private static readonly HostSlot<LevelManager?> Installed = new();

    public UserLevelState levelState = new();

    public LevelManager()
    {
    }

    public LevelManager(string filePath, IGameContextHost? contextHost = null)
    {
        FilePath = filePath;
        ContextHost = contextHost;
    }

    /// <summary>The run's manager: one already installed, else the local file, else the packaged template.</summary>
    public static LevelManager Instance => Installed.Value ??= Load(Path.Combine(DataFolder.PersistentDataPath, FileName), TemplatePath());

    public string FilePath { get; private set; } = string.Empty;

    /// <summary>Where progress is pushed; without one, saves stay local.</summary>
    public IGameContextHost? ContextHost { get; set; }

    public static void Install(LevelManager manager) => Installed.Value = manager;

    public static string TemplatePath() => FileSystemHelper.Package.PathOf(Path.Combine("story", "LevelManagerTemplate.json"));

    /// <summary>
    /// Reads the local file, or the template when there is none. A damaged file is kept beside it as
    /// ".damaged" and reported, and the template takes its place, so a bad file never stops the game.
    /// </summary>
    public static LevelManager Load(string filePath, string templatePath)
    {
        var manager = File.Exists(filePath) ? TryRead(filePath, keepAsideWhenDamaged: true) : null;
        manager ??= TryRead(templatePath, keepAsideWhenDamaged: false) ?? new LevelManager();
        manager.FilePath = filePath;
        manager.levelState ??= new UserLevelState();
        manager.levelState.levelsPlayed ??= [];
        manager.levelState.currentLevelPlaying ??= new UserLevelStory();
        return manager;
    }

    public UserLevelStory? GetCurrentLevelPlaying() => levelState?.currentLevelPlaying;

    public UserLevelStory StartLevel(Level level) => levelState.StartLevel(level);

    /// <summary>Takes the progress read from the remote record; one without a current stay is refused.</summary>
    public bool SetLevelState(UserLevelState? state)
    {
        if (state?.currentLevelPlaying == null)
        {
            Logger.Error("USER LEVEL STATE IS NULL !!!!");
            return false;
        }

        state.levelsPlayed ??= [];
        levelState = state;
        WriteLocal();
        return true;
    }

    public void Save(bool pushGameContext)
    {
        WriteLocal();
        if (pushGameContext)
        {
            PushGameContext();
        }
    }

    private void WriteLocal()
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(this, Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"Could not write {FilePath}: {e.Message}");
            DiskFullNotice.Check(e);
        }
    }

    private void PushGameContext()
    {
        if (ContextHost == null)
        {
            Logger.Warning("No game-context store: story progress saved locally only");
            return;
        }

        var record = ContextHost.CurrentGame;
        if (record?.data == null)
        {
            var userId = ContextHost.UserId;
            var directory = GameContext.DirectoryFor(userId);
            record = new DBStruct<GameContext>(directory, GameContext.RecordName, ContextHost.RemoteStore);
            record.Initialize(new GameContext { userId = userId, userLevelState = levelState, DatabasePath = directory }, false);
            ContextHost.CurrentGame = record;
        }

        record.data.userLevelState = levelState;
        record.SaveData();
    }

    private static LevelManager? TryRead(string path, bool keepAsideWhenDamaged)
    {
        try
        {
            return JsonUtility.FromJson<LevelManager>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Logger.Error($"Story progress '{path}' is unreadable ({e.Message}); starting from the template");
            if (keepAsideWhenDamaged && e is JsonException)
            {
                File.Move(path, path + ".damaged", overwrite: true);
            }

            return null;
        }
    }
}

using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Engine.Storage;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Story;

namespace Quillrush.Desktop;

/// <summary>
/// Development only ("--dev-main-menu"): skips start-up and opens the main menu with a fresh local profile and
/// the story progress of the data folder, so the hub can be looked at before start-up leads there.
/// </summary>
internal static class DevMainMenu
{
    public const string Switch = "--dev-main-menu";

    public static bool Requested(string[] args) => args.Contains(Switch);

    public static void Attach(MainGame main) => main.GameStarted += () =>
    {
        var store = new LocalFolderStore(DataFolder.PersistentDataPath);
        CommonData.currentUser = new DBStruct<UserData>("dev", "profile.json", store);
        CommonData.currentUser.Initialize(UserData.CreateNew("dev-local-player"), pushData: true);
        CommonData.storyLevels = new StoryLevels(GameContent.Load().Levels, LevelManager.Instance, () => null,
            () => CommonData.currentUser?.data, null);
        while (main.stateManager.Count > 1)
        {
            main.stateManager.PopState();
        }

        main.stateManager.PushState(new MainMenu());
        Logger.Debug("Development start: main menu with a fresh local profile");
    };

    /// <summary>Keeps records as files under the data folder; record names are fixed here, never taken from input.</summary>
    private sealed class LocalFolderStore(string root) : IStore
    {
        public OnFetchComplete? CompletionHandler { get; set; }

        public string GetUniqueKey(string path) => Guid.NewGuid().ToString();

        public void Save(string directory, string fileName, string json)
        {
            var folder = Path.Combine(root, directory);
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(Path.Combine(folder, fileName), json);
        }

        public Task Fetch(string path)
        {
            CompletionHandler?.Invoke(false, null);
            return Task.CompletedTask;
        }
    }
}

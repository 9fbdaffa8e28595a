using Quillrush.Data;
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.State;

/// <summary>
/// Makes sure the newest known configuration bundle is installed: the packaged one at once, then a newer
/// one from remote storage if it downloads in time. Pops with the installed <see cref="ConfigurationVersion"/>
/// (none only when no bundle could ever be installed).
/// </summary>
public sealed class InitializeConfiguration : BaseState
{
    public const string ConfigRoot = ConfigurationPaths.ConfigRoot;
    public const string ConfigVersion = ConfigurationPaths.ConfigVersion;

    private readonly IRemoteFileSource _storage;
    private readonly ConfigurationUpdate _update;

    public InitializeConfiguration(IRemoteFileSource storage, FileFolder? data = null, FileFolder? package = null)
    {
        _storage = storage;
        _update = new ConfigurationUpdate(new ConfigurationInstaller(data ?? FileSystemHelper.Data, package ?? FileSystemHelper.Package));
    }

    public override void Initialize() => Fetch(_update.Start());

    public override void Resume(StateExitValue? results)
    {
        if (results?.sourceState != typeof(WaitingForStorageLoad) || results.data is not StorageFile file)
        {
            return;
        }

        var next = _update.OnDownloaded(file);
        if (next == null)
        {
            manager.PopState();
            return;
        }

        Fetch(next);
    }

    public override StateExitValue? Cleanup() => new(typeof(InitializeConfiguration), _update.Installed);

    private void Fetch(StorageRequest request) =>
        manager.PushState(new WaitingForStorageLoad(_storage, request.ReferencePath, request.LocalPath, request.LocalDir));
}

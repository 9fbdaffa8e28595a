using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.UI.Menus;
using Quillrush.Utilities;

namespace Quillrush.State;

/// <summary>
/// Downloads one remote-storage file behind a "Configuring..." label, for at most
/// <see cref="TimeoutSeconds"/>; pops with its <see cref="Model.StorageFile"/>, complete or not.
/// </summary>
public sealed class WaitingForStorageLoad : BaseState
{
    public const float TimeoutSeconds = StorageDownload.TimeoutSeconds;

    private readonly IRemoteFileSource _storage;
    private readonly string _referencePath;
    private readonly string? _localPath;
    private readonly string? _localDir;
    private StorageDownload _download = null!;
    private SingleLabelGUI? _menuComponent;

    public WaitingForStorageLoad(IRemoteFileSource storage, string referencePath, string? localPath, string? localDir)
    {
        _storage = storage;
        _referencePath = referencePath;
        _localPath = localPath;
        _localDir = localDir;
    }

    public override void Initialize()
    {
        // The download exists before anything can fail, so a state that pops at once still hands down an unfinished file.
        _download = new StorageDownload(_storage, _referencePath, _localPath, _localDir, Context.Clock.Source);
        try
        {
            _menuComponent = SpawnUI<SingleLabelGUI>(StringConstants.TemplateSingleLabelMenu);
            _download.Start();
            UpdateLabel();
        }
        catch (Exception e)
        {
            Logger.Error(e.Message);
            manager.PopState();
        }
    }

    public override void Update()
    {
        if (_download.IsFinished)
        {
            manager.PopState();
            // Leaves at once, so the label is not written again after the pop.
            return;
        }

        UpdateLabel();
    }

    public override StateExitValue? Cleanup()
    {
        DestroyUI();
        // InitializeConfiguration.Resume checks this type before it reads the file; with another
        // type it would return without fetching or popping.
        return new StateExitValue(typeof(WaitingForStorageLoad), _download.Finish());
    }

    private void UpdateLabel() => _menuComponent?.SetLabel(StringConstants.LabelConfigurationUpdating + StringHelper.CycleDots(Context.Clock, 3));
}

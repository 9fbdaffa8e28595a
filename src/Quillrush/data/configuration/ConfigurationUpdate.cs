using Quillrush.Engine.Core;
using Quillrush.Model;

namespace Quillrush.Data;

/// <summary>One remote file to fetch: as text when it has no local path, else into that file.</summary>
public sealed record StorageRequest(string ReferencePath, string? LocalPath, string? LocalDir);

/// <summary>
/// The start-up configuration sequence, free of any screen: install from the package, then ask remote
/// storage for its version file and, when it names a newer version, for that bundle. The caller performs
/// each <see cref="StorageRequest"/> and hands the result back until no request is left.
/// </summary>
public sealed class ConfigurationUpdate(ConfigurationInstaller installer)
{
    private ConfigurationVersion? _localConfigurationVersion;
    private ConfigurationVersion? _serverConfigurationVersion;

    /// <summary>The version in force; none only when no bundle was ever installed.</summary>
    public ConfigurationVersion? Installed => _localConfigurationVersion;

    /// <summary>Installs from the package and asks for the remote version file.</summary>
    public StorageRequest Start()
    {
        _localConfigurationVersion = installer.InstallPackaged();
        return new StorageRequest(ConfigurationPaths.ConfigVersionFile, null, null);
    }

    /// <summary>Takes a finished download; the next request, or none when the sequence is done.</summary>
    public StorageRequest? OnDownloaded(StorageFile file)
    {
        if (string.IsNullOrEmpty(file.referencePath))
        {
            return null;
        }

        if (file.referencePath == ConfigurationPaths.ConfigVersionFile)
        {
            return OnRemoteVersion(file);
        }

        if (_serverConfigurationVersion == null)
        {
            Logger.Error("SERVER CONFIGURATION IS NULL!");
            return null;
        }

        if (file.referencePath != ConfigurationPaths.BundleOf(_serverConfigurationVersion.Number))
        {
            throw new InvalidOperationException("Unknown file reference path in file storage: " + file.referencePath);
        }

        if (!file.isComplete)
        {
            Logger.Warning($"Configuration {_serverConfigurationVersion.Number} did not download in time; keeping {_localConfigurationVersion?.Number}, retrying at the next start");
        }
        else if (installer.InstallDownloaded(_serverConfigurationVersion))
        {
            _localConfigurationVersion = _serverConfigurationVersion;
        }

        return null;
    }

    private StorageRequest? OnRemoteVersion(StorageFile file)
    {
        var remote = file.isComplete ? ConfigurationInstaller.NewerRemote(file.data, _localConfigurationVersion) : null;
        if (remote == null)
        {
            return null;
        }

        Logger.Debug("THERE IS A DIFFERENT CONFIG VERSION ON SERVER, STARTING THE UPDATE SEQUENCE");
        _serverConfigurationVersion = remote;
        return new StorageRequest(
            ConfigurationPaths.BundleOf(remote.Number), installer.DownloadPathOf(remote), installer.DownloadFolderOf(remote));
    }
}

using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.Data;

/// <summary>
/// Keeps the newest known configuration bundle unpacked in the data folder. "ConfigVersion.json" in the
/// data folder names the installed version, and it is rewritten only after a bundle unpacked whole, so
/// it never names a version whose files are not all there; a failed install is simply tried again at
/// the next start. The unpacked files are checked against the checksums taken when they were unpacked: a
/// damaged or emptied file (a dictionary, say) or a damaged version file makes the bundle install again.
/// </summary>
public sealed class ConfigurationInstaller(FileFolder data, FileFolder package)
{
    private readonly BundleChecksums _checksums = new(ConfigurationManager.BundleFiles);

    /// <summary>
    /// Installs the packaged bundle on the first start, or when the package is newer than what is
    /// installed. The installed version afterwards; none when nothing could ever be installed.
    /// </summary>
    public ConfigurationVersion? InstallPackaged()
    {
        // Before the first install the file is simply not there yet: that is no read failure worth an error.
        var installedText = data.Exists(ConfigurationPaths.ConfigVersionFile) ? data.Read(ConfigurationPaths.ConfigVersion, ".json") : null;
        var installed = ConfigurationVersion.Parse(installedText);
        var packaged = ConfigurationVersion.Parse(package.Read(ConfigurationPaths.ConfigVersionFile));
        if (installedText != null && installed == null)
        {
            Logger.Error($"{ConfigurationPaths.ConfigVersionFile} is damaged or empty; the packaged configuration is installed again");
        }
        else if (installed != null && _checksums.DamageOf(DownloadFolderOf(installed)) is { } damage)
        {
            Logger.Error($"Configuration {installed.Number} is damaged ({damage}); it is installed again");
            if (installed.Number > (packaged?.Number ?? int.MinValue) && Install(DownloadPathOf(installed), installed))
            {
                return installed;
            }

            installed = null;
        }

        if (installed == null)
        {
            Logger.Debug("we have no config version persisted to filesystem yet.. read from streaming assets and write to FS");
        }
        else if (packaged != null && installed.Number < packaged.Number)
        {
            Logger.Debug("Config Version found in streaming assets is larger than one in app data location.");
        }
        else
        {
            return installed;
        }

        if (packaged == null)
        {
            Logger.Error("The package holds no readable " + ConfigurationPaths.ConfigVersionFile);
            return installed;
        }

        return Install(package.PathOf(ConfigurationPaths.BundleOf(packaged.Number)), packaged) ? packaged : installed;
    }

    /// <summary>The remote version when it is newer than the installed one; none otherwise.</summary>
    public static ConfigurationVersion? NewerRemote(string? remoteJson, ConfigurationVersion? installed)
    {
        var remote = ConfigurationVersion.Parse(remoteJson);
        return remote != null && remote.Number > (installed?.Number ?? int.MinValue) ? remote : null;
    }

    /// <summary>Where a downloaded bundle of this version is saved before it is unpacked.</summary>
    public string DownloadPathOf(ConfigurationVersion version) => data.PathOf(ConfigurationPaths.BundleOf(version.Number));

    public string DownloadFolderOf(ConfigurationVersion version) => data.PathOf(ConfigurationPaths.FolderOf(version.Number));

    /// <summary>Unpacks a downloaded bundle and records its version; false leaves the old version in force.</summary>
    public bool InstallDownloaded(ConfigurationVersion version) => Install(DownloadPathOf(version), version);

    private bool Install(string bundlePath, ConfigurationVersion version)
    {
        if (!File.Exists(bundlePath))
        {
            Logger.Error($"Configuration bundle {bundlePath} is missing; version {version.Number} is not installed");
            return false;
        }

        var folder = DownloadFolderOf(version);
        if (!GZipStreamUtil.DecompressToDirectory(bundlePath, folder, null))
        {
            Logger.Error($"Configuration bundle {bundlePath} is damaged; version {version.Number} is not installed");
            return false;
        }

        var missing = ConfigurationManager.BundleFiles.Where(name => !File.Exists(Path.Combine(folder, name))).ToList();
        if (missing.Count > 0)
        {
            Logger.Error($"Configuration bundle {bundlePath} lacks {string.Join(", ", missing)}; version {version.Number} is not installed");
            return false;
        }

        return _checksums.Record(folder) && data.Write("", ConfigurationPaths.ConfigVersionFile, JsonUtility.ToJson(version));
    }
}

using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.Engine.Time;
using Quillrush.Model;
using Quillrush.Tests.Support;
using Quillrush.Utilities;

namespace Quillrush.Tests.Data;

/// <summary>
/// A data folder, a package and remote storage for the start-up configuration sequence. Every bundle
/// of version v holds the full set of files, each file's text being "v{v}".
/// </summary>
public sealed class ConfigurationWorld : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly HashSet<string> _hanging = [];

    public ConfigurationWorld()
    {
        Data = new FileFolder(_temp.Combine("data"));
        Package = new FileFolder(_temp.Combine("package"));
    }

    public FileFolder Data { get; }

    public FileFolder Package { get; }

    public FakeRemote Remote { get; private set; } = new();

    public ManualTimeSource Clock { get; } = new();

    public static string VersionJson(int version) => JsonUtility.ToJson(ConfigurationVersion.Of(version));

    public string BundleFile(int version, params string[] without)
    {
        var source = _temp.Combine("sources", version.ToString(), Guid.NewGuid().ToString("N"));
        foreach (var name in ConfigurationManager.BundleFiles.Except(without))
        {
            _temp.WriteFile(Path.GetRelativePath(_temp.Path, Path.Combine(source, name)), "v" + version);
        }

        var bundle = source + ".sscfg";
        GZipStreamUtil.CompressDirectory(source, bundle, null);
        return bundle;
    }

    public void ShipPackage(int version)
    {
        _temp.WriteFile("package/ConfigVersion.json", VersionJson(version));
        var target = Package.PathOf(ConfigurationPaths.BundleOf(version));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(BundleFile(version), target, overwrite: true);
    }

    public void ShipDamagedPackage(int version)
    {
        _temp.WriteFile("package/ConfigVersion.json", VersionJson(version));
        _temp.WriteFile("package/" + ConfigurationPaths.BundleOf(version), "garbage");
    }

    public void PublishVersion(int version) => Remote.Serve(ConfigurationPaths.ConfigVersionFile, VersionJson(version));

    public void PublishBundle(int version, params string[] without) =>
        Remote.Serve(ConfigurationPaths.BundleOf(version), File.ReadAllBytes(BundleFile(version, without)));

    public void Hang(string path)
    {
        _hanging.Add(path);
        Remote.Hang(path);
    }

    /// <summary>A new start of the game against the same folders; remote storage starts empty again.</summary>
    public void Restart()
    {
        Remote = new FakeRemote();
        _hanging.Clear();
    }

    /// <summary>
    /// Runs the whole sequence as the two states do, on the calling thread (which may carry the engine's
    /// main-thread context, so nothing here awaits); the version handed on.
    /// </summary>
    public ConfigurationVersion? Start()
    {
        var update = new ConfigurationUpdate(new ConfigurationInstaller(Data, Package));
        var request = update.Start();
        while (request != null)
        {
            var download = new StorageDownload(Remote, request.ReferencePath, request.LocalPath, request.LocalDir, Clock);
            download.Start();
            if (!_hanging.Contains(request.ReferencePath))
            {
                Assert.True(download.Completion.Wait(TimeSpan.FromSeconds(10)));
            }

            if (!download.IsFinished)
            {
                Clock.Advance(StorageDownload.TimeoutSeconds + 0.1);
            }

            Assert.True(download.IsFinished);
            var file = download.Finish();
            Assert.True(download.Completion.Wait(TimeSpan.FromSeconds(10)));
            request = update.OnDownloaded(file);
        }

        return update.Installed;
    }

    /// <summary>The version the data folder records, and what its noun list then reads.</summary>
    public (int? Version, string? Nouns) Recorded()
    {
        var version = ConfigurationVersion.Parse(Data.Read(ConfigurationPaths.ConfigVersion, ".json"));
        return version == null ? (null, null) : (version.Number, string.Join("|", new ConfigurationManager(version.Number, Data).GetNouns()));
    }

    public IReadOnlyList<string> DataFiles() => _temp.Files().Where(f => f.StartsWith("data/", StringComparison.Ordinal)).ToList();

    public void Dispose() => _temp.Dispose();
}

/*
 * Packs the configuration found under the application's base directory, installs it into a data
 * folder and hands out managers for the installed version. Both folders sit under one temporary
 * directory, so users must be done with the managers and paths before Dispose deletes it.
 */
using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.Utilities;

namespace Quillrush.Benchmarks;

/// <summary>The shipped configuration, packed and installed into a temporary data folder.</summary>
internal sealed class ShippedConfiguration : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quillrush-bench-").FullName;

    public ShippedConfiguration()
    {
        // This changes the shared logger, so a caller wanting another level sets it after
        // construction.
        Logger.ConsoleLevel = LogLevel.Warning;
        var package = Path.Combine(_root, "package");
        PackagedConfiguration.Build(Path.Combine(AppContext.BaseDirectory, "content", "config"), package);
        Data = new FileFolder(Path.Combine(_root, "data"));
        // A null result means nothing was installed; throwing here stops a benchmark from running
        // without a configuration.
        Version = new ConfigurationInstaller(Data, new FileFolder(package)).InstallPackaged()?.Number
            ?? throw new InvalidOperationException("the shipped configuration did not install");
        BundlePath = Path.Combine(package, ConfigurationPaths.BundleOf(Version));
    }

    public FileFolder Data { get; }

    public int Version { get; }

    public string BundlePath { get; }

    public string TempPath(string name) => Path.Combine(_root, name);

    public ConfigurationManager NewManager() => new(Version, Data);

    public void Dispose() => Directory.Delete(_root, recursive: true);
}

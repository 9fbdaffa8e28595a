using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.Data;

/// <summary>
/// Builds the packaged configuration from its sources: a folder holding "ConfigVersion.json" and the
/// bundle's files in "bundle/". The output folder receives ConfigVersion.json and Config/v/v.sscfg,
/// the layout the game reads its package from.
/// </summary>
public static class PackagedConfiguration
{
    public const string SourcesFolder = "bundle";

    /// <summary>Packs the sources into <paramref name="outputDir"/>; the packaged version.</summary>
    public static ConfigurationVersion Build(string configDir, string outputDir, GZipStreamUtil.ProgressDelegate? progress = null)
    {
        var versionFile = Path.Combine(configDir, ConfigurationPaths.ConfigVersionFile);
        var version = ConfigurationVersion.Parse(File.ReadAllText(versionFile))
            ?? throw new InvalidDataException($"{versionFile} is not a version record");

        GZipStreamUtil.CompressDirectory(
            Path.Combine(configDir, SourcesFolder),
            Path.Combine(outputDir, ConfigurationPaths.BundleOf(version.Number)),
            progress);
        Directory.CreateDirectory(outputDir);
        File.Copy(versionFile, Path.Combine(outputDir, ConfigurationPaths.ConfigVersionFile), overwrite: true);
        return version;
    }
}

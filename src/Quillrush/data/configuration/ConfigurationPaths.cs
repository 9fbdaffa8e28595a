using System.Globalization;

namespace Quillrush.Data;

/// <summary>Where a bundle version lives, relative to the data folder, the package and remote storage.</summary>
public static class ConfigurationPaths
{
    public const string ConfigRoot = "Config";
    public const string ConfigVersion = "ConfigVersion";
    public const string ConfigVersionFile = ConfigVersion + ".json";

    /// <summary>Config/v: the folder that holds bundle v and its unpacked files.</summary>
    public static string FolderOf(int version) =>
        ConfigRoot + "/" + version.ToString(CultureInfo.InvariantCulture);

    /// <summary>Config/v/v.sscfg, the same path in the package, the data folder and remote storage.</summary>
    public static string BundleOf(int version) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}.sscfg", ConfigRoot, version, version);
}

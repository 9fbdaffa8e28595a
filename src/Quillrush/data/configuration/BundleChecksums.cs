using System.Security.Cryptography;
using System.Text.Json;
using Quillrush.Engine.Core;
using Quillrush.Engine.Storage;

namespace Quillrush.Data;

/// <summary>SHA-256 of each file of an unpacked bundle, kept beside them, to tell a damaged install from a sound one.</summary>
public sealed class BundleChecksums(IReadOnlyList<string> files)
{
    public const string FileName = "checksums.json";

    /// <summary>Takes the checksums of the files as they are now; false when they cannot be written.</summary>
    public bool Record(string folder)
    {
        try
        {
            var sums = files.ToDictionary(name => name, name => Sum(Path.Combine(folder, name)));
            AtomicFile.WriteAllText(Path.Combine(folder, FileName), JsonSerializer.Serialize(sums));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"Could not record the checksums of {folder}: {e.Message}");
            return false;
        }
    }

    /// <summary>What is wrong with the unpacked files, or null when every one matches its checksum.</summary>
    public string? DamageOf(string folder)
    {
        Dictionary<string, string>? sums;
        try
        {
            sums = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(folder, FileName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return "its checksums are missing or unreadable";
        }

        foreach (var name in files)
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path))
            {
                return name + " is missing";
            }

            if (sums?.GetValueOrDefault(name) is not { } expected || !string.Equals(TrySum(path), expected, StringComparison.Ordinal))
            {
                return name + " does not match its checksum";
            }
        }

        return null;
    }

    private static string? TrySum(string path)
    {
        try
        {
            return Sum(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Sum(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}

using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quillrush.Engine.Core;

namespace Quillrush.Utilities;

/// <summary>
/// Writes and reads ".sscfg" configuration bundles: one gzip stream holding, per file,
/// a name length (int32 LE, in UTF-16 code units), the UTF-16 LE name, a data length (int32 LE) and the data.
/// </summary>
public static class GZipStreamUtil
{
    public delegate void ProgressDelegate(string relativePath);

    /// <summary>
    /// Packs every file below <paramref name="sInDir"/>. Files are taken in ordinal path order so the
    /// same sources always give the same bundle; the bundle appears only once it is complete.
    /// </summary>
    public static void CompressDirectory(string sInDir, string sOutFile, ProgressDelegate? progress)
    {
        var root = Path.GetFullPath(sInDir);
        var output = Path.GetFullPath(sOutFile);
        var files = Directory.GetFiles(root, "*.*", SearchOption.AllDirectories)
            .Where(file => file != output)
            .Select(file => Path.GetRelativePath(root, file))
            .Order(StringComparer.Ordinal)
            .ToList();

        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        var temporary = output + ".partial";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var zipStream = new GZipStream(file, CompressionLevel.SmallestSize))
            {
                foreach (var relativePath in files)
                {
                    progress?.Invoke(relativePath);
                    CompressFile(root, relativePath, zipStream);
                }
            }

            File.Move(temporary, output, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    /// <summary>Writes one entry: the file <paramref name="sRelativePath"/> below <paramref name="sDir"/>.</summary>
    public static void CompressFile(string sDir, string sRelativePath, Stream zipStream)
    {
        var name = BundleEntryName.FromRelativePath(sRelativePath);
        var data = File.ReadAllBytes(Path.Combine(sDir, sRelativePath));
        if (name.Length > BundleLimits.MaxNameLength || data.Length > BundleLimits.MaxEntryBytes)
        {
            throw new BundleFormatException($"\"{name}\" is too large for a bundle entry");
        }

        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, name.Length);
        zipStream.Write(length);
        zipStream.Write(Encoding.Unicode.GetBytes(name));
        BinaryPrimitives.WriteInt32LittleEndian(length, data.Length);
        zipStream.Write(length);
        zipStream.Write(data);
    }

    /// <summary>
    /// Unpacks a bundle into <paramref name="sDir"/>. True only when every entry came out whole; a damaged
    /// or hostile bundle is logged and stops the unpack, and nothing is ever written outside the folder.
    /// Entries unpacked before the fault stay.
    /// </summary>
    public static bool DecompressToDirectory(string sCompressedFile, string sDir, ProgressDelegate? progress)
    {
        Logger.Debug("Decompressing " + sCompressedFile + " to " + sDir);
        try
        {
            using var file = new FileStream(sCompressedFile, FileMode.Open, FileAccess.Read, FileShare.Read);
            Logger.Debug("DecompressToDirectory - opened compressed file " + sCompressedFile);
            RejectEmpty(file, sCompressedFile);
            using var zipStream = new GZipStream(file, CompressionMode.Decompress);
            Logger.Debug("DecompressToDirectory - opened zipStream file ");
            var reader = new BundleReader(zipStream);
            while (DecompressFile(sDir, reader, progress))
            {
                Logger.Debug("DecompressToDirectory - decompressed File to sDir " + sDir);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or BundleFormatException or UnauthorizedAccessException)
        {
            Logger.Error("GZipStreamUtil got exception " + e.Message);
            return false;
        }

        Logger.Debug("Decompressing " + sCompressedFile + " to " + sDir + " --- COMPLETED");
        return true;
    }

    /// <summary>Unpacks the next entry; false when the bundle has no further entry.</summary>
    public static bool DecompressFile(string sDir, BundleReader reader, ProgressDelegate? progress)
    {
        var header = reader.ReadHeader();
        if (header == null)
        {
            return false;
        }

        var target = BundleEntryName.ResolveInside(sDir, header.Name);
        progress?.Invoke(header.Name);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);

        // A half-written entry must never replace a whole file of the same name.
        var temporary = $"{target}.{Guid.NewGuid():N}.partial";
        try
        {
            using (var output = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                reader.CopyData(header, output);
            }

            File.Move(temporary, target, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }

        return true;
    }

    /// <summary>The entries of a bundle with their data lengths, read with the same checks as an unpack.</summary>
    public static IReadOnlyList<BundleEntryHeader> ListEntries(string sCompressedFile)
    {
        using var file = new FileStream(sCompressedFile, FileMode.Open, FileAccess.Read, FileShare.Read);
        RejectEmpty(file, sCompressedFile);
        using var zipStream = new GZipStream(file, CompressionMode.Decompress);
        var reader = new BundleReader(zipStream);
        var entries = new List<BundleEntryHeader>();
        while (reader.ReadHeader() is { } header)
        {
            BundleEntryName.ResolveInside(".", header.Name);
            reader.SkipData(header);
            entries.Add(header);
        }

        return entries;
    }

    /// <summary>Even a bundle of no entries has a gzip header; an empty file is a download that never came.</summary>
    private static void RejectEmpty(FileStream file, string path)
    {
        if (file.Length == 0)
        {
            throw new BundleFormatException(path + " is empty, not a gzip stream");
        }
    }
}

/*
 * Builds a bundle's content in memory through chained calls, then gzips it to a file with WriteTo.
 * Entry writes a well-formed record, while Int32 and Bytes append raw fields, so a test can
 * declare a length that its data doesn't match.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quillrush.Tests.Support;

/// <summary>Writes bundle bytes field by field, so tests can forge damaged and hostile bundles.</summary>
public sealed class RawBundle
{
    private readonly MemoryStream _content = new();

    public RawBundle Entry(string name, string data) => Entry(name, Encoding.UTF8.GetBytes(data));

    /// <summary>
    /// The name's length counts UTF-16 units, not bytes: "ab" with one data byte writes 2, four
    /// name bytes, 1 and the data byte, 13 bytes in all.
    /// </summary>
    public RawBundle Entry(string name, byte[] data) =>
        Int32(name.Length).Bytes(Encoding.Unicode.GetBytes(name)).Int32(data.Length).Bytes(data);

    public RawBundle Int32(int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        _content.Write(bytes);
        return this;
    }

    public RawBundle Bytes(byte[] bytes)
    {
        _content.Write(bytes);
        return this;
    }

    /// <summary>The decompressed content.</summary>
    public byte[] Content => _content.ToArray();

    public string WriteTo(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        using var gzip = new GZipStream(file, CompressionLevel.Fastest);
        gzip.Write(Content);
        return path;
    }

    public static byte[] Decompress(string path)
    {
        using var file = File.OpenRead(path);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var output = new MemoryStream();
        gzip.CopyTo(output);
        return output.ToArray();
    }
}

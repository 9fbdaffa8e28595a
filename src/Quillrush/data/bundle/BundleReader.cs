using System.Buffers.Binary;
using System.Text;

namespace Quillrush.Utilities;

/// <summary>
/// Reads the entries of a decompressed bundle one by one: name length, UTF-16 name, data length, data.
/// Every field must arrive whole; a stream that stops inside an entry is reported as truncated.
/// </summary>
public sealed class BundleReader(Stream decompressed)
{
    private readonly byte[] _lengthBuffer = new byte[4];
    private long _totalBytes;

    /// <summary>Reads the next entry's name and data length; null at the clean end of the stream.</summary>
    public BundleEntryHeader? ReadHeader()
    {
        var first = decompressed.ReadAtLeast(_lengthBuffer, 4, throwOnEndOfStream: false);
        if (first == 0)
        {
            return null;
        }

        if (first < 4)
        {
            throw new BundleFormatException($"stream ends {first} byte(s) into an entry");
        }

        var nameLength = BinaryPrimitives.ReadInt32LittleEndian(_lengthBuffer);
        if (nameLength is <= 0 or > BundleLimits.MaxNameLength)
        {
            throw new BundleFormatException($"entry name length {nameLength} is out of range");
        }

        var nameBytes = new byte[nameLength * 2];
        ReadExactly(nameBytes, "name");
        var name = Encoding.Unicode.GetString(nameBytes);

        ReadExactly(_lengthBuffer, "data length");
        var dataLength = BinaryPrimitives.ReadInt32LittleEndian(_lengthBuffer);
        if (dataLength < 0 || dataLength > BundleLimits.MaxEntryBytes)
        {
            throw new BundleFormatException($"entry \"{name}\" has a data length of {dataLength}");
        }

        _totalBytes += dataLength;
        if (_totalBytes > BundleLimits.MaxTotalBytes)
        {
            throw new BundleFormatException($"bundle unpacks to more than {BundleLimits.MaxTotalBytes} bytes");
        }

        return new BundleEntryHeader(name, dataLength);
    }

    /// <summary>Copies the data of the entry whose header was just read.</summary>
    public void CopyData(BundleEntryHeader header, Stream destination)
    {
        var buffer = new byte[Math.Min(header.DataLength, 81920)];
        var left = header.DataLength;
        while (left > 0)
        {
            var read = decompressed.Read(buffer, 0, Math.Min(left, buffer.Length));
            if (read == 0)
            {
                throw new BundleFormatException($"entry \"{header.Name}\" is truncated: {left} of {header.DataLength} bytes missing");
            }

            destination.Write(buffer, 0, read);
            left -= read;
        }
    }

    /// <summary>Reads past the data of the entry whose header was just read.</summary>
    public void SkipData(BundleEntryHeader header) => CopyData(header, Stream.Null);

    private void ReadExactly(byte[] buffer, string field)
    {
        if (decompressed.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false) < buffer.Length)
        {
            throw new BundleFormatException($"stream ends inside an entry's {field}");
        }
    }
}

public sealed record BundleEntryHeader(string Name, int DataLength);

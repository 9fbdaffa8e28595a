/*
 * Checks the bundle format that GZipStreamUtil packs and unpacks: a gzip stream of entries, each a
 * name length, a UTF-16 name, a data length and the raw data. Sound bundles are made by
 * CompressDirectory or by hand with RawBundle, which can also write broken entries. Unpacking
 * reports failure by returning false and logging an error, whereas ListEntries throws
 * BundleFormatException.
 */
using Quillrush.Engine.Core;
using Quillrush.Tests.Support;
using Quillrush.Utilities;

namespace Quillrush.Tests.Data;

public sealed class BundleFormatTests : TempFolderTest
{

    [Fact]
    public void Packed_folder_unpacks_to_the_same_files_including_subfolders_and_empty_files()
    {
        var source = Temp.Combine("source");
        Temp.WriteFile("source/noun.txt", "CAT\nDOG\n");
        Temp.WriteFile("source/empty.txt", "");
        Temp.WriteFile("source/deep/er/file.json", "{\"é\": \"ü\"}");
        var bundle = Temp.Combine("out", "1.sscfg");
        var progress = new List<string>();

        GZipStreamUtil.CompressDirectory(source, bundle, progress.Add);
        var target = Temp.Combine("target");
        Assert.True(GZipStreamUtil.DecompressToDirectory(bundle, target, null));

        // The progress callback receives one relative path per packed file, so the list shows the
        // packing order and then serves as the names to compare. Names are normalized to forward
        // slashes just for this check.
        Assert.Equal(["deep/er/file.json", "empty.txt", "noun.txt"], progress.Select(BundleEntryName.FromRelativePath));
        foreach (var name in progress)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(source, name)), File.ReadAllBytes(Path.Combine(target, name)));
        }
    }

    [Fact]
    public void An_entry_is_written_as_utf16_name_and_raw_data_with_little_endian_lengths()
    {
        Temp.WriteFile("source/ab.txt", "xyz");
        var bundle = Temp.Combine("b.sscfg");

        GZipStreamUtil.CompressDirectory(Temp.Combine("source"), bundle, null);

        // The name length counts characters, not bytes: "ab.txt" is stored as 6 and followed by 12
        // bytes of UTF-16. The data length that follows counts bytes, here 3.
        byte[] expected = [6, 0, 0, 0, (byte)'a', 0, (byte)'b', 0, (byte)'.', 0, (byte)'t', 0, (byte)'x', 0, (byte)'t', 0, 3, 0, 0, 0, (byte)'x', (byte)'y', (byte)'z'];
        Assert.Equal(expected, RawBundle.Decompress(bundle));
    }

    [Fact]
    public void A_stream_that_ends_right_after_an_entry_unpacks_every_entry()
    {
        // The format has no end marker, so a stream that stops on an entry boundary is complete,
        // and an entry with no data still creates its file.
        var bundle = new RawBundle().Entry("a.txt", "first").Entry("sub/b.txt", "").WriteTo(Temp.Combine("ok.sscfg"));

        Assert.True(GZipStreamUtil.DecompressToDirectory(bundle, Temp.Combine("t"), null));

        Assert.Equal("first", File.ReadAllText(Temp.Combine("t", "a.txt")));
        Assert.Equal("", File.ReadAllText(Temp.Combine("t", "sub", "b.txt")));
        Assert.Equal(["a.txt", "sub/b.txt"], GZipStreamUtil.ListEntries(bundle).Select(e => e.Name));
    }

    /// <summary>
    /// Each case appends one bad entry to a bundle that already holds a good one. Int32(1) with the
    /// bytes 'x', 0 forms a valid one-letter name, so the cases that use it fail at the data length
    /// or the data: "truncated data" promises 100 bytes and supplies 3. The two stray bytes are too
    /// few for a four-byte name length.
    /// </summary>
    public static TheoryData<string, Func<RawBundle, RawBundle>> HostileBundles => new()
    {
        { "parent traversal", b => b.Entry("../evil.txt", "x") },
        { "traversal inside a path", b => b.Entry("sub/../../evil.txt", "x") },
        { "backslash traversal", b => b.Entry("..\\evil.txt", "x") },
        { "absolute path", b => b.Entry("/tmp/quillrush-evil.txt", "x") },
        { "drive path", b => b.Entry("C:evil.txt", "x") },
        { "empty name", b => b.Entry("", "x") },
        { "negative name length", b => b.Int32(-1) },
        { "huge name length", b => b.Int32(int.MaxValue) },
        { "negative data length", b => b.Int32(1).Bytes([(byte)'x', 0]).Int32(-5) },
        { "huge data length", b => b.Int32(1).Bytes([(byte)'x', 0]).Int32(int.MaxValue) },
        { "truncated data", b => b.Int32(1).Bytes([(byte)'x', 0]).Int32(100).Bytes([1, 2, 3]) },
        { "truncated name", b => b.Int32(10).Bytes([(byte)'x', 0]) },
        { "stray bytes after the last entry", b => b.Bytes([1, 2]) },
    };

    [Theory]
    [MemberData(nameof(HostileBundles))]
    public void Damaged_or_hostile_bundle_is_reported_keeps_earlier_entries_and_writes_nothing_outside(
        string caseName, Func<RawBundle, RawBundle> damage)
    {
        var bundle = damage(new RawBundle().Entry("good.txt", "kept")).WriteTo(Temp.Combine("bundles", caseName + ".sscfg"));
        using var log = new LogCapture();

        var ok = GZipStreamUtil.DecompressToDirectory(bundle, Temp.Combine("target"), null);

        Assert.False(ok);
        Assert.True(log.Has(LogLevel.Error, "GZipStreamUtil got exception "));
        // The exact list covers the whole temp folder, so it shows at once that good.txt survived,
        // that no partial file stayed behind and that nothing landed beside the target.
        Assert.Equal(["bundles/" + caseName + ".sscfg", "target/good.txt"], Temp.Files());
        // The absolute path lies outside the temp folder, so the list above cannot cover it.
        Assert.False(File.Exists("/tmp/quillrush-evil.txt"));
        Assert.Throws<BundleFormatException>(() => GZipStreamUtil.ListEntries(bundle));
    }

    [Theory]
    [InlineData("not gzip at all")]
    [InlineData("")]
    public void A_file_that_is_not_a_bundle_is_reported(string content)
    {
        // An empty file counts as a failure too, not as a bundle with no entries.
        var path = Temp.WriteFile("bad.sscfg", content);
        using var log = new LogCapture();

        Assert.False(GZipStreamUtil.DecompressToDirectory(path, Temp.Combine("t"), null));
        Assert.True(log.Has(LogLevel.Error, "GZipStreamUtil got exception "));
    }

    [Fact]
    public void A_missing_bundle_is_reported_not_thrown()
    {
        using var log = new LogCapture();

        Assert.False(GZipStreamUtil.DecompressToDirectory(Temp.Combine("none.sscfg"), Temp.Combine("t"), null));
        Assert.True(log.Has(LogLevel.Error, "GZipStreamUtil got exception "));
    }
}

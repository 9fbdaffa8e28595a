using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using CsCheck;
using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Utilities;
using Xunit.Abstractions;

namespace Quillrush.Server.Tests.Fuzz;

/// <summary>
/// Configuration bundles of any shape (lying lengths, hostile names, cut streams, damaged gzip, odd content):
/// unpacking reports a damaged bundle instead of throwing and writes nothing outside its folder, and the game
/// reads whatever a bundle that unpacked holds without throwing and without taking a number that would break a battle.
/// </summary>
public sealed partial class BundleFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Version = 1;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillrush-bundle-fuzz", Guid.NewGuid().ToString("N"));

    // Every input logs its unpack step by step; only the refusals matter here.
    private readonly LogLevel _consoleLevel = Logger.ConsoleLevel;

    private static readonly Gen<string> Name = FuzzGen.Pick(
        (4, Gen.OneOf([.. ConfigurationManager.BundleFiles])),
        (2, Gen.OneOf("../evil.txt", "a/../../evil.txt", "/tmp/evil.txt", "C:evil.txt", "a\\..\\..\\evil", "sub/noun.txt", "sub", "sub/x",
            "noun.txt/x", ".", "..", "a//b", "x.partial", new string('n', 300), "\ud800.txt", "é.txt")),
        (1, FuzzGen.NastyString));

    /// <summary>Mostly numbers a designer would write, so rows get as far as the check; the rest from anywhere.</summary>
    private static readonly Gen<string> Multiplier = FuzzGen.Pick((2, Gen.OneOf("0", "0.5", "1", "1.5", "3")), (1, FuzzGen.NastyNumber));

    private static readonly Gen<string> LevelRow = Gen.Select(Gen.Int[0, 3], Multiplier, Multiplier, Multiplier, Multiplier,
        (level, health, attack, defense, difficulty) =>
            $$"""{"levelIndex":{{level}},"gameIndex":0,"healthMultiplier":{{health}},"attackMultiplier":{{attack}},"defenseMultiplier":{{defense}},"difficultyMultipler":{{difficulty}}}""");

    private static readonly Gen<string> Content = FuzzGen.Pick(
        (3, Gen.OneOf("CAT\nDOG\nTREE\n", "CAT\r\nDOG\r\n", "", "\n\n", "a\0b", "\ufeffCAT")),
        (3, LevelRow.Array[0, 4].Select(rows => "{\"games\":[" + string.Join(',', rows) + "]}")),
        (2, FuzzGen.Mutated("""{"games":[{"levelIndex":0,"gameIndex":0,"healthMultiplier":1.5,"attackMultiplier":1,"defenseMultiplier":1,"difficultyMultipler":0.5}]}""")),
        (1, FuzzGen.Json(3, FuzzGen.Keys("games", "levelIndex", "gameIndex", "healthMultiplier", "attackMultiplier", "defenseMultiplier", "difficultyMultipler"))));

    /// <summary>A length field: mostly the true one, sometimes a lie.</summary>
    private static readonly Gen<Func<int, int>> Length = FuzzGen.Pick(
        (8, Gen.Const<Func<int, int>>(length => length)),
        (1, Gen.OneOf<Func<int, int>>(_ => -1, _ => 0, _ => int.MaxValue, length => length + 1, length => length - 1, _ => 1 << 26)));

    private static readonly Gen<byte[]> Entry = Gen.Select(Name, Content, Length, Length, (name, content, nameLength, dataLength) =>
    {
        var data = Encoding.UTF8.GetBytes(content);
        return (byte[])[.. Int32(nameLength(name.Length)), .. Encoding.Unicode.GetBytes(name), .. Int32(dataLength(data.Length)), .. data];
    });

    /// <summary>The gzip bytes of the entries, the stream perhaps cut short and the file perhaps damaged after packing.</summary>
    private static readonly Gen<byte[]> Bundle = Gen.Select(Entry.Array[0, 9], Gen.Int[0, int.MaxValue], Gen.Int[0, 9], Gen.Int[0, int.MaxValue], Gen.Byte,
        (entries, cutAt, damage, damageAt, value) =>
        {
            var content = entries.SelectMany(e => e).ToArray();
            if (damage == 1)
            {
                content = content[..(cutAt % (content.Length + 1))];
            }

            using var packed = new MemoryStream();
            using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
            {
                gzip.Write(content);
            }

            var bytes = packed.ToArray();
            // A gzip stream of nothing is no bytes at all: nothing to damage.
            switch (bytes.Length == 0 ? 0 : damage)
            {
                case 2:
                    bytes[damageAt % bytes.Length] ^= (byte)(value | 1);
                    break;
                case 3:
                    bytes = bytes[..(damageAt % bytes.Length)];
                    break;
            }

            return bytes;
        });

    [Fact]
    public async Task AnyBundleUnpacksWholeOrIsReportedAndWhatUnpackedReadsSafely()
    {
        Logger.ConsoleLevel = LogLevel.Error;
        await FuzzRun.Run("configuration bundles", Bundle, bytes =>
        {
            var run = Path.Combine(_root, Guid.NewGuid().ToString("N"));
            var target = Path.Combine(run, "data", ConfigurationPaths.ConfigRoot, Version.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(target);
            var file = Path.Combine(run, "bundle.sscfg");
            File.WriteAllBytes(file, bytes);
            try
            {
                var whole = GZipStreamUtil.DecompressToDirectory(file, target, null);

                var strays = Directory.EnumerateFileSystemEntries(run, "*", SearchOption.AllDirectories)
                    .Where(path => (path != file && !path.StartsWith(Path.Combine(run, "data"), StringComparison.Ordinal))
                        || HalfWritten().IsMatch(path))
                    .ToList();
                Assert.True(strays.Count == 0, "written outside the folder or left half-written: " + string.Join(", ", strays));
                ListedAsUnpacked(file, whole);
                ReadsSafely(new ConfigurationManager(Version, new FileFolder(Path.Combine(run, "data"))));
            }
            finally
            {
                Directory.Delete(run, recursive: true);
            }
        }, fixedCount: 1000, output);
    }

    public void Dispose()
    {
        Logger.ConsoleLevel = _consoleLevel;
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>Listing applies the unpack's checks: it refuses a bundle only with a bundle error, and lists every bundle that unpacked whole.</summary>
    private static void ListedAsUnpacked(string file, bool whole)
    {
        try
        {
            GZipStreamUtil.ListEntries(file);
        }
        catch (Exception e) when (!whole && e is BundleFormatException or InvalidDataException or EndOfStreamException)
        {
        }
    }

    private static void ReadsSafely(ConfigurationManager configuration)
    {
        configuration.LoadAllWords();
        configuration.GetDictionary();
        foreach (var row in configuration.GetLevelGameConfigurations().games.Where(row => row is not null && row.IsSound()))
        {
            Assert.True(float.IsFinite(row.healthMultiplier) && float.IsFinite(row.attackMultiplier) && float.IsFinite(row.defenseMultiplier),
                $"a row taken as sound: health {row.healthMultiplier}, attack {row.attackMultiplier}, defense {row.defenseMultiplier}");
        }
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"\.[0-9a-f]{32}\.partial$")]
    private static partial System.Text.RegularExpressions.Regex HalfWritten();

    private static byte[] Int32(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }
}

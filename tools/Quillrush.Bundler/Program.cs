/*
 * Packs, unpacks and lists configuration bundles from the command line. The arguments select one
 * local function, which calls the bundle utilities, prints its progress and returns the process
 * exit code. Success gives 0, a failed operation 1 and unrecognised arguments 2, with error text
 * sent to standard error so that normal output stays separate.
 */
using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.Utilities;

const string Usage = """
    usage: Quillrush.Bundler pack DIR FILE        pack every file below DIR into the bundle FILE
           Quillrush.Bundler unpack FILE DIR      unpack the bundle FILE into DIR
           Quillrush.Bundler list FILE            print the entries of FILE with their sizes
           Quillrush.Bundler package CONFIG OUT   pack CONFIG/bundle as the version in CONFIG/ConfigVersion.json
                                                  into OUT/Config/v/v.sscfg, next to OUT/ConfigVersion.json
    """;

// Warnings have to reach the console, since the message for a failed unpack sends the user to the
// log above it.
Logger.ConsoleLevel = LogLevel.Warning;
try
{
    // Each pattern fixes the argument count too, so "pack" with one path falls through to the
    // usage text.
    return args switch
    {
        ["pack", var dir, var file] => Pack(dir, file),
        ["unpack", var file, var dir] => Unpack(file, dir),
        ["list", var file] => List(file),
        ["package", var config, var output] => Package(config, output),
        _ => Fail(Usage, 2),
    };
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or BundleFormatException)
{
    return Fail("error: " + e.Message, 1);
}

static int Pack(string dir, string file)
{
    GZipStreamUtil.CompressDirectory(dir, file, path => Console.WriteLine("  + " + path));
    Console.WriteLine($"wrote {file}");
    return 0;
}

static int Unpack(string file, string dir)
{
    // Damage can be reported by a false result as well as by an exception, and both end in exit
    // code 1.
    if (!GZipStreamUtil.DecompressToDirectory(file, dir, path => Console.WriteLine("  - " + path)))
    {
        return Fail($"error: {file} is damaged or unsafe; unpacking stopped (see the log above)", 1);
    }

    Console.WriteLine($"unpacked into {dir}");
    return 0;
}

static int List(string file)
{
    var entries = GZipStreamUtil.ListEntries(file);
    foreach (var entry in entries)
    {
        Console.WriteLine($"{entry.DataLength,12:N0}  {entry.Name}");
    }

    // Widening to long keeps the total from overflowing once the entries pass 2,147,483,647 bytes
    // together.
    Console.WriteLine($"{entries.Sum(e => (long)e.DataLength),12:N0}  {entries.Count} entries");
    return 0;
}

static int Package(string config, string output)
{
    var version = PackagedConfiguration.Build(config, output);
    Console.WriteLine($"packaged configuration version {version.Number} into {output}");
    return 0;
}

static int Fail(string message, int code)
{
    Console.Error.WriteLine(message);
    return code;
}

/*
 * Tests the rotating log file on disk and the Logger that writes through a file. The rotation
 * tests work in a fresh temporary folder and dispose the log before reading it back, then delete
 * the folder. The remaining tests cover a file that cannot be written and the parsing of level
 * names.
 */
using Quillrush.Engine.Core;

namespace Quillrush.Tests.Engine;

public class LogFileTests
{
    [Fact]
    public void A_log_past_its_limit_moves_aside_and_at_most_five_files_are_kept()
    {
        var folder = Directory.CreateTempSubdirectory("log-").FullName;
        var path = Path.Combine(folder, "quillrush.log");
        using (var log = new RotatingLogFile(path, maxBytes: 100))
        {
            for (var i = 0; i < 40; i++)
            {
                // A line is 8 + 20 characters and a newline, 29 bytes, so at most three (87 bytes)
                // fit under 100. Forty lines need at least 14 files, well past the five that are
                // kept.
                log.WriteLine($"line {i:D2} " + new string('x', 20));
            }
        }

        var files = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["quillrush.1.log", "quillrush.2.log", "quillrush.3.log", "quillrush.4.log", "quillrush.log"], files);
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(folder, f)).Length, 1, 100));
        Assert.EndsWith("line 39 " + new string('x', 20) + "\n", File.ReadAllText(path), StringComparison.Ordinal);
        // The newest older copy holds the lines just before the current file's.
        Assert.Contains("line 3", File.ReadAllText(RotatingLogFile.OlderCopy(path, 1)), StringComparison.Ordinal);
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_big_log_from_an_earlier_run_moves_aside_when_opened()
    {
        var folder = Directory.CreateTempSubdirectory("log-").FullName;
        var path = Path.Combine(folder, "quillrush.log");
        File.WriteAllText(path, new string('x', 150));

        using (var log = new RotatingLogFile(path, maxBytes: 100))
        {
            log.WriteLine("fresh");
        }

        // The old file is moved whole at its 150 bytes, over the limit or not, and the new one
        // holds just the fresh line.
        Assert.Equal(("fresh\n", 150L), (File.ReadAllText(path), new FileInfo(RotatingLogFile.OlderCopy(path, 1)).Length));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_full_disk_stops_the_file_once_and_logging_goes_on()
    {
        try
        {
            // A Linux device that opens normally but fails writes with "no space left", which
            // stands for a full disk.
            Logger.OpenFile("/dev/full");
            Logger.Info("the first line meets a full disk");
            // Logged after the fault, and must not throw either.
            Logger.Warning("and the game goes on");

            Assert.NotNull(Logger.FileFault);
        }
        finally
        {
            // Logger is reached statically, so the file is closed even when an assertion fails.
            Logger.CloseFile();
        }
    }

    [Theory]
    [InlineData("debug", true, LogLevel.Debug)]
    [InlineData("Warning", true, LogLevel.Warning)]
    [InlineData("ERROR", true, LogLevel.Error)]
    [InlineData("loud", false, LogLevel.Debug)]
    [InlineData("2", false, LogLevel.Debug)]
    [InlineData("", false, LogLevel.Debug)]
    public void Level_names_read_as_the_command_line_and_settings_give_them(string text, bool valid, LogLevel expected)
    {
        // Case does not matter, but a number is refused, although Enum.TryParse would take "2" as
        // a level.
        Assert.Equal(valid, Logger.TryParseLevel(text, out var level));
        if (valid)
        {
            Assert.Equal(expected, level);
        }
    }
}

using System.Diagnostics;

namespace Quillrush.Desktop.Tests;

/// <summary>Runs the command-line tools the tests drive the window with (xdotool, ImageMagick's import).</summary>
internal static class Tools
{
    /// <summary>Starts a tool with extra environment variables; <paramref name="clearEnvironment"/> gives it only those.</summary>
    public static Process Start(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, bool clearEnvironment = false)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        if (clearEnvironment)
        {
            info.Environment.Clear();
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        return Process.Start(info) ?? throw new InvalidOperationException($"could not start {file}");
    }

    /// <summary>Runs a tool to the end and returns its output; a failure or a hang is an error with its stderr.</summary>
    public static string Run(string file, IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] args)
    {
        var run = Capture(file, environment, timeout, args);
        if (run.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({run.ExitCode}): {run.Errors}");
        }

        return run.Output;
    }

    /// <summary>Runs a tool to the end, whatever its exit code; a hang is an error.</summary>
    public static ToolRun Capture(string file, IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] args)
    {
        using var process = Start(file, args, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in {timeout.TotalSeconds} s");
        }

        return new ToolRun(process.ExitCode, output.Result, error.Result);
    }
}

internal sealed record ToolRun(int ExitCode, string Output, string Errors);

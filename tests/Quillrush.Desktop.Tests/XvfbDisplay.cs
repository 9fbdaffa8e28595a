using System.Diagnostics;

namespace Quillrush.Desktop.Tests;

/// <summary>
/// The X display the game opens its window on: the one in DISPLAY when set, otherwise a private Xvfb
/// started for the test run and stopped after it.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _server;

    public XvfbDisplay()
        : this(System.Environment.GetEnvironmentVariable("DISPLAY"))
    {
    }

    private XvfbDisplay(string? existing)
    {
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }

        var number = Enumerable.Range(70, 60).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        Name = $":{number}";
        _server = Tools.Start("Xvfb", [Name, "-screen", "0", "1280x1024x24", "-nolisten", "tcp"]);
        var socket = $"/tmp/.X11-unix/X{number}";
        var waited = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (_server.HasExited || waited.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new InvalidOperationException($"Xvfb did not start on {Name}: {_server.StandardError.ReadToEnd()}");
            }

            Thread.Sleep(50);
        }
    }

    public string Name { get; }

    /// <summary>The screen's size in pixels, as xdpyinfo reports it.</summary>
    public (int Width, int Height) ScreenSize
    {
        get
        {
            var info = Tools.Run("xdpyinfo", Environment(), TimeSpan.FromSeconds(10));
            var dimensions = info.Split('\n').First(l => l.TrimStart().StartsWith("dimensions:", StringComparison.Ordinal)).Split(':')[1].Trim().Split(' ')[0].Split('x');
            return (int.Parse(dimensions[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(dimensions[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The text on the display's clipboard, read as another program would (Tk, which needs no clipboard tool).</summary>
    public string ReadClipboard() =>
        Tools.Run("python3", Environment(), TimeSpan.FromSeconds(10), "-c", "import tkinter; r = tkinter.Tk(); r.withdraw(); print(r.clipboard_get(), end='')");

    /// <summary>A display of its own, even when one is already set: a second player's window gets its own pointer and focus.</summary>
    public static XvfbDisplay Another() => new(null);

    private Dictionary<string, string> Environment() => new() { ["DISPLAY"] = Name };

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            // SIGTERM lets Xvfb remove its socket and lock file; killed outright it leaves them, and the next runs
            // find fewer free display numbers each time.
            Tools.Run("kill", new Dictionary<string, string>(), TimeSpan.FromSeconds(5), "-TERM", _server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!_server.WaitForExit(5000))
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }

        _server?.Dispose();
    }
}

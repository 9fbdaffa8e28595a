using System.Diagnostics;

namespace Quillrush.Desktop.Tests;

/// <summary>
/// A private Xvfb display for one test: Xvfb picks a free display number itself (-displayfd) and says which once it
/// is ready, so tests side by side, and other test runs on the machine, never share a display.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process _server;

    public XvfbDisplay()
    {
        // -displayfd 1: the chosen number on stdout, written only once the server accepts connections.
        _server = Tools.Start("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"]);
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(60)) || string.IsNullOrWhiteSpace(number.Result))
        {
            var errors = _server.HasExited ? _server.StandardError.ReadToEnd() : "no display number within 60 s";
            Dispose();
            throw new InvalidOperationException($"Xvfb did not start: {errors}");
        }

        Name = $":{number.Result.Trim()}";
        // Xvfb's stderr is read on, or a chatty server would block once the pipe is full.
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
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

    private Dictionary<string, string> Environment() => new() { ["DISPLAY"] = Name };

    public void Dispose()
    {
        if (!_server.HasExited)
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

        _server.Dispose();
    }
}

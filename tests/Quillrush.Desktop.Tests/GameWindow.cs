using System.Diagnostics;
using System.Text;

namespace Quillrush.Desktop.Tests;

/// <summary>
/// The real game started as its own process on an X display, with a fresh data folder: find its window,
/// take screenshots and drive it with real pointer input through xdotool.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private const string RevealedWordsFile = "revealed-words.txt";

    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan InputSeen = TimeSpan.FromSeconds(20);

    private readonly Process _game;
    private readonly StringBuilder _output = new();
    private readonly Dictionary<string, string> _environment;
    private readonly int _logStart;
    private readonly bool _windowOfProcess;
    private readonly string _logFolder;

    /// <summary>
    /// What a window test's settings hold unless it says otherwise: no interstitial adverts, which would cover
    /// the screen a test goes on to press; tests about adverts give their own lengths.
    /// </summary>
    public const string DefaultSettings = "{}";

    public GameWindow(XvfbDisplay display, int width = 540, int height = 960, params string[] arguments)
        : this(display, NewDataFolder(DefaultSettings), width, height, arguments)
    {
    }

    private GameWindow(XvfbDisplay display, string dataFolder, int width, int height, string[] arguments)
        : this(dataFolder, Development(display), environment => Tools.Start(
            "dotnet",
            [Path.Combine(AppContext.BaseDirectory, "Quillrush.Desktop.dll"), "--data-dir", dataFolder, "--window", $"{width}x{height}",
                "--reveal-words", Path.Combine(dataFolder, RevealedWordsFile), .. arguments],
            environment))
    {
    }

    private GameWindow(string dataFolder, Dictionary<string, string> environment, Func<Dictionary<string, string>, Process> start, bool windowOfProcess = true, string? logFolder = null)
    {
        _windowOfProcess = windowOfProcess;
        _logFolder = logFolder ?? dataFolder;
        DataFolder = dataFolder;
        _logStart = File.Exists(LogPath) ? ReadShared(LogPath).Length : 0;
        _environment = environment;
        _game = start(environment);
        _game.OutputDataReceived += (_, e) => Remember(e.Data);
        _game.ErrorDataReceived += (_, e) => Remember(e.Data);
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        WindowId = FindWindow();
    }

    public string DataFolder { get; }

    /// <summary>Leaves the data folder in place on dispose, so another run can start from it.</summary>
    public bool KeepDataFolder { get; set; }

    /// <summary>A new player's game with these settings (the game's "settings.json").</summary>
    public static GameWindow WithSettings(XvfbDisplay display, string settingsJson, params string[] arguments) =>
        new(display, NewDataFolder(settingsJson), 540, 960, arguments);

    /// <summary>The game started again on the data folder of an earlier run, as a returning player.</summary>
    public static GameWindow Reopen(XvfbDisplay display, string dataFolder, params string[] arguments) =>
        new(display, dataFolder, 540, 960, arguments);

    /// <summary>
    /// A release started as a player starts it: its own executable with no options, no SDK on the path, and an
    /// environment of only DISPLAY and HOME, so the files land in HOME's default folders (the log in the state folder).
    /// </summary>
    public static GameWindow Release(XvfbDisplay display, string executable, string home)
    {
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["HOME"] = home };
        return new GameWindow(Path.Combine(home, ".local", "share", "quillrush"), environment, env => Tools.Start(executable, [], env, clearEnvironment: true),
            logFolder: Path.Combine(home, ".local", "state", "quillrush"));
    }

    /// <summary>
    /// The Windows release under Wine (tools/wine-start.sh), on a data folder of its own. Wine's window belongs to
    /// another process than the one started, so it is found by its title alone: only one game runs on the display.
    /// </summary>
    public static GameWindow UnderWine(XvfbDisplay display, string script, string release, string dataFolder)
    {
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["SDL_AUDIODRIVER"] = "dummy" };
        return new GameWindow(dataFolder, environment, env => Tools.Start("bash", [script, release, dataFolder, "--window", "540x960"], env), windowOfProcess: false);
    }

    /// <summary>What the window manager gets as the window's icon, as xprop describes it (e.g. "Icon (64 x 64):").</summary>
    public string Icon => Tools.Run("xprop", _environment, ToolTimeout, "-id", WindowId, "_NET_WM_ICON");

    public string WindowId { get; }

    /// <summary>What this run has logged (a reopened folder's log file also holds the earlier runs).</summary>
    public string LogText
    {
        get
        {
            var text = File.Exists(LogPath) ? ReadShared(LogPath) : string.Empty;
            // A log that passed its size limit is moved aside as the game starts; this run's lines then begin the file.
            return text.Length >= _logStart ? text[_logStart..] : text;
        }
    }

    /// <summary>Each board's rows and hidden words, which the game writes only where "--reveal-words" asks.</summary>
    public string RevealedBoards => File.Exists(RevealedWordsPath) ? ReadShared(RevealedWordsPath) : string.Empty;

    private string LogPath => Path.Combine(_logFolder, "quillrush.log");

    private string RevealedWordsPath => Path.Combine(DataFolder, RevealedWordsFile);

    private static Dictionary<string, string> Development(XvfbDisplay display) => new()
    {
        ["DISPLAY"] = display.Name,

        // A missing display must fail loudly rather than fall back; audio must fall back silently.
        ["SDL_VIDEODRIVER"] = "x11",
        ["SDL_AUDIODRIVER"] = "dummy",
    };

    public Screenshot Screenshot()
    {
        var file = Path.Combine(DataFolder, $"shot-{Guid.NewGuid():N}.png");
        Tools.Run("import", _environment, ToolTimeout, "-window", WindowId, $"png:{file}");
        return Desktop.Tests.Screenshot.Load(file);
    }

    /// <summary>A press and release, each held until the game has seen it: MonoGame polls the mouse per frame, and a frame under load is long.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Press(["mousedown", "1"], "Mouse pressed");
        Press(["mouseup", "1"], "Mouse released");
    }

    /// <summary>MonoGame sees a drag only through relative moves: press, move in small steps, release.</summary>
    public void Drag(int x, int y, int dx, int dy, int steps = 10)
    {
        MoveTo(x, y);
        Press(["mousedown", "1"], "Mouse pressed");
        for (var i = 0; i < steps; i++)
        {
            Xdotool("mousemove_relative", "--", (dx / steps).ToString(System.Globalization.CultureInfo.InvariantCulture), (dy / steps).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Thread.Sleep(30);
        }

        Press(["mouseup", "1"], "Mouse released");
    }

    /// <summary>Types text into the focused field, a key at a time slowly enough for each frame to see it.</summary>
    public void Type(string text)
    {
        Xdotool("type", "--delay", "120", text);
        Thread.Sleep(200);
    }

    /// <summary>A key pressed and released, each held until the game has seen it (it polls the keyboard per frame), e.g. "p".</summary>
    public void Key(string key)
    {
        Press(["keydown", key], "Key pressed");
        Press(["keyup", key], "Key released");
    }

    /// <summary>Takes the window off the screen (as minimising does) or puts it back and gives it the focus, as a window manager would.</summary>
    public void SetOnScreen(bool onScreen)
    {
        Xdotool(onScreen ? "windowmap" : "windowunmap", WindowId);
        Thread.Sleep(300);
        if (onScreen)
        {
            Xdotool("windowfocus", WindowId);
            Thread.Sleep(200);
        }
    }

    /// <summary>Asks the game to stop as a terminal or the system would (SIGTERM); returns its exit code.</summary>
    public int Stop(TimeSpan timeout)
    {
        Tools.Run("kill", _environment, ToolTimeout, "-TERM", _game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!_game.WaitForExit(timeout))
        {
            throw new TimeoutException($"The game did not stop within {timeout.TotalSeconds} s of SIGTERM");
        }

        return _game.ExitCode;
    }

    /// <summary>Waits for the game to end on its own; its exit code, or none after the timeout.</summary>
    public int? WaitForExit(TimeSpan timeout) => _game.WaitForExit(timeout) ? _game.ExitCode : null;

    /// <summary>Ends the game at once with SIGKILL, as a crash or a pulled plug would: nothing gets to finish.</summary>
    public void Kill()
    {
        Tools.Run("kill", _environment, ToolTimeout, "-KILL", _game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!_game.WaitForExit(ToolTimeout))
        {
            throw new TimeoutException("The game did not die of SIGKILL");
        }
    }

    /// <summary>Waits until the log holds the text; false after the timeout.</summary>
    public bool WaitForLog(string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (LogText.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }

    /// <summary>Waits until the window has shown the screen (the host logs "Frame drawn: SCREEN" once it is on screen).</summary>
    public bool WaitForScreen(string screen, TimeSpan timeout) => WaitForLog($"Frame drawn: {screen}", timeout);

    /// <summary>Takes screenshots until one shows what is wanted; the last one either way.</summary>
    public Screenshot WaitForScreenshot(Func<Screenshot, bool> shows, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        var shot = Screenshot();
        while (!shows(shot) && watch.Elapsed < timeout)
        {
            shot = Screenshot();
        }

        return shot;
    }

    /// <summary>What the game printed, for failure messages.</summary>
    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public void Dispose()
    {
        if (!_game.HasExited)
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit(5000);
        }

        _game.Dispose();
        if (KeepDataFolder)
        {
            return;
        }

        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by the dying process only leaves a temporary folder behind.
        }
    }

    private static string NewDataFolder(string settingsJson)
    {
        var folder = Directory.CreateTempSubdirectory("quillrush-desktop-test-").FullName;
        var settings = System.Text.Json.Nodes.JsonNode.Parse(settingsJson)!.AsObject();
        settings.TryAdd("interstitialAdvertSeconds", 0);
        File.WriteAllText(Path.Combine(folder, "settings.json"), settings.ToJsonString());
        return folder;
    }

    /// <summary>
    /// Sends one press or release and waits until the game logs that a frame saw it (<paramref name="seen"/>), so
    /// the next input lands in a later frame. A game that ignores the input (no focus) logs it all the same; past
    /// the generous bound the test goes on and its own checks judge.
    /// </summary>
    private void Press(string[] xdotool, string seen)
    {
        var before = LogLength;
        Xdotool(xdotool);
        WaitForLogAfter(seen, before, InputSeen);
    }

    private void MoveTo(int x, int y)
    {
        Xdotool("mousemove", "--window", WindowId, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(60);

        // A small relative nudge makes sure the game registers the pointer's arrival.
        Xdotool("mousemove_relative", "--", "1", "0");
        Thread.Sleep(60);
    }

    private void Xdotool(params string[] args) => Tools.Run("xdotool", _environment, ToolTimeout, args);

    private string FindWindow()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (_game.HasExited)
            {
                throw new InvalidOperationException($"The game exited with {_game.ExitCode} before showing a window:\n{Output}");
            }

            try
            {
                string[] owner = _windowOfProcess ? ["--pid", _game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)] : [];
                var ids = Tools.Run("xdotool", _environment, TimeSpan.FromSeconds(5), ["search", "--onlyvisible", .. owner, "--name", "Quillrush"]);
                var id = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (id != null)
                {
                    return id;
                }
            }
            catch (InvalidOperationException)
            {
                // xdotool exits non-zero while nothing matches yet.
            }

            Thread.Sleep(200);
        }

        throw new TimeoutException($"No Quillrush window appeared within a minute:\n{Output}");
    }

    private void Remember(string? line)
    {
        if (line != null)
        {
            lock (_output)
            {
                _output.AppendLine(line);
            }
        }
    }

    /// <summary>How long the log file is now: where the lines of what happens next begin.</summary>
    private long LogLength => File.Exists(LogPath) ? new FileInfo(LogPath).Length : 0;

    /// <summary>Waits until the log holds the text after <paramref name="offset"/> (reading only what was added); false after the timeout.</summary>
    private bool WaitForLogAfter(string text, long offset, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (File.Exists(LogPath))
            {
                using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                // A log moved aside at its size limit starts again from nothing.
                stream.Seek(stream.Length < offset ? 0 : offset, SeekOrigin.Begin);
                if (new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            Thread.Sleep(20);
        }

        return false;
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

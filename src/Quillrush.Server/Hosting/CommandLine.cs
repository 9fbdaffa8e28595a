/*
 * Turns the standalone program's arguments into backend options, or into one error message for the
 * first problem found. Arguments are first collected as name and value pairs, then port and host
 * are checked, and defaults fill whatever was not given. Exactly one half of the returned pair is
 * non-null. Nothing is created or bound here; the remaining settings are checked when the host
 * starts.
 */
using System.Globalization;

namespace Quillrush.Server.Hosting;

/// <summary>The standalone program's options: --port, --data-dir, --storage-dir, --api-key, --server-key, --host.</summary>
public static class CommandLine
{
    /// <summary>
    /// The defaults are spelled out as text, so a changed constant in BackendOptions must be
    /// changed here too.
    /// </summary>
    public const string Usage = """
        Usage: Quillrush.Server [--port P] [--data-dir DIR] [--storage-dir DIR] [--api-key K] [--server-key K] [--host 127.0.0.1]
          --port         port to listen on (default 9400; 0 picks a free one)
          --data-dir     folder of the database file and signing key
                         (default $XDG_DATA_HOME/quillrush/server, else ~/.local/share/quillrush/server)
          --storage-dir  folder served by storage downloads (default DATA-DIR/storage)
          --api-key      web API key clients must send (default quillrush-local-key)
          --server-key   game-server key clients sign in with (default 7f25d01b3ae64c08fd71)
          --host         address to bind (default 127.0.0.1)
        """;

    /// <summary>The options, or an error message for arguments that cannot be used.</summary>
    public static (BackendOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, string>();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is not ("--port" or "--data-dir" or "--storage-dir" or "--api-key" or "--server-key" or "--host"))
            {
                return (null, $"Unknown option \"{name}\".");
            }

            if (i + 1 >= args.Count)
            {
                return (null, $"Option {name} needs a value.");
            }

            // Consumes the value as well, so the loop moves on to the next name. A repeated option
            // keeps its last value.
            values[name] = args[++i];
        }

        var port = BackendOptions.StandalonePort;
        // Without --port the parse is skipped and 9400 stays. NumberStyles.None refuses a sign, so
        // only the upper bound needs a test.
        if (values.TryGetValue("--port", out var portText)
            && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535))
        {
            return (null, $"Port \"{portText}\" is not a number from 0 to 65535.");
        }

        var host = values.GetValueOrDefault("--host", "127.0.0.1");
        // "localhost" is the one name let through, because the host binds it specially and parses
        // anything else as an IP address.
        if (host != "localhost" && !System.Net.IPAddress.TryParse(host, out _))
        {
            return (null, $"Host \"{host}\" is not an IP address.");
        }

        return (new BackendOptions
        {
            DataDirectory = values.GetValueOrDefault("--data-dir") ?? DefaultDataDirectory(),
            StorageFolder = values.GetValueOrDefault("--storage-dir"),
            ApiKey = values.GetValueOrDefault("--api-key", BackendOptions.DefaultApiKey),
            GameServerKey = values.GetValueOrDefault("--server-key", BackendOptions.DefaultGameServerKey),
            Host = host,
            Port = port,
        }, null);
    }

    /// <summary>
    /// With XDG_DATA_HOME set to /srv/data this gives /srv/data/quillrush/server; unset or empty,
    /// it falls back to the user's home folder.
    /// </summary>
    public static string DefaultDataDirectory()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome))
        {
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(dataHome, "quillrush", "server");
    }
}

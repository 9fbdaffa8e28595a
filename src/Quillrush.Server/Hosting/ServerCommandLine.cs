/*
 * Turns the standalone server's arguments into a BackendOptions. The constructor registers the
 * options and one rule that spans two of them; a caller then runs Parse, words any errors with
 * Refusal, and passes only an error-free result to Read. The option fields are also the keys Read
 * looks values up by, so Parse and Read belong on the same instance. Per-value parsers report a
 * bad value as a parse error instead of throwing. The PostgreSQL connection string may also come
 * from the environment, which the cross-option rule and Read both take into account.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;
using Quillrush.Server.Cluster;

namespace Quillrush.Server.Hosting;

/// <summary>The standalone program's command line; every option may stand anywhere and may be left out.</summary>
public sealed class ServerCommandLine
{
    public const int BadCommandLine = 2;

    /// <summary>
    /// Loopback, so other machines cannot connect unless --host names another address.
    /// </summary>
    private const string DefaultHost = "127.0.0.1";

    /// <summary>Where an operator may give the PostgreSQL connection string instead, keeping its password off the command line.</summary>
    public const string PostgresVariable = "QUILLRUSH_POSTGRES";

    private readonly RootCommand _root = new("Quillrush's backend: sign-in, realtime database, storage and the game server on one port, until Ctrl-C or SIGTERM.");

    /// <summary>
    /// The default replaces BackendOptions' own 0, which would pick a free port on each start.
    /// </summary>
    private readonly Option<int> _port = new("--port")
    {
        HelpName = "P",
        Description = "Port to listen on; 0 picks a free one.",
        CustomParser = Port,
        DefaultValueFactory = _ => BackendOptions.StandalonePort,
    };

    private readonly Option<string> _dataDir = Text("--data-dir", "DIR",
        "Folder of the database file and signing key (default $XDG_DATA_HOME/quillrush/server, else ~/.local/share/quillrush/server).");

    /// <summary>
    /// Left out, it stays null, and BackendOptions then derives the folder from the data directory,
    /// wherever --data-dir put that.
    /// </summary>
    private readonly Option<string> _storageDir = Text("--storage-dir", "DIR", "Folder served by storage downloads (default DATA-DIR/storage).");

    private readonly Option<string> _apiKey = Text("--api-key", "K", $"Web API key clients must send (default {BackendOptions.DefaultApiKey}).");

    private readonly Option<string> _serverKey = Text("--server-key", "K", $"Game-server key clients sign in with (default {BackendOptions.DefaultGameServerKey}).");

    private readonly Option<string> _postgres = Text("--postgres", "CONNECTION",
        $"PostgreSQL connection string (\"Host=…;Username=…;Password=…;Database=…\"): keep the records there, shared by every node started on it, instead of in DATA-DIR's SQLite file (default ${PostgresVariable}, else SQLite).");

    /// <summary>
    /// Has no default value on purpose: an option with one gets a result even when nobody typed it,
    /// and the validator and Read both take a non-null result to mean that a cluster was asked for.
    /// </summary>
    private readonly Option<int> _siloPort = new("--silo-port")
    {
        HelpName = "P",
        Description = $"With --postgres: join the cluster of every node on that database, its nodes talking to each other on this port (e.g. {ClusterSettings.DefaultSiloPort}); any node then answers any request and socket.",
        CustomParser = Port,
    };

    private readonly Option<string> _host = new("--host")
    {
        HelpName = "ADDRESS",
        Description = "Address to bind: an IP address or localhost.",
        CustomParser = Host,
        DefaultValueFactory = _ => DefaultHost,
    };

    public ServerCommandLine()
    {
        foreach (var option in new Option[] { _port, _dataDir, _storageDir, _apiKey, _serverKey, _postgres, _siloPort, _host })
        {
            _root.Options.Add(option);
        }

        // Checked on the whole command, so the order of the two options does not matter.
        // --silo-port alone is refused, but passes once the environment variable holds a
        // connection string; a blank variable counts as unset.
        _root.Validators.Add(result =>
        {
            if (result.GetResult(_siloPort) is not null && result.GetResult(_postgres) is null
                && NonEmpty(Environment.GetEnvironmentVariable(PostgresVariable)) is null)
            {
                result.AddError("--silo-port needs --postgres: a server on its own has no cluster to talk to");
            }
        });
    }

    /// <summary>Parses the arguments; the result carries any errors and, for --help and --version, the action that prints them.</summary>
    public ParseResult Parse(IReadOnlyList<string> args) => _root.Parse(args);

    /// <summary>The errors of a parse as one line, for a refusal.</summary>
    public static string Refusal(ParseResult parsed) =>
        string.Join(" ", parsed.Errors.Select(error => error.Message.TrimEnd('.') + ".")) + " See --help for every option.";

    /// <summary>The backend an error-free parse asked for; what it leaves out keeps the standalone defaults.</summary>
    public BackendOptions Read(ParseResult parsed) => new()
    {
        DataDirectory = parsed.GetValue(_dataDir) ?? DefaultDataDirectory(),
        StorageFolder = parsed.GetValue(_storageDir),
        ApiKey = parsed.GetValue(_apiKey) ?? BackendOptions.DefaultApiKey,
        GameServerKey = parsed.GetValue(_serverKey) ?? BackendOptions.DefaultGameServerKey,
        Host = parsed.GetValue(_host)!,
        Port = parsed.GetValue(_port),
        Postgres = Postgres(parsed),
        Cluster = parsed.GetResult(_siloPort) is not null && Postgres(parsed) is { } postgres ? new ClusterSettings(postgres, parsed.GetValue(_siloPort)) : null,
    };

    /// <summary>
    /// The option wins over the variable. A blank variable becomes null, which selects SQLite,
    /// whereas a blank string would be rejected by BackendOptions.Validate.
    /// </summary>
    private string? Postgres(ParseResult parsed) => parsed.GetValue(_postgres) ?? NonEmpty(Environment.GetEnvironmentVariable(PostgresVariable));

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

    public static string DefaultDataDirectory() => DefaultDataDirectory(Environment.GetEnvironmentVariable("XDG_DATA_HOME"));

    /// <summary>The default data folder for this XDG_DATA_HOME (null or empty: unset).</summary>
    public static string DefaultDataDirectory(string? dataHome)
    {
        if (string.IsNullOrEmpty(dataHome))
        {
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        // With XDG_DATA_HOME=/srv/data this gives /srv/data/quillrush/server; unset, it gives
        // .local/share/quillrush/server under the user's home.
        return Path.Combine(dataHome, "quillrush", "server");
    }

    /// <summary>An empty folder or key would only be refused later, with a stack trace.</summary>
    private static Option<string> Text(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = result =>
        {
            var text = result.Tokens.Single().Value;
            if (string.IsNullOrWhiteSpace(text))
            {
                result.AddError($"{name} must not be empty");
            }

            // Returned even after an error, since the parser must yield something; the recorded
            // error keeps the parse from counting as error-free.
            return text;
        },
    };

    private static int Port(ArgumentResult result)
    {
        var text = result.Tokens.Single().Value;
        // NumberStyles.None takes digits only, so a sign or space fails and the number cannot be
        // negative; only the upper bound is left to test. "65535" passes; "65536", "-1" and a
        // number too big for int do not.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535)
        {
            return port;
        }

        // Both port options share this parser, so the message takes the name from the option that
        // owns the argument.
        result.AddError($"{((OptionResult)result.Parent!).Option.Name} must be a whole number from 0 to 65535, not \"{text}\"");
        return 0;
    }

    private static string Host(ArgumentResult result)
    {
        var text = result.Tokens.Single().Value;
        // Accepts IPv4 and IPv6 literals; other host names are refused, and "localhost" must be in
        // lower case because the comparison is ordinal.
        if (text != "localhost" && !IPAddress.TryParse(text, out _))
        {
            result.AddError($"--host must be an IP address or localhost, not \"{text}\"");
        }

        return text;
    }
}

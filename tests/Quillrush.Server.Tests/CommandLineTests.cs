/*
 * Checks the server's command line at two levels. Most cases parse in this process through
 * ServerCommandLine and look at the resulting BackendOptions or the refusal text; the others run
 * the real server through StandaloneServer and look at its exit code and output. Argument lists
 * are written as one string with "|" between the tokens. Each case has a temporary folder of its
 * own, which also serves to show that a refused start left no SQLite file behind.
 */
using System.Reflection;
using Quillrush.Server.Cluster;
using Quillrush.Server.Hosting;
using Quillrush.Server.Persistence;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

/// <summary>The standalone server's command line: options in any position, standalone defaults, one-line refusals with exit 2.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no case sees another's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-server-cli-").FullName;

    /// <summary>
    /// Splits on "|" because connection strings contain semicolons and equals signs. "--port|0"
    /// becomes two tokens and "" becomes none. One half of the result is always null: the options
    /// after a parse error, the refusal otherwise.
    /// </summary>
    private static (BackendOptions? Options, string? Refusal) Parse(string commandLine)
    {
        var parser = new ServerCommandLine();
        var parsed = parser.Parse(commandLine.Split('|', StringSplitOptions.RemoveEmptyEntries));
        return parsed.Errors.Count > 0 ? (null, ServerCommandLine.Refusal(parsed)) : (parser.Read(parsed), null);
    }

    [Theory]
    [InlineData("", null, null, BackendOptions.DefaultApiKey, BackendOptions.DefaultGameServerKey, "127.0.0.1", 9400)]
    [InlineData("--data-dir|/tmp/d|--api-key|k|--storage-dir|/tmp/s", "/tmp/d", "/tmp/s", "k", BackendOptions.DefaultGameServerKey, "127.0.0.1", 9400)]
    [InlineData("--port|0|--host|localhost|--server-key|s", null, null, BackendOptions.DefaultApiKey, "s", "localhost", 0)]
    [InlineData("--host|::1|--server-key|s|--port|65535|--data-dir|/tmp/d", "/tmp/d", null, BackendOptions.DefaultApiKey, "s", "::1", 65535)]
    [InlineData("--storage-dir=/tmp/s|--port=9500|--host=0.0.0.0", null, "/tmp/s", BackendOptions.DefaultApiKey, BackendOptions.DefaultGameServerKey, "0.0.0.0", 9500)]
    public void Options_are_read_in_any_position_and_the_rest_default_for_standalone_use(string commandLine, string? dataDir, string? storageDir,
        string apiKey, string serverKey, string host, int port)
    {
        var (options, refusal) = Parse(commandLine);

        Assert.Null(refusal);
        // The expected data folder is computed, not written out, since it depends on the
        // environment of whoever runs the tests.
        Assert.Equal((dataDir ?? ServerCommandLine.DefaultDataDirectory(), storageDir, apiKey, serverKey, host, port),
            (options!.DataDirectory, options.StorageFolder, options.ApiKey, options.GameServerKey, options.Host, options.Port));
        Assert.Equal(BackendOptions.DefaultBucket, options.Bucket);
        Assert.Null(options.Cluster);
    }

    /// <summary>
    /// In "--postgres=Host=db;Database=q" only the first equals sign separates option from value;
    /// the rest belongs to the connection string. The rows also put the silo port before and after
    /// it, as the order must not matter.
    /// </summary>
    [Theory]
    [InlineData("--postgres|Host=db;Database=q", null)]
    [InlineData("--silo-port|11112|--port|9402|--postgres=Host=db;Database=q", 11112)]
    [InlineData("--postgres|Host=db;Database=q|--silo-port=11111", 11111)]
    public void A_silo_port_beside_postgres_makes_the_server_a_cluster_node_and_postgres_alone_only_shares_the_records(string commandLine,
        int? siloPort)
    {
        var (options, refusal) = Parse(commandLine);

        Assert.Null(refusal);
        Assert.Equal("Host=db;Database=q", options!.Postgres);
        // The expected settings are a new object, so this comparison needs ClusterSettings to be
        // equal by value. Without a silo port the expectation is null.
        Assert.Equal(siloPort is { } port ? new ClusterSettings("Host=db;Database=q", port) : null, options.Cluster);
    }

    // Read from XDG_DATA_HOME given, not set: the process's environment is shared with the tests beside this one.
    [Fact]
    public void The_default_data_folder_follows_xdg_data_home()
    {
        // A given base folder gets "quillrush/server" appended. Null and the empty string count
        // alike as not given and lead to the folder under the user's home.
        Assert.Equal("/xdg/quillrush/server", ServerCommandLine.DefaultDataDirectory("/xdg"));
        Assert.EndsWith("/.local/share/quillrush/server", ServerCommandLine.DefaultDataDirectory(null));
        Assert.EndsWith("/.local/share/quillrush/server", ServerCommandLine.DefaultDataDirectory(""));
    }

    [Fact]
    public void The_postgres_connection_comes_from_the_option_else_the_variable()
    {
        // The variable belongs to the whole process, so its earlier value is kept and put back in
        // the finally block, even when an assertion fails.
        var saved = Environment.GetEnvironmentVariable(ServerCommandLine.PostgresVariable);
        try
        {
            Environment.SetEnvironmentVariable(ServerCommandLine.PostgresVariable, "Host=from-variable");
            // Both sources are set at this point, which proves that the option wins; the next line
            // drops the option and gets the variable's value.
            Assert.Equal("Host=from-option", Parse("--postgres|Host=from-option").Options!.Postgres);
            Assert.Equal("Host=from-variable", Parse("").Options!.Postgres);
            Environment.SetEnvironmentVariable(ServerCommandLine.PostgresVariable, null);
            Assert.Null(Parse("").Options!.Postgres);
        }
        finally
        {
            Environment.SetEnvironmentVariable(ServerCommandLine.PostgresVariable, saved);
        }
    }

    [Fact]
    public async Task A_postgres_out_of_reach_is_one_line_without_its_password_and_exit_5()
    {
        // Timeout=2 limits the connection attempt to two seconds. The password is a distinctive
        // text, so that a leak anywhere in the output can be searched for.
        var run = await StandaloneServer.RunAsync("--port", "0", "--data-dir", _folder,
            "--postgres", "Host=127.0.0.1;Port=1;Username=quillrush;Password=never-shown;Timeout=2");

        Assert.Equal(ServerProgram.UnreachableStoreExit, run.ExitCode);
        // Dropping empty entries removes the piece after the final line break, so exactly one line
        // of text must remain.
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("PostgreSQL at Host=127.0.0.1;Port=1;Username=quillrush;Timeout=2 cannot be used:", line, StringComparison.Ordinal);
        Assert.DoesNotContain("never-shown", run.Output + run.Errors, StringComparison.Ordinal);
        // The server must not fall back to a local SQLite store when PostgreSQL was asked for.
        Assert.Empty(Directory.GetFiles(_folder, SqliteDatabase.FileName, SearchOption.AllDirectories));
    }

    /// <summary>
    /// The rows mix errors about the shape of the line with errors about a value. "--port|-1" must
    /// be read as a bad value and not as an unknown option, and "--storage-dir=" counts as a
    /// missing argument, whereas an empty token after "--data-dir" counts as an empty value.
    /// </summary>
    [Theory]
    [InlineData("--verbose", "Unrecognized command or argument '--verbose'.")]
    [InlineData("--data-dir|/tmp/d|stray", "Unrecognized command or argument 'stray'.")]
    [InlineData("--port", "Required argument missing for option: '--port'.")]
    [InlineData("--data-dir|/tmp/d|--api-key", "Required argument missing for option: '--api-key'.")]
    [InlineData("--port|70000", "--port must be a whole number from 0 to 65535, not \"70000\".")]
    [InlineData("--port|-1", "--port must be a whole number from 0 to 65535, not \"-1\".")]
    [InlineData("--port|+80", "--port must be a whole number from 0 to 65535, not \"+80\".")]
    [InlineData("--host|example.com", "--host must be an IP address or localhost, not \"example.com\".")]
    [InlineData("--api-key|", "--api-key must not be empty.")]
    [InlineData("--server-key| ", "--server-key must not be empty.")]
    [InlineData("--data-dir|", "--data-dir must not be empty.")]
    [InlineData("--storage-dir=", "Required argument missing for option: '--storage-dir'.")]
    [InlineData("--port|1|--port|2", "Option '--port' expects a single argument but 2 were provided.")]
    [InlineData("--silo-port|11112", "--silo-port needs --postgres: a server on its own has no cluster to talk to.")]
    [InlineData("--postgres|Host=x|--silo-port|70000", "--silo-port must be a whole number from 0 to 65535, not \"70000\".")]
    [InlineData("--postgres| ", "--postgres must not be empty.")]
    public void A_bad_command_line_is_refused_in_one_line_naming_what_is_wrong(string commandLine, string message)
    {
        // An empty value is a token of its own: "--api-key|" stands for --api-key "".
        var parser = new ServerCommandLine();
        // The helper Parse would not do here, as it drops empty tokens: "--api-key|" would shrink
        // to "--api-key" alone and give the message for a missing argument.
        var parsed = parser.Parse(commandLine.Split('|'));

        var refusal = ServerCommandLine.Refusal(parsed);

        Assert.NotEmpty(parsed.Errors);
        Assert.Equal($"{message} See --help for every option.", refusal);
    }

    /// <summary>
    /// The platform attribute only informs the code analyser, because Unix file modes are not
    /// available on Windows; it does not skip the test there.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_missing_data_folder_is_created_owner_only_before_the_start()
    {
        // Two levels are missing, so the parent has to be created as well.
        var data = Path.Combine(_folder, "new", "data");

        // Problems does more than report: this call is what creates the folders checked below.
        // With no storage folder given, storage goes inside the data folder.
        Assert.Empty(ServerFolders.Problems(new BackendOptions { DataDirectory = data }));
        Assert.True(Directory.Exists(Path.Combine(data, "storage")));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        // Nothing but the storage folder may exist yet, so no database file has been opened at
        // this stage.
        Assert.Equal(["storage"], Directory.EnumerateFileSystemEntries(data).Select(Path.GetFileName));
    }

    [Fact]
    public async Task Help_lists_every_option()
    {
        var run = await StandaloneServer.RunAsync("--help");

        Assert.Equal(0, run.ExitCode);
        string[] options =
        [
            "--port <P>", "--data-dir <DIR>", "--storage-dir <DIR>", "--api-key <K>", "--server-key <K>", "--host <ADDRESS>", "--postgres <CONNECTION>", "--silo-port <P>", "--help", "--version",
            "[default: 9400]", "[default: 127.0.0.1]", BackendOptions.DefaultApiKey, "$XDG_DATA_HOME/quillrush/server",
        ];
        Assert.All(options, option => Assert.Contains(option, run.Output, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Version_prints_the_version_the_build_stamped()
    {
        // Read from the server's own assembly, so the expected text follows the build and needs no
        // change for a new version.
        var stamped = typeof(BackendHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

        var run = await StandaloneServer.RunAsync("--version");

        Assert.Equal((0, stamped), (run.ExitCode, run.Output.Trim()));
        // Three numbers and nothing after them: a stamp such as "1.2.3+abc" would fail.
        Assert.Matches(@"^\d+\.\d+\.\d+$", stamped);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows hold {file} and {folder} and the test
    /// fills in the real paths. A folder below a plain file cannot be created, nor can one in
    /// /proc, which gives two ways to reach "cannot be written".
    /// </summary>
    [Theory]
    [InlineData("Unrecognized command or argument '--fast'.", "--fast")]
    [InlineData("--api-key must not be empty.", "--port", "0", "--api-key", "")]
    [InlineData("--data-dir {file}: is a file, not a folder", "--port", "0", "--data-dir", "{file}")]
    [InlineData("--data-dir {file}/sub: cannot be written", "--data-dir", "{file}/sub", "--port", "0")]
    [InlineData("--data-dir /proc/quillrush-server: cannot be written", "--data-dir", "/proc/quillrush-server", "--port", "0")]
    [InlineData("--storage-dir {file}: is a file, not a folder", "--storage-dir", "{file}", "--port", "0", "--data-dir", "{folder}/data")]
    public async Task A_bad_command_line_or_folder_is_one_line_and_exit_2_before_anything_starts(string message, params string[] args)
    {
        var file = Path.Combine(_folder, "plain-file");
        File.WriteAllText(file, "not a folder");
        // Used on the arguments and on the expected message alike, so both name the same path.
        string Fill(string text) => text.Replace("{file}", file, StringComparison.Ordinal).Replace("{folder}", _folder, StringComparison.Ordinal);

        var run = await StandaloneServer.RunAsync([.. args.Select(Fill)]);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(string.Empty, run.Output);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the start is compared, leaving room for further text after the message.
        Assert.StartsWith(Fill(message), line, StringComparison.Ordinal);
        // Searches all subfolders, since the data folder of one row lies below this one.
        Assert.Empty(Directory.GetFiles(_folder, SqliteDatabase.FileName, SearchOption.AllDirectories));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

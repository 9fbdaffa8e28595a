/*
 * Runs the server as a console process and turns each foreseen way of failing to start into its
 * own exit code. Main checks the command line, then the folders, and only then starts the host, so
 * a refused setup ends before the host starts. Once started, it prints the addresses and waits on
 * a task that the signal handlers complete. Error text goes to standard error, and a requested
 * stop returns 0.
 */
using System.Runtime.InteropServices;
using Quillrush.Server.Hosting;
using Quillrush.Server.Persistence;

namespace Quillrush.Server;

/// <summary>Runs the backend standalone until Ctrl-C or SIGTERM.</summary>
public static class ServerProgram
{
    /// <summary>Exit code when the database file is damaged; the file is left in place for the operator.</summary>
    public const int DamagedStoreExit = 3;

    /// <summary>Exit code when the game's content beside the program (the story naming the leaderboards, the heroes judging records) cannot be read.</summary>
    public const int UnreadableStoryExit = 4;

    /// <summary>Exit code when the PostgreSQL given cannot be reached or refuses the server.</summary>
    public const int UnreachableStoreExit = 5;

    public static async Task<int> Main(string[] args)
    {
        var commandLine = new ServerCommandLine();
        var parsed = commandLine.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine(ServerCommandLine.Refusal(parsed));
            return ServerCommandLine.BadCommandLine;
        }

        if (parsed.Action != null)
        {
            // --help or --version.
            return parsed.Invoke();
        }

        var options = commandLine.Read(parsed) with
        {
            ConfigureLogging = logging => logging.AddSimpleConsole(console => console.SingleLine = true),
        };
        // A null or empty result passes. Otherwise every problem is printed, not just the first,
        // and the exit code is the one for a bad command line.
        if (ServerFolders.Problems(options) is { Count: > 0 } unusable)
        {
            foreach (var problem in unusable)
            {
                Console.Error.WriteLine(problem);
            }

            return ServerCommandLine.BadCommandLine;
        }

        // Registered before the host starts, so a signal during startup is remembered: startup
        // finishes, then the wait below ends at once.
        var stop = new TaskCompletionSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        BackendHost started;
        try
        {
            started = await BackendHost.StartAsync(options);
        }
        catch (DamagedStoreException e)
        {
            Console.Error.WriteLine(e.Message);
            return DamagedStoreExit;
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine(e.Message);
            return UnreadableStoryExit;
        }
        catch (StoreUnreachableException e)
        {
            Console.Error.WriteLine(e.Message);
            return UnreachableStoreExit;
        }

        // Disposed before the signal registrations, being declared after them, so another Ctrl-C
        // during shutdown still cannot cut it short.
        await using var host = started;
        Console.WriteLine($"Quillrush backend ready on {host.BaseAddress}");
        Console.WriteLine($"  sign-in:  {host.SignInBase}");
        Console.WriteLine($"  token:    {host.TokenBase}");
        Console.WriteLine($"  database: {host.DatabaseBase}");
        Console.WriteLine($"  storage:  {host.StorageBase}  (bucket {options.Bucket}, folder {options.ResolvedStorageFolder})");
        Console.WriteLine($"  API key:  {options.ApiKey}");
        Console.WriteLine($"  game server: {host.BaseAddress.Host}:{host.BaseAddress.Port} (REST /v2/..., socket /ws), server key {options.GameServerKey}");
        Console.WriteLine($"  data:     {host.RecordsDescription}");
        Console.WriteLine("Press Ctrl-C to stop.");
        await stop.Task;
        Console.WriteLine("Stopping.");
        return 0;

        void Stop(PosixSignalContext context)
        {
            // Suppresses the default termination; without it the process would end before Main
            // resumes and disposes the host.
            context.Cancel = true;
            // Both signals share this handler and may repeat; SetResult would throw the second
            // time.
            stop.TrySetResult();
        }
    }
}

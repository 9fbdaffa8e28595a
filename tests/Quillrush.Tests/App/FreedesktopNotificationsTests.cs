/*
 * Tests the desktop notification client against a real D-Bus daemon started for the test, with a
 * fake notification service on it. PrivateBus runs the daemon and hands out its address;
 * FakeNotificationServer takes the service's name on that bus and records the calls it receives. A
 * fake clock decides when notifications fall due, while the messages themselves travel in real
 * time, so the tests wait for them with timeouts. The bus must be up before the server, and the
 * server before the client connects.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;
using Quillrush.Engine.Core;
using Quillrush.Services.Notifications;
using Quillrush.Tests.Support;
using Tmds.DBus.Protocol;

namespace Quillrush.Tests.App;

public class FreedesktopNotificationsTests
{
    private static readonly IReadOnlyDictionary<string, object> NoInfo = new Dictionary<string, object>();

    [Theory]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/quillrush-bus")]
    public async Task Without_a_reachable_session_bus_it_stays_off_and_says_so(string address)
    {
        using var log = new LogCapture();
        using var notifications = FreedesktopNotifications.Connect(address);
        // Ready also completes when the connection fails, so waiting on it works in both outcomes;
        // the timeout turns a hang into a failed test.
        await notifications.Ready.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(notifications.IsInitialized);
        Assert.True(log.Has(LogLevel.Warning, "notifications are off for this run"));
        // With notifications off, scheduling and cancelling must do nothing rather than throw, so
        // callers needn't check first.
        notifications.Schedule(new LocalNotification("t", "b", NoInfo, DateTime.Now));
        notifications.CancelAll();
    }

    [Fact]
    public async Task On_a_session_bus_a_notification_shows_at_its_time_and_cancelling_drops_the_rest_and_closes_the_shown()
    {
        // The three are disposed in reverse order: the client, then the server, then the daemon
        // that both are connected to.
        using var bus = PrivateBus.Start();
        await using var server = await FakeNotificationServer.Start(bus.Address);
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        using var notifications = FreedesktopNotifications.Connect(bus.Address, time);
        await notifications.Ready.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(notifications.IsInitialized);

        var now = time.GetLocalNow().DateTime;
        // A time already past is shown at once, without the clock moving. The other one is due in
        // 10 minutes.
        notifications.Schedule(new LocalNotification("Skill Levelled Up!", "Huzzah! done", NoInfo, now.AddSeconds(-5)));
        notifications.Schedule(new LocalNotification("Hero Levelled Up!", "Woo! done", NoInfo, now.AddMinutes(10)));
        Assert.Equal(("Skill Levelled Up!", "Huzzah! done"), await server.NextNotify());

        time.Advance(TimeSpan.FromMinutes(9));
        // Nine of the ten minutes have passed, so nothing may arrive. The 300 ms are real time, to
        // catch a message that is still on its way.
        Assert.Null(await server.NextNotify(TimeSpan.FromMilliseconds(300)));
        time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(("Hero Levelled Up!", "Woo! done"), await server.NextNotify());

        notifications.Schedule(new LocalNotification("Daily Prize Available", "later", NoInfo, now.AddHours(20)));
        notifications.CancelAll();
        // One hour past the cancelled notification's time, so it would have been shown by now if
        // its timer had survived.
        time.Advance(TimeSpan.FromHours(21));
        Assert.Null(await server.NextNotify(TimeSpan.FromMilliseconds(300)));
        // The close requests cross the bus on their own time, so the test polls for both. Their
        // ids are 1 and 2, in the order shown, but the bag keeps no order, hence the sort.
        await WaitFor(() => server.Closed.Count == 2);
        Assert.Equal([1u, 2u], server.Closed.Order());
    }

    /// <summary>
    /// Polls each 20 ms for up to 10 s by the real clock, since the fake one moves only when told
    /// to. The last check makes a timeout fail the test.
    /// </summary>
    private static async Task WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20);
        }

        Assert.True(condition());
    }

    /// <summary>A session bus of this test's own, so no desktop's bus is touched.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private readonly Process _daemon;

        private PrivateBus(Process daemon, string address)
        {
            _daemon = daemon;
            Address = address;
        }

        public string Address { get; }

        public static PrivateBus Start()
        {
            // The daemon stays in the foreground, so this process is the one to kill later, and it
            // prints its address to standard output.
            var daemon = Process.Start(new ProcessStartInfo("dbus-daemon", "--session --nofork --print-address=1")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            }) ?? throw new InvalidOperationException("dbus-daemon did not start");
            // Blocks until the address is printed, after which clients can connect. A null means
            // that the daemon closed its output without giving one.
            var address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
            return new PrivateBus(daemon, address.Trim());
        }

        public void Dispose()
        {
            _daemon.Kill();
            // Waits for the exit, so no daemon outlives the test.
            _daemon.WaitForExit();
            _daemon.Dispose();
        }
    }

    /// <summary>Stands in for the desktop's notification service: records what it is asked to show and close.</summary>
    private sealed class FakeNotificationServer : IPathMethodHandler, IAsyncDisposable
    {
        private readonly DBusConnection _connection;
        private readonly BlockingCollection<(string, string)> _shown = [];
        private uint _lastId;

        private FakeNotificationServer(DBusConnection connection) => _connection = connection;

        public ConcurrentBag<uint> Closed { get; } = [];

        public string Path => FreedesktopNotifications.ObjectPath;

        public bool HandlesChildPaths => false;

        public static async Task<FakeNotificationServer> Start(string address)
        {
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var server = new FakeNotificationServer(connection);
            // The handler is in place before the name is requested; a client that finds the name
            // on the bus can then be answered straight away.
            connection.AddMethodHandler(server);
            await connection.RequestNameAsync(FreedesktopNotifications.ServiceName);
            return server;
        }

        /// <summary>
        /// Returns null when nothing arrives in time. TryTake blocks its thread, so it runs on the
        /// pool. The cast to a nullable pair keeps a timeout apart from a pair of empty values.
        /// </summary>
        public Task<(string, string)?> NextNotify(TimeSpan? within = null) => Task.Run(() =>
            _shown.TryTake(out var shown, within ?? TimeSpan.FromSeconds(10)) ? shown : ((string, string)?)null);

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            var reader = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                case "Notify":
                    // Arguments can only be read in the order they were sent, so the three before
                    // the title are read and dropped. Those after the body aren't needed.
                    reader.ReadString();
                    reader.ReadUInt32();
                    reader.ReadString();
                    var title = reader.ReadString();
                    var body = reader.ReadString();
                    using (var writer = context.CreateReplyWriter("u"))
                    {
                        // Increment returns the new value, so ids start at 1, and the client needs
                        // the id to close the notification later.
                        writer.WriteUInt32(Interlocked.Increment(ref _lastId));
                        context.Reply(writer.CreateMessage());
                    }

                    // Queued after the reply is sent, so a test that sees the notification knows
                    // its id is already on the way to the client.
                    _shown.Add((title, body));
                    break;
                case "CloseNotification":
                    Closed.Add(reader.ReadUInt32());
                    // The reply has no body, but it is still sent so that the caller's request
                    // completes.
                    using (var writer = context.CreateReplyWriter(null))
                    {
                        context.Reply(writer.CreateMessage());
                    }

                    break;
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }

            return ValueTask.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            _connection.Dispose();
            _shown.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

using System.Net;
using Orleans.Configuration;
using Quillrush.Server.Cluster.Grains;
using Quillrush.Server.GameServer.Realtime;

namespace Quillrush.Server.Cluster;

/// <summary>
/// Makes the backend one node of a cluster: an Orleans silo in the same process, its membership, grain state and
/// reminders in the PostgreSQL database every node names, and the game server's sockets served through grains.
/// Only called with <see cref="BackendOptions.Cluster"/> set, so a server on its own never loads the engine.
/// </summary>
internal static class ClusterHost
{
    public const string MatchStorage = "matches";
    private const string Invariant = "Npgsql";

    public static async Task AddAsync(WebApplicationBuilder builder, BackendOptions options, CancellationToken ct)
    {
        var cluster = options.Cluster!;
        await ClusterSchema.ApplyAsync(cluster.Postgres, ct);
        // The engine reports every membership and directory change at information level.
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.Logging.AddFilter("Polly", LogLevel.Warning);
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = ClusterSettings.ClusterId;
                o.ServiceId = ClusterSettings.ClusterId;
            });
            silo.UseAdoNetClustering(o =>
            {
                o.Invariant = Invariant;
                o.ConnectionString = cluster.Postgres;
            });
            // No gateway: nothing outside the cluster speaks to it but through the nodes' own ports.
            silo.ConfigureEndpoints(AdvertisedAddress(options.Host), cluster.SiloPort, gatewayPort: 0);
            silo.AddAdoNetGrainStorage(MatchStorage, o =>
            {
                o.Invariant = Invariant;
                o.ConnectionString = cluster.Postgres;
            });
            silo.UseAdoNetReminderService(o =>
            {
                o.Invariant = Invariant;
                o.ConnectionString = cluster.Postgres;
            });
            // A node that stops answering is given up within a few seconds, so its matches go on elsewhere soon.
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = TimeSpan.FromSeconds(1);
                o.NumMissedProbesLimit = 2;
                o.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
            });
            // Calls between nodes take milliseconds; one to a node just lost gives up soon, so a retry finds its successor.
            silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(3));
        });
        builder.Services.AddSingleton<ClusterRealtimeHub>();
        builder.Services.AddSingleton<IRealtimeHub>(provider => provider.GetRequiredService<ClusterRealtimeHub>());
        builder.Services.AddHostedService(provider => provider.GetRequiredService<ClusterRealtimeHub>());
        builder.Services.AddHostedService<ClusterReminders>();
    }

    /// <summary>Where the other nodes reach this one: the bound address, or loopback for a node bound to every address.</summary>
    private static IPAddress AdvertisedAddress(string host) =>
        host == "localhost" || IPAddress.Parse(host) is var address && (address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any))
            ? IPAddress.Loopback
            : IPAddress.Parse(host);

    /// <summary>Each node makes sure the cluster's one reminder is set as it starts; setting it twice sets it once.</summary>
    private sealed class ClusterReminders(IGrainFactory grains) : IHostedService
    {
        public Task StartAsync(CancellationToken cancellationToken) => grains.GetGrain<ILeaderboardResetGrain>(0).Start();

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

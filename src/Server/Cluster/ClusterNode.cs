using System.Net;
using Orleans.Configuration;
using Server.Cluster.Links;
using Server.Cluster.Nodes;
using Server.Cluster.Sessions;
using Server.Hosting;
using Server.Security;
using StackExchange.Redis;

namespace Server.Cluster;

/// <summary>
/// Makes a host a node of a cluster: an Orleans silo on the listen address with membership and
/// grain state in Redis, session tokens and seats kept by the players' grains, tables and quick
/// match as grains, and the lobby and game endpoints served by the cluster's sessions.
/// </summary>
public static class ClusterNode
{
    /// <summary>The grain storage (Redis) of tables and players' passes.</summary>
    public const string StorageName = "cluster";

    /// <summary>Rejoin requests are counted per address over this many addresses, as on a single host.</summary>
    private const int TrackedAddresses = 100_000;

    public static void AddClusterNode(this WebApplicationBuilder builder, ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(options);
        var cluster = options.Cluster;
        var redis = ConfigurationOptions.Parse(cluster.Redis);
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = cluster.ClusterId;
                o.ServiceId = cluster.ClusterId;
            });
            silo.Configure<SiloOptions>(o => o.SiloName = cluster.NodeName);
            silo.ConfigureEndpoints(IPAddress.Parse(options.ListenAddress), cluster.SiloPort, cluster.GatewayPort);
            silo.UseRedisClustering(o => o.ConfigurationOptions = redis.Clone());
            silo.AddRedisGrainStorage(StorageName, o => o.ConfigurationOptions = redis.Clone());
            // A node that stops answering is declared dead after two missed probes, so that its
            // tables are taken up elsewhere within seconds rather than the default half minute.
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = cluster.ProbeTimeout;
                o.NumMissedProbesLimit = 2;
                o.NumVotesForDeathDeclaration = 1;
                o.TableRefreshTimeout = cluster.ProbeTimeout;
            });
        });
        builder.Services.AddSingleton(cluster);
        builder.Services.AddSingleton<NodeLinks>();
        builder.Services.AddSingleton<SeatChecks>();
        builder.Services.AddHostedService(provider => provider.GetRequiredService<SeatChecks>());
        builder.Services.AddSingleton<ISessionTokens, ClusterSessionTokens>();
        builder.Services.AddSingleton<ClusterNodeDirectory>();
        builder.Services.AddSingleton<INodeDirectory>(provider => provider.GetRequiredService<ClusterNodeDirectory>());
        builder.Services.AddHostedService(provider => provider.GetRequiredService<ClusterNodeDirectory>());
        builder.Services.AddSingleton(provider => new FailureThrottle(
            provider.GetRequiredService<TimeProvider>(), options.Game.RejoinsPerAddress, options.Game.RejoinWindow, TrackedAddresses));
    }
}

using Microsoft.Extensions.Options;
using Npgsql;

namespace Morvane.Server;

/// <summary>Wires the service: settings, database, rate limits, endpoints and the ranking builder.</summary>
public static class ServerApp
{
    public const string ConnectionStringName = "Morvane";

    /// <param name="args">The command line (settings as --Key=value).</param>
    /// <param name="configure">Last changes to the builder before it builds (hosts that embed the server, tests).</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Configuration.AddEnvironmentVariables("MORVANE_");
        builder.Services.Configure<ServerOptions>(builder.Configuration.GetSection(ServerOptions.Section));
        builder.Services.Configure<ArenaOptions>(builder.Configuration.GetSection(ArenaOptions.Section));
        // The arenas name the ticket key MORVANE_ARENA_TICKET_KEY; the same variable serves here.
        builder.Services.PostConfigure<ArenaOptions>(arenas => arenas.TicketKey ??= builder.Configuration["ARENA_TICKET_KEY"]);
        builder.Services.Configure<OperatorOptions>(builder.Configuration.GetSection(OperatorOptions.Section));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(services => CreateDataSource(services.GetRequiredService<IConfiguration>(), services.GetRequiredService<IOptions<ServerOptions>>().Value));
        builder.Services.AddSingleton<DatabaseStatus>();
        builder.Services.AddSingleton<DeviceTokens>();
        builder.Services.AddSingleton<ScoreStore>();
        builder.Services.AddSingleton<UploadBatcher>();
        builder.Services.AddSingleton<ScoreRules>();
        builder.Services.AddSingleton<ScoreUploads>();
        builder.Services.AddSingleton<BadInputLog>();
        builder.Services.AddSingleton<RankingBuilder>();
        builder.Services.AddSingleton<AnalyticsRetention>();
        builder.Services.AddSingleton<ArenaDirectory>();
        builder.Services.AddSingleton<JoinBatcher>();
        builder.Services.AddSingleton<Matchmaker>();
        // Hosted services start in this order: the schema is up to date before rankings are built.
        builder.Services.AddHostedService<MigrationService>();
        builder.Services.AddHostedService<RankingService>();
        builder.Services.AddHostedService<AnalyticsRetentionService>();
        builder.Services.AddHostedService<ScoreRulesService>();
        builder.Services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database");
        builder.Services.AddServerRateLimits();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = 1024 * 1024);
        configure?.Invoke(builder);

        var app = builder.Build();
        // A ticket key that is set but unusable stops the start here, not at the first join.
        _ = app.Services.GetRequiredService<Matchmaker>();
        app.UseMiddleware<DatabaseOutage>();
        app.UseRateLimiter();
        app.MapHealthChecks("/health");
        DeviceEndpoints.Map(app);
        ScoreEndpoints.Map(app);
        RankingEndpoints.Map(app);
        ConfigEndpoints.Map(app);
        AnalyticsEndpoints.Map(app);
        ArenaEndpoints.Map(app);
        ArenaDirectoryEndpoints.Map(app);
        MatchmakerEndpoints.Map(app);
        OperatorEndpoints.Map(app);
        return app;
    }

    // The connection string comes from ConnectionStrings:Morvane (MORVANE_ConnectionStrings__Morvane);
    // it holds the password, so it is never logged.
    private static NpgsqlDataSource CreateDataSource(IConfiguration configuration, ServerOptions options)
    {
        var connectionString = configuration.GetConnectionString(ConnectionStringName);
        if (string.IsNullOrWhiteSpace(connectionString))
            throw new InvalidOperationException($"No database configured: set ConnectionStrings:{ConnectionStringName} (or the environment variable MORVANE_ConnectionStrings__{ConnectionStringName})");
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        // Every wait on the database is bounded (commands that need longer set their own): a
        // frozen server answers 503 within a few seconds instead of holding requests for a minute.
        builder.ConnectionStringBuilder.Timeout = Math.Max(1, options.DatabaseTimeoutSeconds);
        builder.ConnectionStringBuilder.CommandTimeout = Math.Max(1, options.DatabaseTimeoutSeconds);
        builder.ConnectionStringBuilder.CancellationTimeout = 1000;
        // The server leaves no session state on a connection it gives back (its locks are
        // transaction-scoped, the migrations' lock is released before), so the reset on every
        // return to the pool is a round trip for nothing; and its few statements, prepared once
        // per connection, save PostgreSQL parsing and planning them on every upload.
        builder.ConnectionStringBuilder.NoResetOnClose = true;
        if (builder.ConnectionStringBuilder.MaxAutoPrepare == 0)
            builder.ConnectionStringBuilder.MaxAutoPrepare = 32;
        // Commands of many requests share a few connections and are written out together: less
        // CPU per upload for the server and for PostgreSQL (bench/README.md).
        builder.ConnectionStringBuilder.Multiplexing = options.Multiplexing;
        return builder.Build();
    }
}

/*
 * Builds the web application in two stages: services are registered first, then the finished
 * container supplies the store and verifier that the rest of the set-up needs. Build migrates the
 * database if configured, adds the middleware and maps the endpoints, and returns the application
 * without starting it; the caller runs it. OpenStore picks the database from the connection
 * strings.
 */
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Stardrift.Server.Api;
using Stardrift.Server.Data;
using Stardrift.Server.Verification;
using Stardrift.Server.Web;

namespace Stardrift.Server;

/// <summary>Puts the score server together: database, verifier and workers, limits, the API and the web page.</summary>
public static class ServerSetup
{
    /// <summary>The default SQLite file, beside the server.</summary>
    public const string DefaultSqliteFile = "scores.db";

    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Services.Configure<ServerOptions>(builder.Configuration.GetSection(ServerOptions.Section));
        // The factory runs when the store is first requested, so it reads the finished
        // configuration.
        builder.Services.AddSingleton(sp => OpenStore(sp.GetRequiredService<IConfiguration>(), sp.GetRequiredService<IHostEnvironment>()));
        // An IRunVerifier registered earlier stays in place.
        builder.Services.TryAddSingleton<IRunVerifier, GameRunVerifier>();
        builder.Services.AddSingleton<QueueSignal>();
        builder.Services.AddHostedService<VerificationPool>();
        builder.Services.AddProblemDetails();
        RateLimits.Add(builder.Services);
        // The body limit depends on the verifier's replay size, so it is worked out once the
        // container can supply one.
        builder.Services.AddOptions<KestrelServerOptions>()
            .Configure<IRunVerifier>((k, verifier) => k.Limits.MaxRequestBodySize = RunEndpoints.MaxPostBody(verifier.MaxReplayBytes));

        var app = builder.Build();
        var store = app.Services.GetRequiredService<ScoreStore>();
        // Runs before Build returns, so the schema is ready before the hosted workers start
        // querying it; a failed migration stops start-up.
        if (app.Services.GetRequiredService<IOptions<ServerOptions>>().Value.MigrateOnStart) store.Migrate();
        app.Logger.LogInformation("Scores kept in {Kind}", store.Kind);

        // Any fault answers 500 with a problem body; the stack trace goes to the server's log only.
        app.UseExceptionHandler(new ExceptionHandlerOptions { StatusCodeSelector = StatusFor });
        // Gives error responses that have no body, such as an unmatched route's 404, a problem
        // body.
        app.UseStatusCodePages();
        app.UseRateLimiter();

        var verifier = app.Services.GetRequiredService<IRunVerifier>();
        var api = app.MapGroup("/api/v1");
        PilotEndpoints.Map(api);
        RunEndpoints.Map(api, verifier.MaxReplayBytes);
        BoardEndpoints.Map(api);
        BoardHtmlPage.Map(app);
        return app;
    }

    /// <summary>PostgreSQL when "ConnectionStrings:Postgres" is set; otherwise SQLite ("ConnectionStrings:Sqlite", by default a file beside the server).</summary>
    public static ScoreStore OpenStore(IConfiguration config, IHostEnvironment env)
    {
        string? postgres = config.GetConnectionString("Postgres");
        // A blank PostgreSQL string counts as unset.
        if (!string.IsNullOrWhiteSpace(postgres)) return new ScoreStore(DatabaseKind.Postgres, postgres);
        // The default path hangs on the content root, not on the current directory.
        string sqlite = config.GetConnectionString("Sqlite") ?? "Data Source=" + Path.Combine(env.ContentRootPath, DefaultSqliteFile);
        return new ScoreStore(DatabaseKind.Sqlite, sqlite);
    }

    /// <summary>
    /// A bad request keeps the status it carries, such as 413 for a body over the limit; other
    /// exceptions become 500.
    /// </summary>
    private static int StatusFor(Exception e) => e is Microsoft.AspNetCore.Http.BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status500InternalServerError;
}

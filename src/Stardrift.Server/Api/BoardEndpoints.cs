/*
 * Serves the read-only board routes and the health check. Each board handler first turns the
 * difficulty text into its number, then checks the requested size, and only then opens a database
 * context and hands the query to BoardQueries, so a bad request is answered without touching the
 * database.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Stardrift.Server.Data;
using Stardrift.Server.Verification;

namespace Stardrift.Server.Api;

/// <summary>The boards (top rows, and the rows around a pilot) and the health check.</summary>
public static class BoardEndpoints
{
    public const int DefaultTop = 20;
    public const int DefaultSpan = 5;
    public const int MaxSpan = 25;

    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/boards/{difficulty}", TopAsync);
        api.MapGet("/boards/{difficulty}/around/{pilotId:long}", AroundAsync);
        api.MapGet("/health", HealthAsync);
    }

    private static async Task<IResult> TopAsync(string difficulty, int? top, ScoreStore store, IOptions<ServerOptions> options,
        CancellationToken cancel)
    {
        if (!Difficulties.TryParse(difficulty, out int d)) return UnknownBoard(difficulty);
        int max = options.Value.MaxBoardRows;
        int count = top ?? DefaultTop;
        // A count out of range is refused, not clamped, so the caller learns the configured limit
        // from the message; a missing top has become 20 by now.
        if (count < 1 || count > max) return Problems.BadRequest($"top must be between 1 and {max}, not {count}.");
        await using var db = store.Open();
        return Results.Ok(await BoardQueries.TopAsync(db, d, count, cancel));
    }

    private static async Task<IResult> AroundAsync(string difficulty, long pilotId, int? span, ScoreStore store, CancellationToken cancel)
    {
        if (!Difficulties.TryParse(difficulty, out int d)) return UnknownBoard(difficulty);
        int s = span ?? DefaultSpan;
        // Zero is allowed here, unlike for top.
        if (s < 0 || s > MaxSpan) return Problems.BadRequest($"span must be between 0 and {MaxSpan}, not {s}.");
        await using var db = store.Open();
        // Separates two cases: an id with no pilot gets a not-found answer, while a pilot without
        // a verified run on this board goes on to the query, and BoardAround has a null rank for
        // that.
        if (!await db.Pilots.AnyAsync(p => p.Id == pilotId, cancel)) return Problems.NotFound($"There is no pilot {pilotId}.");
        return Results.Ok(await BoardQueries.AroundAsync(db, d, pilotId, s, cancel));
    }

    private static async Task<IResult> HealthAsync(ScoreStore store, IRunVerifier verifier, IOptions<ServerOptions> options,
        CancellationToken cancel)
    {
        await using var db = store.Open();
        // Counts runs being verified as well as those waiting, so the figure reaches zero only
        // when no work is left. The check needs the database to answer this query before it can
        // report "ok".
        long queued = await db.Runs.LongCountAsync(r => r.Status == RunStatus.Queued || r.Status == RunStatus.Verifying, cancel);
        return Results.Ok(new Health("ok", store.Kind.ToString().ToLowerInvariant(), verifier.GameVersion, options.Value.WorkerCount, queued));
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The route binds it; the answer is the same for every unknown board.")]
    public static IResult UnknownBoard(string difficulty) => Problems.NotFound("There is no such board: use easy, normal or hard.");
}

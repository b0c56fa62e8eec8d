/*
 * Takes posted runs into the verification queue and reads them back. A post passes sign-in, body
 * and claim checks, a look for an earlier run with the same post id, and the verifier's check;
 * then the run and its compressed replay are stored in one transaction and the workers are
 * signalled. The score is not settled here: the answer shows the run as queued, and the client
 * asks again by id. Replays are handed out once their run is verified.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Stardrift.Server.Data;
using Stardrift.Server.Verification;

namespace Stardrift.Server.Api;

/// <summary>Posting a run for verification, asking how it stands, and downloading a verified run's replay.</summary>
public static class RunEndpoints
{
    /// <summary>The JSON body of a post: the replay in base64 (four characters for three bytes) and a little more.</summary>
    public static long MaxPostBody(int maxReplayBytes) => (maxReplayBytes + 2) / 3 * 4 + 1024;

    public static void Map(RouteGroupBuilder api, int maxReplayBytes)
    {
        // The limit is set when the routes are mapped, while PostAsync works out its own from the
        // verifier, so the two agree as long as maxReplayBytes equals verifier.MaxReplayBytes. For
        // 10 bytes it is 12 / 3 * 4 + 1024 = 1040.
        api.MapPost("/runs", PostAsync)
            .WithMetadata(new Microsoft.AspNetCore.Mvc.RequestSizeLimitAttribute(MaxPostBody(maxReplayBytes)))
            .RequireRateLimiting(RateLimits.PostRun);
        api.MapGet("/runs/{id:long}", GetAsync);
        api.MapGet("/runs/{id:long}/replay", ReplayAsync);
    }

    private static async Task<IResult> PostAsync(HttpContext http, ScoreStore store, IRunVerifier verifier, QueueSignal signal,
        IOptions<ServerOptions> options, CancellationToken cancel)
    {
        await using var db = store.Open();
        // Past the next check pilot is taken to be set, which is why it is used with "!" below.
        var (pilot, denied) = await PilotAuth.RequireAsync(db, http, cancel);
        if (denied != null) return denied;

        var (body, problem) = await JsonBody.ReadAsync<PostRunRequest>(http.Request, MaxPostBody(verifier.MaxReplayBytes), cancel);
        if (problem != null) return problem;
        var post = body!;
        if (!Difficulties.IsValid(post.Difficulty))
            return Problems.BadRequest($"The difficulty must be 1 (easy), 2 (normal) or 3 (hard), not {post.Difficulty}.");
        if (post.Score < 0) return Problems.BadRequest("The score cannot be negative.");
        if (post.LevelsCleared < 0) return Problems.BadRequest("The levels cleared cannot be negative.");
        if (post.Replay == null || post.Replay.Length == 0) return Problems.BadRequest("The run needs its replay file.");
        // The body limit leaves 1024 characters of slack for the other fields, so a replay a
        // little too long can still get this far; this checks its exact decoded size.
        if (post.Replay.Length > verifier.MaxReplayBytes)
            return Problems.TooLarge($"The replay is {post.Replay.Length} bytes; at most {verifier.MaxReplayBytes} are taken.");

        if (post.PostId is Guid postId)
        {
            // A repeated post gets the earlier run in its present state, without the replay being
            // checked again. The search is per pilot, so two pilots may use the same id; a post
            // without an id skips it and makes a new run.
            var earlier = await db.Runs.AsNoTracking().FirstOrDefaultAsync(r => r.PilotId == pilot!.Id && r.ClientPostId == postId, cancel);
            if (earlier != null) return Results.Ok(Info(earlier));
        }

        var check = verifier.Check(post.Replay);
        // Readability comes first, as the version and difficulty are compared on the strength of
        // it.
        if (!check.Readable) return Problems.BadReplay("The replay cannot be read: " + check.Error);
        if (check.GameVersion != verifier.GameVersion)
            return Problems.OtherVersion($"The replay was made with game version {Cut(check.GameVersion)}; this server plays version {verifier.GameVersion}.");
        if (check.Difficulty != post.Difficulty)
            return Problems.BadReplay($"The run claims difficulty {post.Difficulty}, but its replay was played on difficulty {check.Difficulty}.");

        // Id stays 0 until the first save, and the verified Score and LevelsCleared stay null,
        // apart from the claimed values.
        var run = new Run
        {
            PilotId = pilot!.Id,
            Difficulty = post.Difficulty,
            ClaimedScore = post.Score,
            ClaimedLevels = post.LevelsCleared,
            GameVersion = check.GameVersion,
            ReplayBytes = post.Replay.Length,
            ClientPostId = post.PostId,
            Status = RunStatus.Queued,
            PostedAt = Clock.Now(),
        };
        // Compressed before the transaction opens, so that it is not held open for this work.
        byte[] packed = ReplayCompression.Compress(post.Replay);
        // The run and its replay arrive together: a worker never claims a run whose replay is not there yet.
        try
        {
            await using var tx = await db.Database.BeginTransactionAsync(cancel);
            db.Runs.Add(run);
            await db.SaveChangesAsync(cancel);
            // The first save is what fills in run.Id, so the replay row cannot be built before it.
            // If the second save fails, the uncommitted run goes too.
            db.Replays.Add(new StoredReplay { RunId = run.Id, Data = packed });
            await db.SaveChangesAsync(cancel);
            await tx.CommitAsync(cancel);
        }
        catch (DbUpdateException) when (post.PostId != null)
        {
            // The same post arrived twice at once: the other one made the run.
            await using var again = store.Open();
            // Read through a new context because the failed one still tracks the run it could not
            // save. If no such run is found, the save failed for some other reason and the
            // exception goes on.
            var earlier = await again.Runs.AsNoTracking().FirstOrDefaultAsync(r => r.PilotId == pilot!.Id && r.ClientPostId == post.PostId, cancel);
            if (earlier == null) throw;
            return Results.Ok(Info(earlier));
        }
        // Signalled after the commit, so that a worker woken by it can already see the run.
        signal.Pulse(options.Value.WorkerCount);
        // A new run answers 202, a repeated post 200.
        return Results.Accepted($"/api/v1/runs/{run.Id}", Info(run));
    }

    private static async Task<IResult> GetAsync(long id, ScoreStore store, CancellationToken cancel)
    {
        await using var db = store.Open();
        var run = await db.Runs.AsNoTracking().FirstOrDefaultAsync(r => r.Id == id, cancel);
        return run == null ? Problems.NotFound($"There is no run {id}.") : Results.Ok(Info(run));
    }

    /// <summary>The replay file of a verified run, as it was posted.</summary>
    private static async Task<IResult> ReplayAsync(long id, ScoreStore store, IRunVerifier verifier, CancellationToken cancel)
    {
        await using var db = store.Open();
        var run = await db.Runs.AsNoTracking().FirstOrDefaultAsync(r => r.Id == id, cancel);
        if (run == null || run.Status != RunStatus.Verified) return Problems.NotFound($"There is no verified run {id}.");
        // FirstAsync throws when there is no row; this relies on PostAsync having stored the
        // replay along with its run.
        var stored = await db.Replays.AsNoTracking().FirstAsync(r => r.RunId == id, cancel);
        byte[] data = ReplayCompression.Decompress(stored.Data, verifier.MaxReplayBytes);
        return Results.File(data, "application/octet-stream", $"stardrift-run-{id}.replay");
    }

    /// <summary>
    /// Status goes out as the lower-cased enum name, such as "queued", so renaming a RunStatus
    /// member changes what clients receive.
    /// </summary>
    public static RunInfo Info(Run r) => new(r.Id, r.PilotId, Difficulties.Name(r.Difficulty), r.Status.ToString().ToLowerInvariant(),
        r.ClaimedScore, r.ClaimedLevels, r.Score, r.LevelsCleared, r.DivergedFrame, r.Reason, Clock.ToTime(r.PostedAt),
        r.FinishedAt is long f ? Clock.ToTime(f) : null);

    private static string Cut(string s) => s.Length > 40 ? s[..40] : s;
}

/*
 * Tests the queue between posting a run and its verdict, in two ways. The first floods a server
 * with working verifiers through HTTP and checks that each run is played once and that the board
 * ends up right. The second turns the workers off and calls RunQueue directly, taking one run
 * through a lost claim, recovery, a late verdict and a new claim. Both count rows or queue entries
 * exactly, so they depend on the fresh database that each concrete class gets from its fixture.
 */
using System.Net.Http.Json;
using Microsoft.EntityFrameworkCore;
using Stardrift.Server.Api;
using Stardrift.Server.Data;

namespace Stardrift.Server.Tests.Verification;

public abstract class QueueTests<TServer>(TServer server) : IClassFixture<TServer> where TServer : ServerFixture
{
    [SkippableFact]
    public async Task Two_hundred_runs_posted_at_once_by_twenty_pilots_all_end_verified_or_rejected_each_played_once()
    {
        server.SkipUnlessReady();
        var pilots = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.Client.CreatePilotAsync()));
        // The cast needs a fixture that keeps the default verifier; one that overrides it with the
        // real game would fail here.
        var fake = (FakeVerifier)server.Verifier;
        // The counter runs for the life of the fixture, so only the difference belongs to this
        // test.
        int playsBefore = fake.Plays;

        // Every seventh run claims more than its replay gives.
        var posts = Enumerable.Range(0, 200).Select(i =>
        {
            // Each pilot gets ten runs, twenty apart: pilot 2 posts i = 2, 22, up to 182. Run i =
            // 7 scores 1,007 but claims 1,008, so it must be rejected.
            var pilot = pilots[i % 20];
            long score = 1_000 + i;
            bool honest = i % 7 != 0;
            return server.Client.PostAcceptedAsync(pilot.Token, 2, honest ? score : score + 1, 1, FakeVerifier.Replay(2, score, 1));
        });
        // The Select is lazy, so the posts start here, when WhenAll enumerates it. Enumerating
        // posts a second time would post everything again.
        var runs = await Task.WhenAll(posts);
        Assert.Equal(200, runs.Select(r => r.Id).Distinct().Count());

        var verdicts = new List<RunInfo>();
        foreach (var run in runs) verdicts.Add(await server.Client.WaitForVerdictAsync(run.Id));
        // The multiples of 7 from 0 to 196 are 29 runs, which leaves 171 honest ones.
        Assert.Equal(171, verdicts.Count(v => v.Status == "verified"));
        Assert.Equal(29, verdicts.Count(v => v.Status == "rejected"));
        Assert.Equal(200, fake.Plays - playsBefore);

        await using var db = server.Store.Open();
        var ours = runs.Select(r => r.Id).ToList();
        // The play count alone could hide one run played twice and another not at all; one attempt
        // on each row rules that out.
        Assert.All(await db.Runs.Where(r => ours.Contains(r.Id)).ToListAsync(), r => Assert.Equal(1, r.Attempts));
        // Each pilot is on the board once, with the best of its verified runs.
        var ids = pilots.Select(p => p.Id).ToList();
        var entries = await db.BoardEntries.Where(e => e.Difficulty == 2 && ids.Contains(e.PilotId)).ToListAsync();
        Assert.Equal(20, entries.Count);
        foreach (var pilot in pilots)
        {
            // The best is not always the last run: pilot 2's i = 182 is a multiple of 7 and
            // rejected, so its best is 1,162 from i = 162.
            long best = verdicts.Where(v => v.PilotId == pilot.Id && v.Status == "verified").Max(v => v.Score!.Value);
            Assert.Equal(best, entries.Single(e => e.PilotId == pilot.Id).Score);
        }
        // The board's total counted each pilot once, however many of its runs were verified at the same time.
        Assert.Equal(20, (await server.Client.GetFromJsonAsync<BoardPage>("/api/v1/boards/normal?top=1"))!.Total);
        var health = await server.Client.GetFromJsonAsync<Health>("/api/v1/health");
        Assert.Equal(0, health!.Queued);
    }
}

public sealed class QueueTestsOnSqlite(SqliteServer server) : QueueTests<SqliteServer>(server);

public sealed class QueueTestsOnPostgres(PostgresServer server) : QueueTests<PostgresServer>(server);

/// <summary>On a server whose workers are off, so that nothing but the test touches the queue.</summary>
public abstract class StaleClaimTests<TServer>(TServer server) : IClassFixture<TServer> where TServer : ServerFixture
{
    [SkippableFact]
    public async Task A_claim_whose_worker_went_quiet_goes_back_to_the_queue_and_its_late_verdict_is_not_recorded()
    {
        server.SkipUnlessReady();
        await using var db = server.Store.Open();
        var pilot = await server.Client.CreatePilotAsync();
        // Claimed long enough ago to be stale, with one attempt used, so recovery should put it
        // back in the queue.
        var run = new Run
        {
            PilotId = pilot.Id, Difficulty = 1, ClaimedScore = 5, GameVersion = FakeVerifier.Version, Status = RunStatus.Verifying,
            ClaimToken = 77, ClaimedAt = Clock.Now() - 3_600_000, Attempts = 1, PostedAt = Clock.Now()
        };
        // Just as stale, but its attempts are used up, so recovery must reject it instead of
        // queueing it again.
        var worn = new Run
        {
            PilotId = pilot.Id, Difficulty = 1, ClaimedScore = 6, GameVersion = FakeVerifier.Version, Status = RunStatus.Verifying,
            ClaimToken = 78, ClaimedAt = Clock.Now() - 3_600_000, Attempts = RunQueue.MaxAttempts, PostedAt = Clock.Now()
        };
        db.Runs.AddRange(run, worn);
        await db.SaveChangesAsync();

        // The count covers both outcomes, the requeued run and the rejected one.
        Assert.Equal(2, await RunQueue.RecoverStaleAsync(db, TimeSpan.FromMinutes(5), default));
        // The context still tracks both rows as they were inserted, and a tracking query would
        // hand back those old values. Clearing makes the next reads show what the database holds.
        db.ChangeTracker.Clear();
        Assert.Equal(RunStatus.Rejected, (await db.Runs.SingleAsync(r => r.Id == worn.Id)).Status);
        var back = await db.Runs.SingleAsync(r => r.Id == run.Id);
        Assert.Equal((RunStatus.Queued, (long?)null), (back.Status, back.ClaimToken));

        var verdict = new Server.Verification.RunVerdict(true, 5, 0, null, "", []);
        // Token 77 was cleared from the row by recovery, so this verdict no longer matches a claim
        // and must not reach the board either.
        Assert.False(await RunQueue.FinishAsync(db, new ClaimedRun(run.Id, 77), RunStatus.Verified, verdict, "late", default));
        Assert.False(await db.BoardEntries.AnyAsync(e => e.PilotId == pilot.Id));

        // The next worker claims it with a claim of its own, and its verdict counts.
        var claim = await RunQueue.ClaimAsync(db, server.Store.Kind, default);
        Assert.Equal(run.Id, claim!.Value.Id);
        // The worn run is rejected and the other is claimed, so nothing is left to hand out.
        Assert.Null(await RunQueue.ClaimAsync(db, server.Store.Kind, default));
        Assert.True(await RunQueue.FinishAsync(db, claim.Value, RunStatus.Verified, verdict, "ok", default));
        Assert.Equal(5, (await db.BoardEntries.SingleAsync(e => e.PilotId == pilot.Id)).Score);
    }
}

public sealed class StaleClaimTestsOnSqlite(SqliteServerWithoutWorkers server) : StaleClaimTests<SqliteServerWithoutWorkers>(server);

public sealed class StaleClaimTestsOnPostgres(PostgresServerWithoutWorkers server) : StaleClaimTests<PostgresServerWithoutWorkers>(server);

using Microsoft.EntityFrameworkCore;
using Stardrift.Server.Verification;

namespace Stardrift.Server.Data;

/// <summary>A run a worker holds: its id and the token that proves the claim is still this worker's.</summary>
public readonly record struct ClaimedRun(long Id, long Token);

/// <summary>
/// The verification queue, kept in the runs table so that the workers of every server instance share it. A worker
/// claims the oldest queued run in one statement (on PostgreSQL with <c>FOR UPDATE SKIP LOCKED</c>, so concurrent
/// claims pass each other instead of waiting; SQLite runs one writing statement at a time, so the same update is
/// safe there as it is). A claim that is not finished within the lease goes back to the queue; a run that has
/// worn out its attempts is rejected.
/// </summary>
public static class RunQueue
{
    public const int MaxAttempts = 3;

    public static async Task<ClaimedRun?> ClaimAsync(ScoreDb db, DatabaseKind kind, CancellationToken cancel)
    {
        long token = Random.Shared.NextInt64(1, long.MaxValue);
        long now = Clock.Now();
        var ids = kind == DatabaseKind.Postgres
            ? db.Database.SqlQuery<long>($"""
                UPDATE runs SET status = 1, claim_token = {token}, claimed_at = {now}, attempts = attempts + 1
                WHERE id = (SELECT id FROM runs WHERE status = 0 ORDER BY id LIMIT 1 FOR UPDATE SKIP LOCKED)
                RETURNING id AS "Value"
                """)
            : db.Database.SqlQuery<long>($"""
                UPDATE runs SET status = 1, claim_token = {token}, claimed_at = {now}, attempts = attempts + 1
                WHERE id = (SELECT id FROM runs WHERE status = 0 ORDER BY id LIMIT 1)
                RETURNING id AS "Value"
                """);
        var claimed = await ids.ToListAsync(cancel).ConfigureAwait(false);
        return claimed.Count == 0 ? null : new ClaimedRun(claimed[0], token);
    }

    /// <summary>
    /// Records the verdict, if the claim is still this worker's, and for a verified run updates the pilot's best on
    /// the board and grants the achievements, all in one transaction. Returns false when the claim had been lost.
    /// </summary>
    public static async Task<bool> FinishAsync(ScoreDb db, ClaimedRun claim, RunStatus status, RunVerdict verdict,
        string reason, CancellationToken cancel)
    {
        long now = Clock.Now();
        int s = (int)status;
        string cut = reason.Length > ScoreDb.MaxReasonLength ? reason[..ScoreDb.MaxReasonLength] : reason;
        await using var tx = await db.Database.BeginTransactionAsync(cancel).ConfigureAwait(false);
        int changed = await db.Database.ExecuteSqlAsync($"""
            UPDATE runs SET status = {s}, score = {verdict.Score}, levels_cleared = {verdict.LevelsCleared},
                diverged_frame = {verdict.DivergedFrame}, reason = {cut}, finished_at = {now}, claim_token = NULL
            WHERE id = {claim.Id} AND status = 1 AND claim_token = {claim.Token}
            """, cancel).ConfigureAwait(false);
        if (changed != 1) return false;

        if (status == RunStatus.Verified)
        {
            var run = await db.Runs.AsNoTracking().SingleAsync(r => r.Id == claim.Id, cancel).ConfigureAwait(false);
            // The pilot's first run on this board adds a row (and one to the board's total); a later one replaces
            // the row only when it is better.
            int added = await db.Database.ExecuteSqlAsync($"""
                INSERT INTO board_entries (difficulty, pilot_id, run_id, score, levels_cleared, achieved_at)
                VALUES ({run.Difficulty}, {run.PilotId}, {run.Id}, {verdict.Score}, {verdict.LevelsCleared}, {run.PostedAt})
                ON CONFLICT (difficulty, pilot_id) DO NOTHING
                """, cancel).ConfigureAwait(false);
            if (added == 1)
            {
                await db.Database.ExecuteSqlAsync($"""
                    INSERT INTO board_totals (difficulty, total) VALUES ({run.Difficulty}, 1)
                    ON CONFLICT (difficulty) DO UPDATE SET total = board_totals.total + 1
                    """, cancel).ConfigureAwait(false);
            }
            else
            {
                await db.Database.ExecuteSqlAsync($"""
                    UPDATE board_entries SET run_id = {run.Id}, score = {verdict.Score}, levels_cleared = {verdict.LevelsCleared},
                        achieved_at = {run.PostedAt}
                    WHERE difficulty = {run.Difficulty} AND pilot_id = {run.PilotId}
                      AND (score < {verdict.Score} OR (score = {verdict.Score} AND achieved_at > {run.PostedAt}))
                    """, cancel).ConfigureAwait(false);
            }
            foreach (string achievement in verdict.Achievements)
            {
                await db.Database.ExecuteSqlAsync($"""
                    INSERT INTO pilot_achievements (pilot_id, achievement_id, run_id, granted_at)
                    VALUES ({run.PilotId}, {achievement}, {run.Id}, {now})
                    ON CONFLICT (pilot_id, achievement_id) DO NOTHING
                    """, cancel).ConfigureAwait(false);
            }
        }
        await tx.CommitAsync(cancel).ConfigureAwait(false);
        return true;
    }

    /// <summary>
    /// Gives back runs whose worker went quiet for longer than the lease (a stopped instance): they are queued again,
    /// or rejected once they have been tried <see cref="MaxAttempts"/> times. Returns how many were touched.
    /// </summary>
    public static async Task<int> RecoverStaleAsync(ScoreDb db, TimeSpan lease, CancellationToken cancel)
    {
        long stale = Clock.Now() - (long)lease.TotalMilliseconds;
        long now = Clock.Now();
        int rejected = (int)RunStatus.Rejected;
        string reason = "The run could not be re-played: verification stopped " + MaxAttempts + " times.";
        int worn = await db.Database.ExecuteSqlAsync($"""
            UPDATE runs SET status = {rejected}, reason = {reason}, finished_at = {now}, claim_token = NULL
            WHERE status = 1 AND claimed_at < {stale} AND attempts >= {MaxAttempts}
            """, cancel).ConfigureAwait(false);
        int requeued = await db.Database.ExecuteSqlAsync($"""
            UPDATE runs SET status = 0, claim_token = NULL WHERE status = 1 AND claimed_at < {stale}
            """, cancel).ConfigureAwait(false);
        return worn + requeued;
    }
}

/// <summary>Times in the database: milliseconds since 1970, UTC.</summary>
public static class Clock
{
    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static DateTimeOffset ToTime(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);
}

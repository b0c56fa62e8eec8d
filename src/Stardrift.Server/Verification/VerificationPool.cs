/*
 * Turns queued runs into recorded verdicts in the background of the server. ExecuteAsync starts
 * the worker loops and one recovery loop; a worker loop calls VerifyNextAsync, which claims a run
 * through RunQueue, has Judge unpack and play the replay, and records what Decide made of the
 * result. The database is open while claiming and while recording, but not during the replay
 * between them. The loops meet in the queue, where a claim that outlives its lease can be given
 * back and taken by another worker, and in the QueueSignal, which cuts an idle wait short.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Stardrift.Server.Data;

namespace Stardrift.Server.Verification;

/// <summary>
/// The workers that re-play posted runs, one per core by default, each on a thread of its own: claim the oldest
/// queued run, play its replay headless, record the verdict, repeat; idle, they wait for a post or the poll interval.
/// A run is verified only when its replay holds together and gives exactly the claimed score and levels.
/// </summary>
public sealed class VerificationPool : BackgroundService
{
    private readonly ScoreStore _store;
    private readonly IRunVerifier _verifier;
    private readonly QueueSignal _signal;
    private readonly ServerOptions _options;
    private readonly ILogger<VerificationPool> _log;

    public VerificationPool(ScoreStore store, IRunVerifier verifier, QueueSignal signal, IOptions<ServerOptions> options,
        ILogger<VerificationPool> log)
    {
        _store = store;
        _verifier = verifier;
        _signal = signal;
        _options = options.Value;
        _log = log;
    }

    protected override Task ExecuteAsync(CancellationToken stop)
    {
        if (!_options.VerifyRuns)
        {
            _log.LogInformation("This instance verifies no runs; the queue is left to the others");
            return Task.CompletedTask;
        }
        int count = _options.WorkerCount;
        _log.LogInformation("{Count} verification workers for game version {Version}", count, _verifier.GameVersion);
        // One slot more than there are workers: with a count of 4, slots 0 to 3 hold the workers
        // and slot 4 the recovery loop, so WhenAll covers them together.
        var workers = new Task[count + 1];
        // StartNew returns a task whose result is WorkAsync's own task. Without Unwrap, WhenAll
        // would take a worker for finished at its first pending await, while its loop still ran.
        for (int i = 0; i < count; i++)
            workers[i] = Task.Factory.StartNew(() => WorkAsync(stop), stop, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        workers[count] = RecoverAsync(stop);
        return Task.WhenAll(workers);
    }

    /// <summary>
    /// A finished run leads straight to the next claim, so a backlog drains without pauses; only an
    /// empty queue or a failure leads to the wait.
    /// </summary>
    private async Task WorkAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            bool worked;
            try
            {
                worked = await VerifyNextAsync(stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // The database went away for a moment, most likely; the claim (if any) comes back after its lease.
                _log.LogWarning("A verification worker failed and goes on: {Type}: {Message}", e.GetType().Name, e.Message);
                // A failure counts as no work, so a database that stays down is tried again after
                // a pulse or the poll interval and not in a tight loop.
                worked = false;
            }
            // The signal swallows the cancellation, so at shutdown this returns normally and the
            // loop condition ends the worker.
            if (!worked) await _signal.WaitAsync(_options.PollInterval, stop).ConfigureAwait(false);
        }
    }

    /// <summary>Claims and verifies one run; false when the queue was empty.</summary>
    internal async Task<bool> VerifyNextAsync(CancellationToken stop)
    {
        ClaimedRun? claim;
        Run run;
        byte[] stored;
        await using (var db = _store.Open())
        {
            claim = await RunQueue.ClaimAsync(db, _store.Kind, stop).ConfigureAwait(false);
            if (claim == null) return false;
            long id = claim.Value.Id;
            // SingleAsync throws when the row is missing. The exception reaches WorkAsync, no
            // verdict is recorded, and the claim stays until the recovery loop finds it stale.
            run = await db.Runs.AsNoTracking().SingleAsync(r => r.Id == id, stop).ConfigureAwait(false);
            stored = (await db.Replays.AsNoTracking().SingleAsync(r => r.RunId == id, stop).ConfigureAwait(false)).Data;
        }

        var (status, verdict, reason) = Judge(run, stored, stop);
        await using (var db = _store.Open())
        {
            // The claim goes along so that a worker whose replay outlasted the lease cannot record
            // over its successor; false means the verdict is dropped.
            if (!await RunQueue.FinishAsync(db, claim.Value, status, verdict, reason, stop).ConfigureAwait(false))
                _log.LogWarning("Run {Id} was taken over by another worker before its verdict was recorded", run.Id);
            else
                _log.LogInformation("Run {Id}: {Status} ({Reason})", run.Id, status, reason);
        }
        // True even when the verdict was dropped: the queue did hold work, so the worker looks
        // again at once.
        return true;
    }

    /// <summary>
    /// A replay that cannot be unpacked or played becomes an unverified verdict, which Decide
    /// rejects; if the exception escaped, the run would return to the queue and fail again.
    /// Cancellation does pass through, so a shutdown rejects nobody's run.
    /// </summary>
    private (RunStatus, RunVerdict, string) Judge(Run run, byte[] stored, CancellationToken stop)
    {
        RunVerdict verdict;
        try
        {
            byte[] replay = ReplayCompression.Decompress(stored, _verifier.MaxReplayBytes);
            verdict = _verifier.Verify(replay, stop);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            verdict = new RunVerdict(false, 0, 0, null, "the replay could not be played (" + e.GetType().Name + ": " + e.Message + ")", []);
        }
        return Decide(run, verdict);
    }

    /// <summary>Ranked only if the replay verifies and gives exactly what was claimed; otherwise the reason, in one sentence.</summary>
    internal static (RunStatus, RunVerdict, string) Decide(Run run, RunVerdict verdict)
    {
        // This check comes first because the verdict Judge builds for a failure carries zeros,
        // which would match a run that claimed 0 points and 0 levels.
        if (!verdict.Verified)
        {
            string at = verdict.DivergedFrame is long f ? " at frame " + f : "";
            return (RunStatus.Rejected, verdict, "The replay does not hold together" + at + ": " + verdict.Message);
        }
        // The match is exact in both directions: a claim of 500 is rejected when the replay gives
        // 600, just as when it gives 400.
        if (verdict.Score != run.ClaimedScore)
            return (RunStatus.Rejected, verdict, $"The run claimed a score of {run.ClaimedScore}, but its replay gives {verdict.Score}.");
        if (verdict.LevelsCleared != run.ClaimedLevels)
            return (RunStatus.Rejected, verdict, $"The run claimed {run.ClaimedLevels} levels cleared, but its replay clears {verdict.LevelsCleared}.");
        return (RunStatus.Verified, verdict, "Verified: the replay gives the claimed score and levels.");
    }

    private async Task RecoverAsync(CancellationToken stop)
    {
        // Half the lease, but no less than a second: a lease of 60 seconds is checked every 30,
        // one of 1 second every second.
        var every = _options.ClaimLease / 2 > TimeSpan.FromSeconds(1) ? _options.ClaimLease / 2 : TimeSpan.FromSeconds(1);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var db = _store.Open();
                int n = await RunQueue.RecoverStaleAsync(db, _options.ClaimLease, stop).ConfigureAwait(false);
                if (n > 0) _log.LogWarning("{Count} runs whose worker went quiet were given back to the queue", n);
                await Task.Delay(every, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                _log.LogWarning("Looking for stale claims failed: {Type}: {Message}", e.GetType().Name, e.Message);
                // The pause after a failure keeps a broken database from being asked without rest.
                // It lies outside the try above, so it needs its own catch for the shutdown.
                try { await Task.Delay(every, stop).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
            }
        }
    }
}

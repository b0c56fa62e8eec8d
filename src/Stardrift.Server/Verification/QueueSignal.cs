namespace Stardrift.Server.Verification;

/// <summary>
/// Wakes the idle workers of this instance when a run is posted here. Runs posted to another instance are found by
/// the workers' regular look at the queue.
/// </summary>
public sealed class QueueSignal : IDisposable
{
    private readonly SemaphoreSlim _posted = new(0, int.MaxValue);

    public void Pulse(int workers)
    {
        int waiting = _posted.CurrentCount;
        if (waiting < workers) _posted.Release(workers - waiting);
    }

    public void Dispose() => _posted.Dispose();

    /// <summary>Waits until a run is posted or the time is up.</summary>
    public async Task WaitAsync(TimeSpan timeout, CancellationToken cancel)
    {
        try
        {
            await _posted.WaitAsync(timeout, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
        }
    }
}

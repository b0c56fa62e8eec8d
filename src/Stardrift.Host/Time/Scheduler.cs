using Stardrift.Host.Scenes;

namespace Stardrift.Host.Time;

/// <summary>Timed calls and timed sequences of all behaviours of a world.</summary>
public sealed class Scheduler
{
    private struct TimedCall
    {
        public Behaviour Target;
        public string Name;
        public Action<Behaviour> Call;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<TimedCall> _calls = new();
    private readonly List<Sequence> _sequences = new();
    private bool _resuming;
    // Whether a call was cancelled or made for the last time, a sequence ended, or an owner of either left the world
    // since the lists were last cleaned: a frame in which none of that happened cleans nothing.
    private bool _callsEnded, _sequencesEnded, _ownersLeft;

    internal Scheduler(World world) => _world = world;

    /// <summary>How many timed sequences are still running, over all behaviours.</summary>
    public int ActiveSequenceCount
    {
        get
        {
            int n = 0;
            foreach (var s in _sequences) if (!s.Finished) n++;
            return n;
        }
    }

    // ---- timed calls ----

    /// <summary>
    /// Calls <paramref name="methodName"/> (a parameterless method of the behaviour's type) after
    /// <paramref name="delay"/> seconds of game time (negative counts as 0), then every <paramref name="repeatRate"/>
    /// seconds when that is above 0. A call that comes due is made in the timed-call stage of the frame; a call scheduled
    /// during that stage waits for the next frame. A method the type does not have is logged ("Timed call: …") and nothing
    /// is scheduled. The call is dropped when its behaviour's object is destroyed.
    /// </summary>
    public void Schedule(Behaviour target, string methodName, float delay, float repeatRate)
    {
        if (!MethodTable.For(target.GetType()).TryGet(methodName, out var call))
        {
            _world.Log.Write($"Timed call: {target.GetType().Name} has no method '{methodName}'");
            return;
        }
        target.UsesScheduler = true;
        _calls.Add(new TimedCall
        {
            Target = target, Name = methodName, Call = call,
            Due = _world.Clock.TimeExact + Math.Max(0f, delay), Repeat = repeatRate,
        });
    }

    /// <summary>Cancels every pending call of <paramref name="methodName"/> on <paramref name="target"/>; nothing happens when there is none.</summary>
    public void Cancel(Behaviour target, string methodName)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        for (int i = 0; i < span.Length; i++)
        {
            if (span[i].Target == target && span[i].Name == methodName)
            {
                span[i].Cancelled = true;
                _callsEnded = true;
            }
        }
    }

    /// <summary>Cancels every pending timed call of <paramref name="target"/>.</summary>
    public void CancelAll(Behaviour target)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        for (int i = 0; i < span.Length; i++)
        {
            if (span[i].Target == target)
            {
                span[i].Cancelled = true;
                _callsEnded = true;
            }
        }
    }

    /// <summary>A call of <paramref name="methodName"/> on <paramref name="target"/> is pending (a repeating call stays pending until cancelled).</summary>
    public bool IsScheduled(Behaviour target, string methodName)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Target == target && c.Name == methodName) return true;
        return false;
    }

    /// <summary>Runs the timed calls that are due. Frozen while the time scale is 0 (game time stands still).</summary>
    internal void RunDueCalls()
    {
        double now = _world.Clock.TimeExact;
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Due > now) continue;
            if (c.Target.Object.IsDestroyed) { MarkCall(i, cancelled: true, c.Due); continue; }
            if (c.Repeat > 0f) MarkCall(i, cancelled: false, c.Due + c.Repeat);
            else MarkCall(i, cancelled: true, c.Due);
            _world.Hooks.CallNamed(c.Target, c.Call, c.Name);
        }
        if (_callsEnded) DropEndedCalls();
    }

    private void MarkCall(int index, bool cancelled, double due)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        span[index].Cancelled = cancelled;
        span[index].Due = due;
        _callsEnded |= cancelled;
    }

    /// <summary>Drops the cancelled calls in one pass, keeping the order of the others.</summary>
    private void DropEndedCalls()
    {
        _callsEnded = false;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        int kept = 0;
        for (int i = 0; i < span.Length; i++)
            if (!span[i].Cancelled) span[kept++] = span[i];
        if (kept < span.Length) _calls.RemoveRange(kept, span.Length - kept);
    }

    // ---- timed sequences ----

    /// <summary>
    /// Starts a timed sequence owned by <paramref name="owner"/> and runs it at once up to its first wait. It resumes in the
    /// sequence stage of each frame once its wait is over, and ends when it finishes, throws (reported once, like any
    /// hook), or its owner is destroyed, deactivated or stops its sequences.
    /// </summary>
    /// <returns>The handle that stops it; it is already finished when the routine had no wait.</returns>
    public Sequence StartSequence(Behaviour owner, IEnumerator<Wait> routine)
    {
        owner.UsesScheduler = true;
        var s = new Sequence { Owner = owner, Routine = routine, Epoch = owner.SequenceEpoch };
        _sequences.Add(s);
        Advance(s);
        // A routine that ended before its first wait (a volley fired at once) leaves again without a sweep of the
        // others, unless it started sequences of its own meanwhile; then the next clean-up takes it.
        if (s.Finished && _sequences[^1] == s) _sequences.RemoveAt(_sequences.Count - 1);
        return s;
    }

    /// <summary>Stops the sequence and disposes its routine (running its <c>finally</c> blocks); null or a finished one is ignored.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Sequences are stopped through their scheduler, like they are started.")]
    public void StopSequence(Sequence? s)
    {
        if (s == null || s.Finished) return;
        s.Finished = true;
        _sequencesEnded = true;
        s.Routine.Dispose();
    }

    /// <summary>Stops every sequence owned by <paramref name="owner"/>.</summary>
    public void StopAllSequences(Behaviour owner)
    {
        foreach (var s in _sequences)
            if (s.Owner == owner) StopSequence(s);
    }

    /// <summary>Resumes the sequences whose wait is over. Game-time waits and frame waits freeze while the time scale is 0.</summary>
    internal void ResumeSequences()
    {
        _resuming = true;
        var clock = _world.Clock;
        bool paused = clock.Paused;
        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (s.Finished) continue;
            if (!Alive(s)) { StopSequence(s); continue; }
            bool ready = s.WaitKind switch
            {
                Wait.Kind.RealSeconds => clock.UnscaledTimeExact >= s.ResumeAt,
                Wait.Kind.Seconds => !paused && clock.TimeExact >= s.ResumeAt,
                _ => !paused && clock.FrameCount > s.YieldFrame,
            };
            if (ready) Advance(s);
        }
        _resuming = false;
        if (_sequencesEnded) Compact();
    }

    private static bool Alive(Sequence s) =>
        !s.Owner.Object.IsDestroyed && s.Owner.Object.ActiveInHierarchy && s.Epoch == s.Owner.SequenceEpoch;

    private void Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            more = false;
            _world.Hooks.Report(s.Owner, "timed sequence", e);
        }
        if (!more || s.Finished)
        {
            s.Finished = true;
            _sequencesEnded = true;
            return;
        }
        var w = s.Routine.Current;
        var clock = _world.Clock;
        s.WaitKind = w.What;
        s.YieldFrame = clock.FrameCount;
        s.ResumeAt = w.What == Wait.Kind.RealSeconds ? clock.UnscaledTimeExact + w.Amount : clock.TimeExact + w.Amount;
    }

    private void Compact()
    {
        _sequencesEnded = false;
        int write = 0;
        for (int read = 0; read < _sequences.Count; read++)
        {
            var s = _sequences[read];
            if (s.Finished) continue;
            _sequences[write++] = s;
        }
        if (write < _sequences.Count) _sequences.RemoveRange(write, _sequences.Count - write);
    }

    /// <summary>A behaviour that has timed calls or sequences left the world.</summary>
    internal void OwnerLeft() => _ownersLeft = true;

    /// <summary>Drops everything owned by objects that left the world.</summary>
    internal void ForgetRemoved()
    {
        if (!_ownersLeft) return;
        _ownersLeft = false;
        foreach (var s in _sequences)
            if (!s.Finished && s.Owner.Object.IsRemoved) StopSequence(s);
        if (!_resuming && _sequencesEnded) Compact();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        for (int i = 0; i < span.Length; i++)
        {
            if (span[i].Target.Object.IsRemoved)
            {
                span[i].Cancelled = true;
                _callsEnded = true;
            }
        }
        if (_callsEnded) DropEndedCalls();
    }
}

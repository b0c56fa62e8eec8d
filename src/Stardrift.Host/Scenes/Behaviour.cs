using Stardrift.Host.Physics;
using Stardrift.Host.Time;
using Stardrift.Host.Ui;

namespace Stardrift.Host.Scenes;

/// <summary>
/// A piece of game logic attached to a scene object. The host calls the hooks below; override only those you need
/// (the host looks once per type at which hooks a behaviour overrides and calls only those).
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Loaded;
    internal bool Started;
    internal bool EnableSent;
    internal int SequenceEpoch;
    internal HookSet Hooks = null!;

    /// <summary>When the object is created (or first activated), before any on start.</summary>
    protected internal virtual void OnLoad() { }

    /// <summary>Once, before the first physics step or frame step.</summary>
    protected internal virtual void OnStart() { }

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }

    /// <summary>Once per rendered frame.</summary>
    protected internal virtual void FrameStep() { }

    /// <summary>Once per fixed physics tick (0.02 s of game time).</summary>
    protected internal virtual void PhysicsStep() { }

    protected internal virtual void OnTriggerEntry(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEntry(Contact contact) { }

    /// <summary>No camera sees this object's renderer any more.</summary>
    protected internal virtual void OnBecameInvisible() { }

    /// <summary>Immediate-mode GUI pass, after the frame's timed calls and sequences.</summary>
    protected internal virtual void OnGui() { }

    /// <summary>After a scene load, on every behaviour of the world, persistent or new.</summary>
    protected internal virtual void OnSceneLoaded(int buildIndex) { }

    protected internal virtual void OnPointerDown(PointerEvent e) { }
    protected internal virtual void OnPointerUp(PointerEvent e) { }
    protected internal virtual void OnDrag(PointerEvent e) { }

    // ---- conveniences every behaviour uses ----

    public GameClock Clock => World.Clock;

    /// <summary>Starts a timed sequence owned by this behaviour; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => World.Scheduler.StartSequence(this, routine);

    public void StopSequence(Sequence? sequence) => World.Scheduler.StopSequence(sequence);

    public void StopAllSequences() => World.Scheduler.StopAllSequences(this);

    /// <summary>Calls the named parameterless method of this behaviour after <paramref name="delay"/> seconds of game time,
    /// then every <paramref name="repeatRate"/> seconds if that is positive.</summary>
    public void Schedule(string methodName, float delay, float repeatRate = 0f) =>
        World.Scheduler.Schedule(this, methodName, delay, repeatRate);

    public void CancelScheduled(string methodName) => World.Scheduler.Cancel(this, methodName);

    public void CancelAllScheduled() => World.Scheduler.CancelAll(this);

    public bool IsScheduled(string methodName) => World.Scheduler.IsScheduled(this, methodName);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    private protected override void OnEnabledChanged() => World.Loads.EnabledChanged(this);

    internal override void Detach() => World.Hooks.Left(this);

    internal override void HierarchyActiveChanged(bool active)
    {
        if (!active) SequenceEpoch++;
        World.Loads.EnabledChanged(this);
    }
}

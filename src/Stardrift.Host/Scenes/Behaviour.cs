using Stardrift.Host.Physics;
using Stardrift.Host.Time;
using Stardrift.Host.Ui;

namespace Stardrift.Host.Scenes;

/// <summary>
/// A piece of game logic attached to a scene object. The host calls the hooks below; override only those you need
/// (the host looks once per type at which hooks a behaviour overrides and calls only those).
/// </summary>
/// <remarks>
/// The life of a behaviour: <see cref="OnLoad"/> once, when its object is created active (after the whole template or
/// scene is built) or first activated; <see cref="OnEnable"/> whenever it becomes enabled on an active object, and
/// <see cref="OnDisable"/> when that ends; <see cref="OnStart"/> once, before its first physics step or frame step;
/// then every frame the physics steps (none while the time scale is 0), its contacts, the frame step, its timed calls
/// and sequences, and the GUI pass, in that order. A destroyed object hears nothing more from the moment it is
/// destroyed. A hook that throws is logged with the behaviour's type and object (and counted in
/// <see cref="World.BehaviourErrors"/>); the frame goes on.
/// </remarks>
public abstract class Behaviour : Component
{
    internal bool Loaded;
    internal bool Started;
    internal bool EnableSent;
    internal int SequenceEpoch;
    // Set once it has had a timed call or sequence, so that its leaving makes the scheduler look for what it owned.
    internal bool UsesScheduler;
    internal HookSet Hooks = null!;

    /// <summary>When the object is created (or first activated), before any on start.</summary>
    protected internal virtual void OnLoad() { }

    /// <summary>Once, before the first physics step or frame step.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>When the behaviour becomes enabled on an object active in the hierarchy, right after <see cref="OnLoad"/> the first time.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>When the behaviour is disabled or its object deactivated, after having heard <see cref="OnEnable"/>; its timed sequences end with a deactivation.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once per rendered frame.</summary>
    protected internal virtual void FrameStep() { }

    /// <summary>Once per fixed physics tick (0.02 s of game time).</summary>
    protected internal virtual void PhysicsStep() { }

    /// <summary>
    /// Inside a physics tick: a collider of this object (or of a child under this object's rigid body) began to overlap
    /// <paramref name="other"/>, and one of the two is a trigger. Both sides hear it; a side destroyed meanwhile does not.
    /// </summary>
    protected internal virtual void OnTriggerEntry(Collider other) { }
    /// <summary>Inside a physics tick: a trigger overlap with <paramref name="other"/> ended. Deactivating or disabling either side ends the pair without this hook.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>Inside a physics tick: two solid colliders began to touch; <paramref name="contact"/> is told from this object's side. Both sides hear it.</summary>
    protected internal virtual void OnCollisionEntry(Contact contact) { }

    /// <summary>No camera sees this object's renderer any more.</summary>
    protected internal virtual void OnBecameInvisible() { }

    /// <summary>Immediate-mode GUI pass, after the frame's timed calls and sequences.</summary>
    protected internal virtual void OnGui() { }

    /// <summary>After a scene load, on every behaviour of the world, persistent or new.</summary>
    protected internal virtual void OnSceneLoaded(int buildIndex) { }

    /// <summary>During the frame's input stage: the pointer went down on this object's UI element (the nearest object up to the canvas that takes presses).</summary>
    protected internal virtual void OnPointerDown(PointerEvent e) { }
    /// <summary>During the frame's input stage: the pointer that went down on this object was lifted, wherever it now is.</summary>
    protected internal virtual void OnPointerUp(PointerEvent e) { }
    /// <summary>During the frame's input stage: the pointer that went down on this object moved while held.</summary>
    protected internal virtual void OnDrag(PointerEvent e) { }

    // ---- conveniences every behaviour uses ----

    /// <summary>The world's clock.</summary>
    public GameClock Clock => World.Clock;

    /// <summary>Starts a timed sequence owned by this behaviour; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => World.Scheduler.StartSequence(this, routine);

    /// <summary>Stops one of this behaviour's timed sequences; null or a finished one is ignored.</summary>
    public void StopSequence(Sequence? sequence) => World.Scheduler.StopSequence(sequence);

    /// <summary>Stops every timed sequence this behaviour owns.</summary>
    public void StopAllSequences() => World.Scheduler.StopAllSequences(this);

    /// <summary>Calls the named parameterless method of this behaviour after <paramref name="delay"/> seconds of game time,
    /// then every <paramref name="repeatRate"/> seconds if that is positive.</summary>
    public void Schedule(string methodName, float delay, float repeatRate = 0f) =>
        World.Scheduler.Schedule(this, methodName, delay, repeatRate);

    /// <summary>Cancels the pending timed calls of <paramref name="methodName"/> on this behaviour.</summary>
    public void CancelScheduled(string methodName) => World.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending timed call of this behaviour.</summary>
    public void CancelAllScheduled() => World.Scheduler.CancelAll(this);

    /// <summary>A timed call of <paramref name="methodName"/> on this behaviour is pending.</summary>
    public bool IsScheduled(string methodName) => World.Scheduler.IsScheduled(this, methodName);

    /// <summary>The first component of type <typeparamref name="T"/> on this behaviour's object, or null.</summary>
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    private protected override void OnEnabledChanged() => World.Loads.EnabledChanged(this);

    internal override void Detach()
    {
        World.Hooks.Left(this);
        if (UsesScheduler) World.Scheduler.OwnerLeft();
    }

    internal override void HierarchyActiveChanged(bool active)
    {
        if (!active) SequenceEpoch++;
        World.Loads.EnabledChanged(this);
    }
}

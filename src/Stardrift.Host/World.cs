using System.Numerics;
using Stardrift.Host.Audio;
using Stardrift.Host.Input;
using Stardrift.Host.Logging;
using Stardrift.Host.Physics;
using Stardrift.Host.Platform;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Storage;
using Stardrift.Host.Time;

namespace Stardrift.Host;

/// <summary>
/// Everything of one running game: its objects, clock, physics, input, audio, storage, log, random numbers and
/// platform. Nothing is static, so two worlds can run side by side. <see cref="Step"/> plays one frame.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<SceneObject> _objects = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _frameSteppers = new();
    private readonly List<Behaviour> _physicsSteppers = new();
    private readonly List<Behaviour> _guiDrawers = new();
    private List<Behaviour> _startQueue = new();
    private List<Behaviour> _startKeep = new();
    private readonly List<Component> _pendingLoads = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject Obj, double Due)> _delayedDestroys = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly bool _throwOnError;
    private int _deferDepth;
    private int _nextObjectId;
    private int _nextComponentId;
    private double _physicsAccumulator;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _throwOnError = options.ThrowOnBehaviourError;
        Log = new Log { ToConsole = options.LogToConsole };
        DataDirectory = options.DataDirectory;
        Seed = options.Seed;
        if (DataDirectory != null) Log.OpenFile(Path.Combine(DataDirectory, WorldOptions.LogFileName));
        Clock = new GameClock();
        Random = new RandomSource(options.Seed);
        Platform = new PlatformInfo(this);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Door = new InputDoor(this);
        Audio = new AudioSystem();
        Rendering = new RenderSystem(this);
        Camera = new Camera(Platform);
        Scenes = new SceneManager(this);
        Storage = new KeyValueStore(Log, DataDirectory == null ? null : Path.Combine(DataDirectory, WorldOptions.StoreFileName));
    }

    public string? DataDirectory { get; }

    /// <summary>The seed the world's random numbers began with.</summary>
    public int Seed { get; }
    public Log Log { get; }
    public GameClock Clock { get; }
    public RandomSource Random { get; }
    public PlatformInfo Platform { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }

    /// <summary>The one door through which every frame takes in the outside (recorded, or played back from a replay).</summary>
    public InputDoor Door { get; }
    public AudioSystem Audio { get; }
    public RenderSystem Rendering { get; }
    public Camera Camera { get; }
    public SceneManager Scenes { get; }
    public KeyValueStore Storage { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Exceptions thrown by behaviours and logged.</summary>
    public int BehaviourErrors { get; private set; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Scene objects made since the world began (templates count every object they build).</summary>
    public long ObjectsCreated { get; private set; }

    // ---- services of the game, one per type ----

    public void Register<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} registered");

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- creating, finding and destroying objects ----

    /// <summary>Creates an empty scene object and returns a builder for it.</summary>
    public ObjectBuilder Object(string name)
    {
        var obj = new SceneObject(this, name, _nextObjectId++);
        ObjectsCreated++;
        _objects.Add(obj);
        IndexTag(obj, obj.Tag);
        return new ObjectBuilder(obj);
    }

    /// <summary>Builds a fresh copy of the template at this position and rotation; its load hooks run after it is placed.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation)
    {
        BeginDeferLoads();
        SceneObject obj;
        try
        {
            obj = template.Build(this);
            obj.Position = position;
            obj.Rotation = rotation;
        }
        finally
        {
            EndDeferLoads();
        }
        return obj;
    }

    /// <summary>Builds a fresh copy of the template where the template places it.</summary>
    public SceneObject Instantiate(Template template)
    {
        BeginDeferLoads();
        try
        {
            return template.Build(this);
        }
        finally
        {
            EndDeferLoads();
        }
    }

    /// <summary>The first active object with this tag, in creation order (objects destroyed this frame included).</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    /// <summary>Adds every active object with this tag to <paramref name="results"/> (cleared first).</summary>
    public int FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) results.Add(list[i]);
        return results.Count;
    }

    public int CountWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy && !list[i].IsDestroyed) n++;
        return n;
    }

    /// <summary>The first active object with this name.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].ActiveInHierarchy && _objects[i].Name == name) return _objects[i];
        return null;
    }

    /// <summary>Marks the object and its children destroyed now, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed || obj.IsRemoved) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, Clock.TimeExact + delay));
            return;
        }
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
        if (!InFrame) RemoveDestroyed();
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Children) MarkDestroyed(c);
    }

    // ---- state hash ----

    /// <summary>
    /// Adds the simulation's state to a hash: the clock, the random generator, and every object in creation order
    /// (name, active, position, rotation) with the velocities of every rigid body. The same run gives the same hash on
    /// every machine; the game adds its own counters on top.
    /// </summary>
    public void AddStateTo(ref Diagnostics.StateHasher hasher)
    {
        hasher.Add(Clock.FrameCount);
        hasher.Add(Clock.TimeExact);
        hasher.Add(Clock.TimeScale);
        Random.AddTo(ref hasher);
        hasher.Add(_objects.Count);
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsRemoved) continue;
            hasher.Add(o.Name);
            hasher.Add(o.ActiveInHierarchy);
            hasher.Add(o.Position);
            hasher.Add(o.Rotation);
        }
        var bodies = Physics.Bodies;
        hasher.Add(bodies.Count);
        for (int i = 0; i < bodies.Count; i++)
        {
            hasher.Add(bodies[i].Velocity);
            hasher.Add(bodies[i].AngularVelocity);
        }
    }

    // ---- the frame ----

    /// <summary>Plays one frame of <paramref name="frameSeconds"/> real seconds (cut to 0.25 s).</summary>
    public void Step(float frameSeconds = 1f / 60f)
    {
        if (InFrame) throw new InvalidOperationException("a frame is already running");
        InFrame = true;
        // 0. the frame's input from outside, through the one door (live or from a replay)
        frameSeconds = Door.BeginFrame(frameSeconds);
        Audio.ClearEvents();
        float dt = Math.Clamp(float.IsNaN(frameSeconds) ? 0f : frameSeconds, 0f, GameClock.MaxFrameTime);
        float scaled = dt * Clock.TimeScale;
        Clock.FrameCount++;
        Clock.UnscaledDeltaTime = dt;
        Clock.UnscaledTimeExact += dt;
        Clock.TimeExact += scaled;
        Clock.DeltaTime = scaled;
        // Snapshot transitions run on real time; one started during this frame moves from the next frame on.
        Audio.Mixer.Advance(dt);

        // 1. input
        Input.Latch();
        Door.Latched();
        PointerPass?.Invoke();

        // 2. starts
        RunStarts();

        // 3. physics ticks, fed by the scaled frame time
        _physicsAccumulator += scaled;
        int ticks = 0;
        while (_physicsAccumulator >= GameClock.FixedDeltaTime - 1e-7 && ticks < 5)
        {
            Clock.DeltaTime = GameClock.FixedDeltaTime;
            RunStarts();
            RunPhysicsSteps();
            // Objects created by the physics steps start before they first move or touch anything.
            RunStarts();
            Physics.Tick(GameClock.FixedDeltaTime);
            _physicsAccumulator -= GameClock.FixedDeltaTime;
            ticks++;
        }
        if (ticks == 5 && _physicsAccumulator > GameClock.FixedDeltaTime) _physicsAccumulator = GameClock.FixedDeltaTime;
        Clock.DeltaTime = scaled;

        // 4. frame steps
        RunStarts();
        RunFrameSteps();

        // 5. timed calls, delayed destruction, sequences
        if (!Clock.Paused) RunDelayedDestroys();
        Scheduler.RunDueCalls();
        Scheduler.ResumeSequences();

        // 6. GUI pass
        RunGui();

        // 7. leaving objects, became invisible, scene load
        Rendering.UpdateVisibility();
        RemoveDestroyed();
        if (Scenes.CarryOutRequest()) RemoveDestroyed();
        Input.EndFrame();
        Door.EndFrame();
        InFrame = false;
    }

    /// <summary>Set by the UI: turns the frame's pointer input into pointer events, after input is latched.</summary>
    public Action? PointerPass { get; set; }

    /// <summary>Set by the UI: runs its immediate-mode pass after the behaviours' GUI hooks.</summary>
    public Action? GuiPass { get; set; }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.Started || b.Object.IsRemoved) continue;
            if (!b.IsActiveAndEnabled)
            {
                _startKeep.Add(b);
                continue;
            }
            b.Started = true;
            try { b.OnStart(); }
            catch (Exception e) when (!_throwOnError) { ReportBehaviourError(b, "on start", e); }
        }
        (_startQueue, _startKeep) = (_startKeep, _startQueue);
        _startKeep.Clear();
    }

    private void RunPhysicsSteps()
    {
        int count = _physicsSteppers.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _physicsSteppers[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.PhysicsStep(); }
            catch (Exception e) when (!_throwOnError) { ReportBehaviourError(b, "physics step", e); }
        }
    }

    private void RunFrameSteps()
    {
        int count = _frameSteppers.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _frameSteppers[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.FrameStep(); }
            catch (Exception e) when (!_throwOnError) { ReportBehaviourError(b, "frame step", e); }
        }
    }

    private void RunGui()
    {
        int count = _guiDrawers.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _guiDrawers[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.OnGui(); }
            catch (Exception e) when (!_throwOnError) { ReportBehaviourError(b, "GUI pass", e); }
        }
        GuiPass?.Invoke();
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        double now = Clock.TimeExact;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var (obj, due) = _delayedDestroys[i];
            if (due <= now) Destroy(obj);
        }
        _delayedDestroys.RemoveAll(d => d.Obj.IsDestroyed || d.Obj.IsRemoved);
    }

    // ---- removal ----

    private void RemoveDestroyed()
    {
        if (_destroyQueue.Count == 0) return;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var root = _destroyQueue[i];
            if (root.IsRemoved) continue;
            root.DetachChildFromParentOnRemove();
            RemoveTree(root);
        }
        _destroyQueue.Clear();
        ForgetRemoved();
    }

    private void RemoveTree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.IsRemoved = true;
        UnindexTag(obj, obj.Tag);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].Detach();
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) RemoveTree(children[i]);
    }

    private void ForgetRemoved()
    {
        _objects.RemoveAll(static o => o.IsRemoved);
        _behaviours.RemoveAll(static b => b.Object.IsRemoved);
        _frameSteppers.RemoveAll(static b => b.Object.IsRemoved);
        _physicsSteppers.RemoveAll(static b => b.Object.IsRemoved);
        _guiDrawers.RemoveAll(static b => b.Object.IsRemoved);
        _pendingLoads.RemoveAll(static c => c.Object.IsRemoved);
        Physics.ForgetRemoved();
        Rendering.ForgetRemoved();
        Audio.ForgetRemoved();
        Scheduler.ForgetRemoved();
        ObjectsRemoved?.Invoke();
    }

    /// <summary>Raised after objects left the world, so that other subsystems (the UI) can forget them.</summary>
    public event Action? ObjectsRemoved;

    internal void RemoveNonPersistent()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Parent != null || o.Persistent || o.IsRemoved) continue;
            MarkDestroyed(o);
            _destroyQueue.Add(o);
        }
        RemoveDestroyed();
    }

    internal void BuildScene(Action<World> build)
    {
        BeginDeferLoads();
        try { build(this); }
        finally { EndDeferLoads(); }
    }

    // ---- components and hooks ----

    internal void BeginDeferLoads() => _deferDepth++;

    internal void EndDeferLoads()
    {
        if (--_deferDepth == 0) FlushLoads();
    }

    internal void Attach(SceneObject obj, Component c)
    {
        c.Object = obj;
        c.Id = _nextComponentId++;
        obj.AddComponentInternal(c);
        c.Attach();
        if (c is Behaviour b)
        {
            b.Hooks = HookSet.For(b.GetType());
            _behaviours.Add(b);
            if (b.Hooks.FrameStep) _frameSteppers.Add(b);
            if (b.Hooks.PhysicsStep) _physicsSteppers.Add(b);
            if (b.Hooks.Gui) _guiDrawers.Add(b);
        }
        if (c is Behaviour or AudioSource)
        {
            _pendingLoads.Add(c);
            if (_deferDepth == 0) FlushLoads();
        }
    }

    private void FlushLoads()
    {
        if (_flushing) return;
        _flushing = true;
        try
        {
            // The list can grow while hooks run (an on load that creates objects).
            for (int i = 0; i < _pendingLoads.Count; i++)
            {
                var c = _pendingLoads[i];
                if (c.Object.IsDestroyed || !c.Object.ActiveInHierarchy) continue;
                _pendingLoads[i] = null!;
                Load(c);
            }
            _pendingLoads.RemoveAll(static c => c == null || c.Object.IsRemoved);
        }
        finally
        {
            _flushing = false;
        }
    }

    private bool _flushing;

    private void Load(Component c)
    {
        if (c is AudioSource a)
        {
            a.Loaded();
            return;
        }
        var b = (Behaviour)c;
        if (b.Loaded) return;
        b.Loaded = true;
        try { b.OnLoad(); }
        catch (Exception e) when (!_throwOnError) { ReportBehaviourError(b, "on load", e); }
        _startQueue.Add(b);
        BehaviourEnabledChanged(b);
    }

    internal void ObjectActivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { Loaded: false } b && !_pendingLoads.Contains(b)) _pendingLoads.Add(b);
        }
        // Behaviours attached while the object was inactive are still waiting in the list: load them now.
        if (_pendingLoads.Count > 0 && _deferDepth == 0) FlushLoads();
    }

    internal void BehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Loaded) return;
        bool should = b.IsActiveAndEnabled;
        if (should && !b.EnableSent)
        {
            b.EnableSent = true;
            try { b.OnEnable(); }
            catch (Exception e) when (!_throwOnError) { ReportBehaviourError(b, "on enable", e); }
            if (!b.Started && !_startQueue.Contains(b)) _startQueue.Add(b);
        }
        else if (!should && b.EnableSent)
        {
            b.EnableSent = false;
            try { b.OnDisable(); }
            catch (Exception e) when (!_throwOnError) { ReportBehaviourError(b, "on disable", e); }
        }
    }

    internal void Invoke(Behaviour b, Action<Behaviour> call, string name)
    {
        try { call(b); }
        catch (Exception e) when (!_throwOnError) { ReportBehaviourError(b, name, e); }
    }

    internal void ReportBehaviourError(Behaviour b, string where, Exception e)
    {
        BehaviourErrors++;
        Log.Write($"Error in {b.GetType().Name}.{where} on '{b.Object.Name}': {e.GetType().Name}: {e.Message}");
        if (_throwOnError) throw new InvalidOperationException($"{b.GetType().Name}.{where} failed", e);
    }

    /// <summary>
    /// Tells the behaviours of <paramref name="own"/>'s object (and of its body's object) about a trigger contact.
    /// With <paramref name="secondSide"/>, the contact was already handed to the other side, whose handler may have
    /// switched this object off: it still hears the contact it took part in, unless it was destroyed.
    /// </summary>
    internal void DispatchTrigger(Collider own, Collider other, bool entry, bool secondSide = false)
    {
        _secondSide = secondSide;
        DispatchTriggerTo(own.Object, other, entry);
        var bodyObj = own.AttachedBody?.Object;
        if (bodyObj != null && bodyObj != own.Object && !bodyObj.IsDestroyed) DispatchTriggerTo(bodyObj, other, entry);
    }

    private bool _secondSide;

    private void DispatchTriggerTo(SceneObject obj, Collider other, bool entry)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Hooks.Triggers || !b.Loaded) continue;
            bool hears = _secondSide ? b.Enabled && !b.Object.IsDestroyed : b.IsActiveAndEnabled;
            if (!hears || other.Object.IsDestroyed) continue;
            try
            {
                if (entry) b.OnTriggerEntry(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e) when (!_throwOnError) { ReportBehaviourError(b, entry ? "trigger entry" : "trigger exit", e); }
        }
    }

    internal void DispatchCollision(Contact contact)
    {
        var obj = contact.Collider.Object;
        DispatchCollisionTo(obj, contact);
        var bodyObj = contact.Collider.AttachedBody?.Object;
        if (bodyObj != null && bodyObj != obj && !bodyObj.IsDestroyed) DispatchCollisionTo(bodyObj, contact);
    }

    private void DispatchCollisionTo(SceneObject obj, Contact contact)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Hooks.Collisions || !b.IsActiveAndEnabled) continue;
            if (contact.OtherObject.IsDestroyed) continue;
            try { b.OnCollisionEntry(contact); }
            catch (Exception e) when (!_throwOnError) { ReportBehaviourError(b, "collision entry", e); }
        }
    }

    internal void DispatchBecameInvisible(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Hooks.BecameInvisible || !b.IsActiveAndEnabled) continue;
            try { b.OnBecameInvisible(); }
            catch (Exception e) when (!_throwOnError) { ReportBehaviourError(b, "became invisible", e); }
        }
    }

    internal void DispatchSceneLoaded(int index)
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (!b.Hooks.SceneLoaded || !b.Loaded || !b.IsActiveAndEnabled) continue;
            try { b.OnSceneLoaded(index); }
            catch (Exception e) when (!_throwOnError) { ReportBehaviourError(b, "scene loaded", e); }
        }
    }

    // ---- tags ----

    internal void Retag(SceneObject obj, string oldTag, string newTag)
    {
        UnindexTag(obj, oldTag);
        IndexTag(obj, newTag);
    }

    private void IndexTag(SceneObject obj, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>();
        // Keep creation order so that "the first" is stable.
        int at = list.Count;
        while (at > 0 && list[at - 1].Id > obj.Id) at--;
        list.Insert(at, obj);
    }

    private void UnindexTag(SceneObject obj, string tag)
    {
        if (_byTag.TryGetValue(tag, out var list)) list.Remove(obj);
    }

    public void Dispose()
    {
        Storage.Save();
        Log.Dispose();
    }
}

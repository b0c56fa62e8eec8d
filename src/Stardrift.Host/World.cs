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
using Stardrift.Host.Ui;

namespace Stardrift.Host;

/// <summary>
/// Everything of one running game: its objects, clock, physics, input, UI, audio, storage, log, random numbers and
/// platform. Nothing is static, so two worlds can run side by side. <see cref="Step"/> plays one frame.
/// </summary>
public sealed class World : IDisposable
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly PhysicsTicks _physicsTicks;

    /// <summary>
    /// A world with nothing in it yet: opens the log file and reads the store when <see cref="WorldOptions.DataDirectory"/>
    /// is set, and starts the platform with the local stand-ins (offline game services, house banners, the game's own
    /// video). Null options are the defaults: seed 1, everything in memory.
    /// </summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = new Log { ToConsole = options.LogToConsole };
        DataDirectory = options.DataDirectory;
        Seed = options.Seed;
        if (DataDirectory != null) Log.OpenFile(Path.Combine(DataDirectory, WorldOptions.LogFileName));
        Hooks = new HookInvoker(Log, options.ThrowOnBehaviourError);
        Loads = new LoadQueue(Hooks);
        Tags = new TagIndex();
        Registry = new ObjectRegistry(this, Tags, Hooks, Loads);
        Clock = new GameClock();
        Random = new RandomSource(options.Seed);
        Platform = new PlatformInfo(this);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        _physicsTicks = new PhysicsTicks(Clock, Loads, Hooks, Physics);
        Input = new InputState();
        Door = new InputDoor(this);
        Ui = new UiSystem(this);
        Register(Ui);
        Audio = new AudioSystem();
        Rendering = new RenderSystem(this);
        Camera = new Camera(Platform);
        Scenes = new SceneManager(this);
        Storage = new KeyValueStore(Log, DataDirectory == null ? null : Path.Combine(DataDirectory, WorldOptions.StoreFileName));
    }

    /// <summary>The folder of the store and the log; null when the world keeps everything in memory.</summary>
    public string? DataDirectory { get; }

    /// <summary>The seed the world's random numbers began with.</summary>
    public int Seed { get; }
    /// <summary>The game's text log.</summary>
    public Log Log { get; }
    /// <summary>Game and real time, the time scale and the frame count.</summary>
    public GameClock Clock { get; }
    /// <summary>The one seeded generator every random draw of the simulation comes from.</summary>
    public RandomSource Random { get; }
    /// <summary>The device and the outside services: language, screen size, quitting, game services, banners, videos, browser.</summary>
    public PlatformInfo Platform { get; }
    /// <summary>Timed calls and timed sequences; behaviours use their own shortcuts to it.</summary>
    public Scheduler Scheduler { get; }
    /// <summary>Bodies, colliders, contacts and queries, stepped 50 times a second of game time.</summary>
    public PhysicsWorld Physics { get; }
    /// <summary>Keys, pointer, stick and virtual axes as latched for this frame.</summary>
    public InputState Input { get; }

    /// <summary>The one door through which every frame takes in the outside (recorded, or played back from a replay).</summary>
    public InputDoor Door { get; }
    /// <summary>The UI: canvases and their elements, layout, drawing and the pointer's routing; created with the world.</summary>
    public UiSystem Ui { get; }
    /// <summary>What the frame asked to hear, and the mixer.</summary>
    public AudioSystem Audio { get; }
    /// <summary>The renderers the window draws, and which of them the camera sees.</summary>
    public RenderSystem Rendering { get; }
    /// <summary>The camera looking down on the play field; converts screen points to world points and back.</summary>
    public Camera Camera { get; }
    /// <summary>The scenes by build index, and the load requested for the end of the frame.</summary>
    public SceneManager Scenes { get; }
    /// <summary>The persistent store of settings and progress; saved when the world is disposed, and when the game asks.</summary>
    public KeyValueStore Storage { get; }

    internal HookInvoker Hooks { get; }
    internal LoadQueue Loads { get; }
    internal TagIndex Tags { get; }
    internal ObjectRegistry Registry { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    // ---- the frame ----

    /// <summary>Plays one frame of <paramref name="frameSeconds"/> real seconds (cut to 0.25 s).</summary>
    public void Step(float frameSeconds = 1f / 60f)
    {
        BeginFrame(frameSeconds);
        ReadInput();                                       // 1. input for the frame
        Loads.RunStarts();                                 // 2. on start of behaviours not started yet
        _physicsTicks.Run();                               // 3. fixed physics ticks, fed by the scaled frame time
        RunFrameSteps();                                   // 4. frame steps, in creation order
        RunTimedCalls();                                   // 5. delayed destroys, timed calls due, sequences
        RunGuiPass();                                      // 6. GUI hooks, then the UI's layout
        RemoveAndLoad();                                   // 7. leaving objects, then a requested scene load
        EndFrame();
    }

    /// <summary>Physics ticks the last frame ran.</summary>
    public int LastFramePhysicsTicks => _physicsTicks.LastFrameTicks;

    private void BeginFrame(float frameSeconds)
    {
        if (InFrame) throw new InvalidOperationException("a frame is already running");
        InFrame = true;
        // The frame's length and input come through the one door, live or from a replay.
        frameSeconds = Door.BeginFrame(frameSeconds);
        Audio.BeginFrame();
        Clock.BeginFrame(frameSeconds);
        // Snapshot transitions run on real time; one started during this frame moves from the next frame on.
        Audio.Mixer.Advance(Clock.UnscaledDeltaTime);
    }

    /// <summary>Keys and touches are latched, the outside services' results delivered, and the touches turned into
    /// the UI's pointer events.</summary>
    private void ReadInput()
    {
        Input.Latch();
        Door.Latched();
        Platform.DeliverResults();
        Ui.RunPointerPass();
    }

    private void RunFrameSteps()
    {
        Loads.RunStarts();
        Hooks.RunFrameSteps();
    }

    private void RunTimedCalls()
    {
        if (!Clock.Paused) Registry.RunDelayedDestroys(Clock.TimeExact);
        Scheduler.RunDueCalls();
        Scheduler.ResumeSequences();
    }

    private void RunGuiPass()
    {
        Hooks.RunGui();
        Ui.RunGuiPass();
    }

    private void RemoveAndLoad()
    {
        Rendering.UpdateVisibility();
        RemoveDestroyed();
        if (Scenes.CarryOutRequest()) RemoveDestroyed();
    }

    private void EndFrame()
    {
        Input.EndFrame();
        Door.EndFrame();
        Audio.EndFrame();
        InFrame = false;
    }

    // ---- state hash ----

    /// <summary>
    /// Adds the simulation's state to a hash: the clock, the random generator, and every object in creation order
    /// (its id, active, local position and rotation) with the velocities of every rigid body. The same run gives the
    /// same hash on every machine; the game adds its own counters on top.
    /// </summary>
    public void AddStateTo(ref Diagnostics.StateHasher hasher)
    {
        hasher.Add(Clock.FrameCount);
        hasher.Add(Clock.TimeExact);
        hasher.Add(Clock.TimeScale);
        Random.AddTo(ref hasher);
        Platform.ServicesDoor.AddStateTo(ref hasher);
        hasher.Add(Registry.Count);
        for (var o = Registry.First; o != null; o = o.NextCreated)
        {
            // Ids count creations, so the same objects made in the same order have the same ids.
            hasher.Add(o.Id);
            hasher.Add(o.ActiveSelf);
            hasher.Add(o.LocalPosition);
            hasher.Add(o.LocalRotation);
        }
        var bodies = Physics.Bodies;
        hasher.Add(bodies.Count);
        for (int i = 0; i < bodies.Count; i++)
        {
            hasher.Add(bodies[i].Velocity);
            hasher.Add(bodies[i].AngularVelocity);
        }
    }

    // ---- services of the game, one per type ----

    /// <summary>A game service the behaviours reach by type (one per type; registering again replaces it).</summary>
    public void Register<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The game service registered as <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">No service of that type is registered.</exception>
    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} registered");

    /// <summary>The game service registered as <typeparamref name="T"/>, or null.</summary>
    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- objects: created, found and destroyed through the registry and the tag index ----

    /// <summary>Every object in the scene in creation order, children included; those destroyed this frame stay until it ends.</summary>
    public IReadOnlyList<SceneObject> Objects => Registry.Objects;

    /// <summary>Scene objects made since the world began (templates count every object they build).</summary>
    public long ObjectsCreated => Registry.Created;

    /// <summary>Exceptions thrown by behaviours and logged.</summary>
    public int BehaviourErrors => Hooks.Errors;

    /// <summary>Creates an empty scene object and returns a builder for it.</summary>
    public ObjectBuilder Object(string name) => new(Registry.Create(name));

    /// <summary>Builds a fresh copy of the template at this position and rotation; its load hooks run after it is placed.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation)
    {
        Loads.BeginDefer();
        try
        {
            var obj = template.Build(this);
            obj.Position = position;
            obj.Rotation = rotation;
            return obj;
        }
        finally
        {
            Loads.EndDefer();
        }
    }

    /// <summary>Builds a fresh copy of the template where the template places it.</summary>
    public SceneObject Instantiate(Template template)
    {
        Loads.BeginDefer();
        try
        {
            return template.Build(this);
        }
        finally
        {
            Loads.EndDefer();
        }
    }

    /// <summary>The first active object with this tag, in creation order (objects destroyed this frame included).</summary>
    public SceneObject? FindWithTag(string tag) => Tags.First(tag);

    /// <summary>Adds every active object with this tag to <paramref name="results"/> (cleared first).</summary>
    public int FindAllWithTag(string tag, List<SceneObject> results) => Tags.All(tag, results);

    /// <summary>Active objects with this tag that are not destroyed.</summary>
    public int CountWithTag(string tag) => Tags.Count(tag);

    /// <summary>The first active object with this name.</summary>
    public SceneObject? Find(string name) => Registry.Find(name);

    /// <summary>Marks the object and its children destroyed now, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null) return;
        Registry.Destroy(obj, delay, Clock.TimeExact);
        if (!InFrame) RemoveDestroyed();
    }

    /// <summary>Destroyed objects leave the scene, and every subsystem forgets them.</summary>
    private void RemoveDestroyed()
    {
        if (!Registry.RemoveDestroyed()) return;
        Hooks.ForgetRemoved();
        Loads.ForgetRemoved();
        Physics.ForgetRemoved();
        Rendering.ForgetRemoved();
        Audio.ForgetRemoved();
        Scheduler.ForgetRemoved();
        Ui.ForgetRemoved();
    }

    /// <summary>A scene load begins: every object that is not persistent leaves.</summary>
    internal void RemoveNonPersistent()
    {
        Registry.DestroyNonPersistent();
        RemoveDestroyed();
    }

    /// <summary>Builds a scene's objects; their load hooks run once all are in place.</summary>
    internal void BuildScene(Action<World> build)
    {
        Loads.BeginDefer();
        try { build(this); }
        finally { Loads.EndDefer(); }
    }

    /// <summary>Saves the store and closes the log. The world can still be read afterwards but should not be stepped.</summary>
    public void Dispose()
    {
        Storage.Save();
        Log.Dispose();
    }
}

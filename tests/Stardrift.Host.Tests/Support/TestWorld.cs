using System.Numerics;
using Stardrift.Host.Physics;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Host.Tests.Support;

/// <summary>Headless worlds and small behaviours the host tests share.</summary>
internal static class TestWorld
{
    public static World Create(int seed = 1) => new(new WorldOptions { Seed = seed, ThrowOnBehaviourError = true });

    /// <summary>Plays <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public static void Run(this World world, int frames, float seconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) world.Step(seconds);
    }

    /// <summary>One frame of exactly one physics tick.</summary>
    public static void Tick(this World world, int ticks = 1) => world.Run(ticks, Stardrift.Host.Time.GameClock.FixedDeltaTime);

    /// <summary>A static trigger box without a body (the boundary, a pick-up zone).</summary>
    public static ObjectBuilder Volume(this World world, string name, Vector3 at, Vector3 size) =>
        world.Object(name).At(at).Box(size, trigger: true);

    /// <summary>A small trigger sphere on a kinematic body moving at <paramref name="velocity"/> (a bolt).</summary>
    public static ObjectBuilder Bolt(this World world, string name, Vector3 at, Vector3 velocity, float radius = 0.2f) =>
        world.Object(name).At(at).Sphere(radius, trigger: true)
            .With<RigidBody>(b => { b.IsKinematic = true; b.Velocity = velocity; });

    public static readonly MeshData Triangle = new("triangle",
        [0.5f, 0, 0, -0.5f, 0, 0, 0, 0, 0.5f],
        [0, 1, 0, 0, 1, 0, 0, 1, 0]);
}

/// <summary>Writes every hook it hears to a shared log as "frame:id.hook".</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Log = new();
    public string Who = "r";

    private void Note(string hook) => Log.Add($"{World.Clock.FrameCount}:{Who}.{hook}");

    protected internal override void OnLoad() => Note("load");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnStart() => Note("start");
    protected internal override void PhysicsStep() => Note("physics");
    protected internal override void FrameStep() => Note("frame");
    protected internal override void OnTriggerEntry(Collider other) => Note("entry " + other.Object.Name);
    protected internal override void OnTriggerExit(Collider other) => Note("exit " + other.Object.Name);
    protected internal override void OnCollisionEntry(Contact contact) => Note("collision " + contact.OtherObject.Name);
    protected internal override void OnBecameInvisible() => Note("invisible");
    protected internal override void OnSceneLoaded(int buildIndex) => Note("scene " + buildIndex);

    /// <summary>The log without the frame numbers, for order checks.</summary>
    public static List<string> Strip(List<string> log) => log.Select(l => l[(l.IndexOf(':') + 1)..]).ToList();
}

/// <summary>Counts trigger entries and exits, optionally destroying whatever enters.</summary>
internal sealed class TriggerCounter : Behaviour
{
    public int Entries, Exits;
    public bool DestroyEntering;
    public readonly List<string> Seen = new();

    protected internal override void OnTriggerEntry(Collider other)
    {
        Entries++;
        Seen.Add("entry " + other.Object.Name);
        if (DestroyEntering) World.Destroy(other.Object);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Exits++;
        Seen.Add("exit " + other.Object.Name);
    }
}

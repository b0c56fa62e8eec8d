using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stardrift.Host;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Time;

namespace Stardrift.Bench;

/// <summary>
/// The life of one spawned object tree from start to end: it is built from its template, lives one frame (its
/// behaviours start, its gun starts a sequence, its timer arms a delayed destroy) and is destroyed again, in a world
/// that also holds <see cref="Idle"/> objects that take no part, most of them inactive like a menu's. A shot is one
/// object with seven components, a burst a root with twelve parts. The figures with and without the idle objects
/// should be the same: a tree leaves in time proportional to its own size, not the world's.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class ObjectLifecycleBenchmark
{
    private static readonly MeshData Mesh = new("triangle", [0.5f, 0, 0, -0.5f, 0, 0, 0, 0, 0.5f], [0, 1, 0, 0, 1, 0, 0, 1, 0]);

    private World _world = null!;
    private Template _shot = null!;
    private Template _burst = null!;

    [Params(0, 1_000)]
    public int Idle { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = BuildWorld(Idle);
        _shot = new Template("Shot", static w => w.Object("Shot").Tag("Enemy")
            .Renderer(Mesh, Rgba.White)
            .Capsule(0.1f, 0.6f, direction: 2, trigger: true)
            .Body(mass: 0.1f, kinematic: true)
            .With<Drifter>(static d => d.Speed = 4f)
            .With<Expiry>(static e => e.Lifetime = 5f)
            .With<Gun>()
            .With<Marker>());
        _burst = new Template("Burst", static w =>
        {
            var root = w.Object("Burst").With<Expiry>(static e => e.Lifetime = 2f);
            for (int i = 0; i < 12; i++)
            {
                w.Object("Burst_Part").Parent(root)
                    .Renderer(Mesh, Rgba.White)
                    .Body(mass: 0.1f, kinematic: true)
                    .With<Drifter>(static d => d.Speed = 0.5f);
            }
            return root;
        });
        for (int i = 0; i < 100; i++)
        {
            Shot();
            Burst();
        }
    }

    private static World BuildWorld(int idle)
    {
        var world = new World(new WorldOptions { Seed = 7 });
        for (int i = 0; i < idle; i++) world.Object("Idle").Active(i % 8 == 0).With<Idler>();
        return world;
    }

    [Benchmark]
    public void Shot() => Live(_shot);

    [Benchmark]
    public void Burst() => Live(_burst);

    private void Live(Template template)
    {
        var obj = _world.Instantiate(template, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        _world.Step(1f / 60f);
        _world.Destroy(obj);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_world.BehaviourErrors != 0) throw new InvalidOperationException($"{_world.BehaviourErrors} behaviour errors");
        if (_world.Objects.Count != Idle) throw new InvalidOperationException($"{_world.Objects.Count - Idle} spawned objects were left behind");
        _world.Dispose();
    }

    /// <summary>Has no hooks: it is in no stage's list and costs a frame nothing.</summary>
    private sealed class Idler : Behaviour;

    private sealed class Drifter : Behaviour
    {
        public float Speed;

        protected override void PhysicsStep() => Object.LocalPosition += new Vector3(0f, 0f, Speed * Clock.DeltaTime);
    }

    private sealed class Expiry : Behaviour
    {
        public float Lifetime;

        protected override void OnStart() => World.Destroy(Object, Lifetime);
    }

    private sealed class Gun : Behaviour
    {
        public int Shots;

        protected override void OnStart() => StartSequence(Fire());

        private IEnumerator<Wait> Fire()
        {
            while (true)
            {
                Shots++;
                yield return Wait.Seconds(0.3f);
            }
        }
    }

    private sealed class Marker : Behaviour
    {
        public int Frames;

        protected override void FrameStep() => Frames++;
    }
}

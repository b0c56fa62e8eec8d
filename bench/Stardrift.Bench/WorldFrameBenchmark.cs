using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stardrift.Host;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Bench;

/// <summary>
/// One world frame of exactly one physics tick: N small trigger bodies drifting inside one big boundary volume that
/// destroys whatever leaves it. The bodies bounce off the inside of the boundary, so none ever leaves.
/// A short job, but with enough iterations that the 1,000 to 10,000 scaling can be read off the table.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class WorldFrameBenchmark
{
    private World _world = null!;
    private Boundary _boundary = null!;

    [Params(100, 1_000, 10_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = BuildField(N, out _boundary);
        for (int i = 0; i < 100; i++) _world.Step(0.02f);
        if (_boundary.Leavers != 0) throw new InvalidOperationException("bodies left the boundary during warm-up");
    }

    [Benchmark]
    public void Frame() => _world.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_boundary.Leavers != 0) throw new InvalidOperationException($"{_boundary.Leavers} bodies left the boundary");
        _world.Dispose();
    }

    /// <summary>About one body per 4 m², so that the density, and the cost per body, stays the same for every N.</summary>
    public static World BuildField(int n, out Boundary boundary)
    {
        var world = new World(new WorldOptions { Seed = 7 });
        float half = MathF.Sqrt(4f * n) * 0.5f;
        boundary = world.Object("Boundary").Box(new Vector3(2 * half + 2, 2, 2 * half + 2), trigger: true)
            .With<Boundary>(b => b.HalfSize = half).Object.GetComponent<Boundary>()!;
        var random = world.Random;
        for (int i = 0; i < n; i++)
        {
            var at = new Vector3(random.Range(-half, half), 0, random.Range(-half, half));
            var heading = random.Range(0f, MathF.Tau);
            float speed = random.Range(1f, 3f);
            world.Object("Drifter").Tag("Drifter").At(at).Sphere(0.25f, trigger: true)
                .With<RigidBody>(rb =>
                {
                    rb.IsKinematic = true;
                    rb.Velocity = new Vector3(MathF.Cos(heading) * speed, 0, MathF.Sin(heading) * speed);
                });
        }
        boundary.Collect();
        return world;
    }
}

/// <summary>Destroys what leaves the field, and turns the drifters back at its edges before they can.</summary>
public sealed class Boundary : Behaviour
{
    public float HalfSize { get; set; }
    public int Leavers { get; private set; }
    private readonly List<SceneObject> _drifters = new();
    private readonly List<RigidBody> _bodies = new();

    public void Collect()
    {
        World.FindAllWithTag("Drifter", _drifters);
        _bodies.Clear();
        foreach (var d in _drifters) _bodies.Add(d.GetComponent<RigidBody>()!);
    }

    protected override void PhysicsStep()
    {
        float h = HalfSize;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var p = b.Position;
            var v = b.Velocity;
            if ((p.X > h && v.X > 0) || (p.X < -h && v.X < 0)) v.X = -v.X;
            if ((p.Z > h && v.Z > 0) || (p.Z < -h && v.Z < 0)) v.Z = -v.Z;
            b.Velocity = v;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        Leavers++;
        World.Destroy(other.Object);
    }
}

using System.Globalization;
using System.Numerics;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Player;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Host.Audio;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.Gameplay;

public class EnemyShipTests
{
    private const float Frame = 1f / 60f;

    private static World NewWorld(int seed = 5) => new(new WorldOptions { Seed = seed, ThrowOnBehaviourError = true });

    /// <summary>A gun on an object of its own, firing a marker that records when and where each shot left.</summary>
    private sealed class GunRig
    {
        public readonly List<(float Time, SceneObject Shot)> Shots = new();
        public readonly List<float> Sounds = new();
        public readonly SceneObject[] Spawns;
        public readonly Done_WeaponController Gun;
        public readonly AudioSource Audio;
        private readonly World _world;

        public GunRig(World world, int spawnCount, Action<Done_WeaponController> configure)
        {
            _world = world;
            var gun = world.Object("Gun").At(1f, 0f, 5f).Audio(new AudioClip("Pew", new float[2205], 22050)).Object;
            Spawns = new SceneObject[spawnCount];
            for (int i = 0; i < spawnCount; i++)
                Spawns[i] = world.Object("ShotSpawn").Parent(gun).At(i - 1f, 0f, -0.5f).Rotated(Rotations.Heading(180f));
            Done_WeaponController weapon = null!;
            new ObjectBuilder(gun).With(out weapon, w =>
            {
                w.shot = new Template("Marker", w2 =>
                {
                    SceneObject obj = w2.Object("Marker");
                    Shots.Add((w2.Clock.Time, obj));
                    return obj;
                });
                w.shotSpawns = Spawns;
                configure(w);
            });
            Gun = weapon;
            Audio = gun.GetComponent<AudioSource>()!;
        }

        public void Run(float seconds)
        {
            int frames = (int)MathF.Round(seconds / Frame);
            for (int i = 0; i < frames; i++)
            {
                _world.Step(Frame);
                foreach (var e in _world.Audio.Events)
                    if (e.Source == Audio && e.Kind == AudioEventKind.Play) Sounds.Add(_world.Clock.Time);
            }
        }
    }

    private static void AssertTimes(float[] expected, List<float> actual, string what)
    {
        Assert.True(expected.Length == actual.Count,
            $"{what}: expected at [{string.Join(", ", expected)}], got [{string.Join(", ", actual.Select(t => t.ToString("F3", CultureInfo.InvariantCulture)))}]");
        for (int i = 0; i < expected.Length; i++)
            Assert.True(actual[i] >= expected[i] - 0.001f && actual[i] < expected[i] + 0.02f,
                $"{what} {i + 1} expected at {expected[i]} s, came at {actual[i]:F3} s");
    }

    // Bursts: NumOfBullets volleys each followed by fireRate, then Pause; the start delay only once.
    // Continuous: the first volley after delay, then one every fireRate.
    [Theory]
    [InlineData(3, 0.5f, 0f, 2f, 1f, new[] { 1.0f, 1.5f, 2.0f, 4.5f, 5.0f, 5.5f })]
    [InlineData(1, 0.25f, 0f, 1f, 0f, new[] { 0f, 1.25f, 2.5f, 3.75f, 5.0f })]
    [InlineData(0, 0.75f, 1f, 0f, 0f, new[] { 1.0f, 1.75f, 2.5f, 3.25f, 4.0f, 4.75f, 5.5f })]
    [InlineData(-2, 0.5f, 0f, 1f, 0f, new float[0])]  // a negative burst only ever waits
    public void Gun_fires_its_volleys_on_time(int numOfBullets, float fireRate, float delay, float pause, float startDelay, float[] expected)
    {
        using var world = NewWorld();
        var rig = new GunRig(world, 2, w =>
        {
            w.NumOfBullets = numOfBullets;
            w.fireRate = fireRate;
            w.delay = delay;
            w.Pause = pause;
            w.StartDelay = startDelay;
        });

        rig.Run(6.2f);

        // Without a stagger both spawn points fire in the same frame, followed by one sound.
        var volleys = new List<float>();
        for (int i = 0; i < rig.Shots.Count; i += 2)
        {
            volleys.Add(rig.Shots[i].Time);
            Assert.Equal(rig.Shots[i].Time, rig.Shots[i + 1].Time);
        }
        Assert.Equal(0, rig.Shots.Count % 2);
        // The gun starts in the first frame, 1/60 s in, so every volley may come up to a frame after its nominal time.
        AssertTimes(expected, volleys, "volley");
        Assert.Equal(volleys.Count, rig.Sounds.Count);
        Assert.Equal(0f, rig.Gun.StartDelay);
    }

    [Theory]
    [InlineData(0.25f, 0.2f)]   // 2.5 rounds to the even 2
    [InlineData(0.35f, 0.4f)]   // 3.5 rounds to the even 4
    [InlineData(0.26f, 0.3f)]
    [InlineData(0f, 0f)]
    public void Stagger_is_drawn_to_one_decimal_with_halves_to_even(float draw, float expectedRnd)
    {
        using var world = NewWorld();
        var rig = new GunRig(world, 1, w => { w.ShotSpawnDelayMin = draw; w.ShotSpawnDelayMax = draw; w.delay = 10f; w.fireRate = 1f; });
        world.Step(Frame);
        Assert.Equal(expectedRnd, rig.Gun.rnd);
    }

    [Fact]
    public void Staggered_volley_leaves_the_spawn_points_in_order_each_followed_by_the_sound()
    {
        using var world = NewWorld();
        // rnd = 2.0, so the spawn points fire 0.2 s apart.
        var rig = new GunRig(world, 3, w => { w.ShotSpawnDelayMin = 2f; w.ShotSpawnDelayMax = 2f; w.delay = 1f; w.fireRate = 5f; });
        rig.Run(2f);

        AssertTimes([1.0f, 1.2f, 1.4f], rig.Shots.Select(s => s.Time).ToList(), "shot");
        AssertTimes([1.2f, 1.4f, 1.6f], rig.Sounds, "sound");
        for (int i = 0; i < 3; i++)
        {
            // Each shot starts at its own spawn point, heading down the screen like it.
            var shot = rig.Shots[i].Shot;
            Assert.Equal(rig.Spawns[i].Position, shot.Position);
            Assert.True(Vector3.Distance(-Vector3.UnitZ, shot.Forward) < 1e-4f);
        }
    }

    [Fact]
    public void Gun_without_spawn_points_still_sounds_once_per_volley()
    {
        using var world = NewWorld();
        var rig = new GunRig(world, 0, w => { w.delay = 0.5f; w.fireRate = 1f; });
        rig.Run(2.7f);
        Assert.Empty(rig.Shots);
        AssertTimes([0.5f, 1.5f, 2.5f], rig.Sounds, "sound");
    }

    // ---- evasion ----

    private static (SceneObject Ship, Done_EvasiveManeuver Evasion, RigidBody Body) Ship(World world, Vector3 at, Action<Done_EvasiveManeuver> configure)
    {
        Done_EvasiveManeuver evasion = null!;
        var ship = world.Object("Ship").At(at).Body(mass: 2f).With(out evasion, e =>
        {
            e.boundary = new Done_Boundary(-5f, 5f, -20f, 20f);
            e.startWait = new Vector2(1000f, 1000f);   // no side-steps unless a case asks for them
            configure(e);
        }).Object;
        return (ship, evasion, ship.GetComponent<RigidBody>()!);
    }

    // Descending at 3 units/s from z = 8: stop at GoToZ, swing between GoToZ and BackToZ, or carry on to the
    // rectangle's bottom edge. Positions are sampled after each frame from 5 s to 12 s.
    [Theory]
    [InlineData(2f, 6f, 20f, 1.9f, 2f, 6f, 6.1f)]      // swings for ever, turning just past each depth
    [InlineData(4f, 0f, 20f, 3.9f, 4f, 3.9f, 4f)]      // halts at the first step below 4 and hovers there
    [InlineData(0f, 0f, 5f, -5.07f, -4.99f, -5.07f, -4.99f)]  // no depth control: held at the bottom edge
    public void Ship_holds_its_depths(float goToZ, float backToZ, float zMinDepth, float lowFrom, float lowTo, float highFrom, float highTo)
    {
        using var world = NewWorld();
        var (_, _, body) = Ship(world, new Vector3(0f, 0f, 8f), e =>
        {
            e.speed = -3f;
            e.GoToZ = goToZ;
            e.BackToZ = backToZ;
            e.boundary = new Done_Boundary(-5f, 5f, -zMinDepth, 20f);
        });

        float low = float.MaxValue, high = float.MinValue;
        int turns = 0;
        float lastVz = 0f;
        for (int i = 0; i < 12 * 60; i++)
        {
            world.Step(Frame);
            float vz = body.Velocity.Z;
            if (i >= 5 * 60)
            {
                low = MathF.Min(low, body.Position.Z);
                high = MathF.Max(high, body.Position.Z);
                if (vz != lastVz) turns++;
                Assert.True(vz == 0f || MathF.Abs(vz) == 3f, $"speed {vz}");
            }
            lastVz = vz;
        }
        Assert.InRange(low, lowFrom, lowTo);
        Assert.InRange(high, highFrom, highTo);
        if (backToZ != 0f) Assert.True(turns >= 4, $"the ship turned {turns} times in 7 s");
    }

    [Theory]
    [InlineData(0f, -1f)]    // on the centre line: to the left
    [InlineData(3f, -1f)]
    [InlineData(-3f, 1f)]
    public void Ship_side_steps_towards_the_centre_line(float x, float expectedSide)
    {
        for (int seed = 1; seed <= 5; seed++)
        {
            using var world = NewWorld(seed);
            var (_, evasion, body) = Ship(world, new Vector3(x, 0f, 8f), e =>
            {
                e.dodge = 2.5f;
                e.smoothing = 1000f;
                e.startWait = new Vector2(0.1f, 0.1f);
                e.maneuverTime = new Vector2(10f, 10f);
            });
            world.Frames(15);
            Assert.Equal(expectedSide, MathF.Sign(body.Velocity.X));
            Assert.InRange(MathF.Abs(body.Velocity.X), 1f, 2.5f);
            Assert.Equal(evasion.targetManeuver, body.Velocity.X);
        }
    }

    [Fact]
    public void Side_step_ends_after_its_time_and_the_side_speed_eases_in_and_out()
    {
        using var world = NewWorld();
        var (_, _, body) = Ship(world, new Vector3(-2f, 0f, 8f), e =>
        {
            e.dodge = 1f;                            // the side speed is exactly 1
            e.smoothing = 2f;                        // 0.04 per physics step: half a second to reach it
            e.startWait = new Vector2(0.2f, 0.2f);
            e.maneuverTime = new Vector2(1f, 1f);
            e.maneuverWait = new Vector2(100f, 100f);
        });
        world.Frames(21);                            // 0.35 s: 0.15 s into the side-step
        Assert.InRange(body.Velocity.X, 0.2f, 0.4f);
        world.Frames(36);                            // 0.95 s: at full side speed
        Assert.Equal(1f, body.Velocity.X, 4);
        world.Frames(60);                            // 1.95 s: the step ended at 1.2 s and the ship eased back
        Assert.Equal(0f, body.Velocity.X, 4);
    }

    [Fact]
    public void Ship_is_kept_in_its_rectangle_on_the_plane_and_banks_into_its_side_step()
    {
        using var world = NewWorld();
        var (ship, _, body) = Ship(world, new Vector3(-9f, 1.5f, 30f), e =>
        {
            e.speed = -1f;
            e.tilt = 10f;
            e.dodge = 1f;                            // steps right at exactly +1
            e.smoothing = 1000f;
            e.startWait = new Vector2(0f, 0f);
            e.maneuverTime = new Vector2(100f, 100f);
            e.boundary = new Done_Boundary(-4f, 4f, -6f, 6f);
        });
        world.Frames(2);
        Assert.Equal(0f, ship.Position.Y);
        Assert.InRange(ship.Position.X, -4f, -3.9f);
        Assert.InRange(ship.Position.Z, 5.9f, 6f);

        // Rolled by -(1 x 10) degrees about the world z axis.
        var q = ship.Rotation;
        Assert.Equal(0f, q.X, 5);
        Assert.Equal(0f, q.Y, 5);
        Assert.Equal(-10f, 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI, 3);
        Assert.Equal(1f, body.Velocity.X, 4);
    }

    // ---- the level's enemy ships and their bolts ----

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Enemy_ship_of_each_level_shoots_bolts_that_pass_hazards_and_leave_through_the_boundary(int level)
    {
        using var world = TestWorlds.Create(seed: 20 + level);
        // The run's clean-up volume, without the run's ship in the line of fire.
        world.Object("Boundary").Tag("Boundary").Box(PlayField.BoundarySize, trigger: true).With<Done_DestroyByBoundary>();
        var hazards = world.Get<GameTemplates>().Hazards;
        // A rock band across the field below the ship: a hazard like any other, which bolts must fly through.
        var rock = world.Object("RockBand").Tag("Enemy").At(0f, 0f, -3f)
            .Box(new Vector3(12f, 1f, 1f), trigger: true).Body(kinematic: true)
            .With<Done_DestroyByContact>(d => d.NumOfTrig = 1).Object;
        var ship = world.Instantiate(hazards.EnemyShips[level - 1], new Vector3(0f, 0f, 12f), Quaternion.Identity);

        var enemies = new List<SceneObject>();
        var lastZ = new Dictionary<SceneObject, float>();
        float shipLastZ = ship.Position.Z;
        for (int i = 0; i < 26 * 60; i++)
        {
            world.Step(Frame);
            world.FindAllWithTag("Enemy", enemies);
            foreach (var e in enemies)
                if (e.Name.StartsWith("Enemy_Bolt", StringComparison.Ordinal))
                {
                    // Down the screen from the frame after it was fired.
                    if (lastZ.ContainsKey(e)) Assert.True(e.GetComponent<RigidBody>()!.Velocity.Z < -5f);
                    lastZ[e] = e.Position.Z;
                }
            if (ship.Exists) shipLastZ = ship.Position.Z;
        }

        Assert.True(lastZ.Count >= 5, $"the ship fired {lastZ.Count} bolts");
        foreach (var (bolt, z) in lastZ)
        {
            Assert.False(bolt.Exists);
            Assert.True(z < -14.5f, $"a bolt vanished at z = {z:F2}, before the bottom of the field");
        }
        Assert.True(rock.Exists, "bolts and the ship pass through other hazards");
        // Even the ships that hold a depth give up after a while and leave through the bottom.
        Assert.False(ship.Exists);
        Assert.True(shipLastZ < -15f, $"the ship vanished at z = {shipLastZ:F2}");
        Assert.Equal(0, world.BehaviourErrors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enemy_bolt_costs_the_ship_a_health_point_or_its_shield_and_is_removed(bool shielded)
    {
        using var world = TestWorlds.Create();
        StardriftGame.StartRun(world, 1);
        world.Frames(3);
        var ship = world.FindWithTag("Player")!;
        var player = ship.GetComponent<Done_PlayerController>()!;
        var spawner = world.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;
        if (!shielded) player.shieldTimer = 0f;
        int health = player.realTrig;
        Assert.True(health >= 2);

        var bolt = world.Instantiate(world.Get<GameTemplates>().Hazards.EnemyBoltSlow,
            ship.Position + new Vector3(0f, 0f, 4f), Rotations.Heading(180f));
        Assert.True(world.StepUntil(() => !bolt.Exists, 90), "the bolt reaches the ship and is removed on contact");

        Assert.Equal(1, spawner.ShipCollisions);
        if (shielded)
        {
            Assert.Equal(health, player.realTrig);
            Assert.True(player.ShieldOn);
        }
        else
        {
            Assert.Equal(health - 1, player.realTrig);
            Assert.Equal(health - 1, spawner.LifeInt);
        }
        world.Frames(30);
        Assert.Equal(1, spawner.ShipCollisions);   // one bolt, one hit
        Assert.True(ship.Exists);
    }
}
